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
    public bool FullScreen => Raylib.IsWindowFullscreen();
    public int DisplayWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
    public int DisplayHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    public void SetResolution(int width, int height, bool fullScreen)
    {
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
