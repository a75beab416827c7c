using Banqi.Engine;

namespace Banqi.Device;

/// <summary>Keeps a desktop window at 4:3, the shape the board and the menus are laid out for.</summary>
public sealed partial class DeviceCallManager
{
    public const string InitialResetKey = "InitialResetResolution";
    public const float AspectHigh = 1.3433334f;
    public const float AspectLow = 1.3233334f;
    /// <summary>
    /// The smallest window, 4:3: every text of the game is at least 12 pixels high there. It fits a
    /// 1024 x 600 screen with its title bar.
    /// </summary>
    public const int MinWindowWidth = 720, MinWindowHeight = 540;

    private IEnumerator<Wait> CheckResolution()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (isNotSupportResolution())
            {
                CorrectResolution();
                // Give the window system time to apply the new size before looking again.
                yield return Wait.Seconds(3);
                yield return Wait.Seconds(1);
            }
            else
            {
                // A window found right stays right until a resize, a switch of full screen or a new
                // scene, and each of those draws frames: the watch waits for one that makes it wrong
                // instead of waking a sleeping window every second, then looks again a second later.
                yield return Wait.WhenDrawn(isNotSupportResolution);
                yield return Wait.Seconds(1);
            }
        }
    }

    private static bool isNotSupportResolution()
    {
        if (!Input.MousePresent || Screen.FullScreen) return false;
        var camera = Camera.Main;
        if (camera is null) return false;
        float aspect = camera.Aspect;
        return aspect > AspectHigh || aspect < AspectLow;
    }

    public static void CorrectResolution()
    {
        int f = Screen.Dpi > 190 ? 2 : 1;
        // A display that reports no height limits the window by the cap alone.
        int maxHeight = Screen.DisplayHeight > 0 ? Math.Min(Screen.DisplayHeight - 200 * f, 1024 * f) : 1024 * f;
        int minHeight = 400 * f;
        int height = Screen.Height;
        if (Prefs.GetInt(InitialResetKey) == 0)
        {
            // The first window of an installation opens at a size meant for a normal screen.
            height *= f;
            Prefs.SetInt(InitialResetKey, 1);
            Prefs.Flush();
        }
        int newHeight = height > maxHeight ? maxHeight : Math.Max(height, minHeight);
        if (newHeight < 3) return;
        int newWidth = newHeight / 3 * 4;
        Screen.SetResolution(newWidth, newHeight, false);
    }
}
