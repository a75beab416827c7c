using System.Numerics;
using Banqi.Engine;

namespace Banqi.Tools;

/// <summary>
/// Developer tool: "c" saves a screenshot named after the device kind with a running number,
/// "q" sets the number back to 0. Each device kind keeps its own number across runs. The kind is
/// that of the screen at the moment of the capture: a window the game resizes after its first
/// frame must not give a file of one size under the name of another.
/// </summary>
public sealed class ScreenCapture : Behaviour
{
    public const string KeyPrefix = "ScreenCapture-";

    public static ScreenCapture? share;

    public ScreenType type = ScreenType.iPhone6Plus;
    public Vector2 resoluation;
    public int count;
    private string? filename;
    private bool duplicate;

    protected override void Awake()
    {
        if (share != null && share.gameObject.IsAlive)
        {
            // One tool at a time: a second one would save every screenshot twice.
            duplicate = true;
            enabled = false;
            GameObject.Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        UpdateDeviceType();
        filename = KeyPrefix + type;
        count = Math.Max(0, Prefs.GetInt(filename));
        share = this;
    }

    protected override void Update()
    {
        resoluation = new Vector2(Screen.Width, Screen.Height);
        if (Input.KeyDown(Key.C)) Capture();
        if (Input.KeyDown(Key.Q))
        {
            Log.Write("Reset Count");
            count = 0;
        }
    }

    /// <summary>Saves the screen as the next numbered file; the number advances whether or not the file could be written.</summary>
    public void Capture()
    {
        FollowScreen();
        string name = type.Prefix() + count + ".png";
        try
        {
            Engine.Engine.Current.Platform.Capture.SaveScreenshot(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Screenshot {name} could not be saved: {ex.Message}");
        }
        count++;
    }

    /// <summary>A screen of another kind now: the number of the old kind is kept, the new kind's taken up.</summary>
    private void FollowScreen()
    {
        var now = ScreenTypes.FromSize(Screen.Width, Screen.Height);
        if (now == type && filename != null) return;
        StoreCount();
        type = now;
        filename = KeyPrefix + type;
        count = Math.Max(0, Prefs.GetInt(filename));
    }

    private void UpdateDeviceType()
    {
        resoluation = new Vector2(Screen.Width, Screen.Height);
        type = ScreenTypes.FromSize(Screen.Width, Screen.Height);
    }

    protected override void OnApplicationQuit() => StoreCount();

    protected override void OnDestroy()
    {
        StoreCount();
        if (share == this) share = null;
    }

    private void StoreCount()
    {
        if (duplicate || filename is null) return;
        Prefs.SetInt(filename, count);
        Prefs.Flush();
    }
}
