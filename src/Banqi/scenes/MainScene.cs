using Banqi.Engine;

namespace Banqi.Scenes;

// Placeholder scene; its own work replaces it.
public static class MainScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Rgba.Hex("#20262e");
    }
}
