using Banqi.Engine;

namespace Banqi.Tools;

/// <summary>
/// Puts the capture tools into every scene of a developer run. A player's run never gets them:
/// their "c" and "q" keys would otherwise fill the player's folder with screenshots.
/// </summary>
public static class DevTools
{
    public const string ScreenCaptureName = "Screen Capture";

    public static void Install(Engine.Engine engine) => engine.Scenes.Loaded += _ => AddTo(engine);

    private static void AddTo(Engine.Engine engine)
    {
        new GameObject(ScreenCaptureName).AddComponent<ScreenCapture>();
        var camera = Camera.Main;
        if (camera is null)
        {
            engine.Platform.Log.Write("This scene has no main camera: camera captures are off.");
            return;
        }
        if (camera.gameObject.GetComponent<CameraImage>() is null) camera.gameObject.AddComponent<CameraImage>();
    }
}
