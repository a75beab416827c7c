using Banqi.Engine;

namespace Banqi.Tools;

/// <summary>
/// Developer tool on a camera: "c" saves what the camera sees as a PNG with transparency
/// ("Capture-" and a running number), "q" sets the number back to 0.
/// </summary>
public sealed partial class CameraImage : Behaviour
{
    private const string Prefix = "Capture-";

    public int count;
    private readonly string filename = Prefix;

    protected override void Awake()
    {
        count = Math.Max(0, Prefs.GetInt(filename));
        zzTransparencyCapture.lCamera = gameObject.GetComponent<Camera>();
    }

    // After every other update, so that the capture shows the frame the key was pressed in.
    protected override void LateUpdate()
    {
        if (Input.KeyDown(Key.C)) StartCoroutine(SaveCameraView());
        if (Input.KeyDown(Key.Q))
        {
            Log.Write("Reset Count");
            count = 0;
        }
    }

    /// <summary>
    /// Saves the next numbered file once the frame is drawn. A failed write is told in one line
    /// and leaves the number as it was.
    /// </summary>
    public IEnumerator<Wait> SaveCameraView()
    {
        yield return Wait.EndOfFrame;
        string name = filename + count + ".png";
        CaptureOutcome outcome;
        try { outcome = zzTransparencyCapture.captureScreenshot(name); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"{name} could not be saved: {ex.Message}");
            yield break;
        }
        switch (outcome)
        {
            case CaptureOutcome.NoCamera:
                Log.Write($"{name} was not saved: there is no camera to capture.");
                yield break;
            case CaptureOutcome.NothingShown:
                // An empty image would only look like a failed one.
                Log.Write($"{name} was not saved: the camera of {SceneLoader.Current ?? "this scene"} shows nothing but its background.");
                yield break;
        }
        // The developer needs to know where the file went; the folder depends on the command line.
        Log.Write($"Capture saved: {zzTransparencyCapture.PathOf(name)}");
        count++;
    }

    protected override void OnApplicationQuit() => StoreCount();

    // The tool is part of every scene: the next scene's tool reads the number on creation and
    // would otherwise write over this scene's captures.
    protected override void OnDestroy() => StoreCount();

    private void StoreCount()
    {
        Prefs.SetInt(filename, count);
        Prefs.Flush();
    }
}
