using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>The window as the engine's screen: sizes, density, full screen, frame rate and vertical sync.</summary>
public sealed class RaylibScreen(Action<string> log) : IScreen
{
    public const int DefaultFrameRate = 60;
    private int _targetFrameRate = -1;
    private int _vSync = 1;
    private SleepTimeout _sleep = SleepTimeout.SystemSetting;

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public float Dpi => Raylib.GetWindowScaleDPI().X * 96f;
    /// <summary>Full screen as the player sees it: the exclusive mode of --fullscreen or the borderless one of F11.</summary>
    public bool FullScreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public int DisplayWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
    public int DisplayHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    /// <summary>
    /// F11 and Alt+Enter: a borderless window over the whole monitor (no change of the display's
    /// mode), and on the next press back to the window's previous size and place.
    /// </summary>
    public void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        log(FullScreen ? "Full screen." : "Windowed.");
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (!fullScreen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (fullScreen) return;
        width = Math.Max(WindowHost.MinWidth, width);
        height = Math.Max(WindowHost.MinHeight, height);
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Frames a second; zero or less means the default of 60.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Raylib.SetTargetFPS(value > 0 ? value : DefaultFrameRate);
        }
    }

    public int VSyncCount
    {
        get => _vSync;
        set
        {
            _vSync = value;
            if (value > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public SleepTimeout SleepTimeout
    {
        get => _sleep;
        set
        {
            if (_sleep == value) return;
            _sleep = value;
            // Raylib has no call to keep a desktop awake; the setting is kept for the game to read back.
            log($"Screen sleep set to {value}; the desktop's own power settings apply.");
        }
    }
}
