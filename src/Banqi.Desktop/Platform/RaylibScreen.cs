using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// The window as the engine's screen: sizes, density, full screen, frame rate and vertical sync.
/// The game is set up while the window opens: until <see cref="WindowOpened"/> the screen answers
/// the size asked for and keeps the settings made, which are applied to the window once it is open.
/// </summary>
public sealed class RaylibScreen(Action<string> log, int requestedWidth, int requestedHeight, bool requestedFullScreen) : IScreen
{
    public const int DefaultFrameRate = 60;
    private int _targetFrameRate = -1;
    private int _vSync = 1;
    private SleepTimeout _sleep = SleepTimeout.SystemSetting;
    private volatile bool _open;
    private readonly List<Action> _whenOpen = new();

    public int Width => _open ? Raylib.GetScreenWidth() : requestedWidth;
    public int Height => _open ? Raylib.GetScreenHeight() : requestedHeight;
    public float Dpi => _open ? Raylib.GetWindowScaleDPI().X * 96f : 96f;
    /// <summary>Full screen as the player sees it: the exclusive mode of --fullscreen or the borderless one of F11.</summary>
    public bool FullScreen => _open ? Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : requestedFullScreen;
    /// <summary>Zero (unknown) until the window is open.</summary>
    public int DisplayWidth => _open ? Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()) : 0;
    public int DisplayHeight => _open ? Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) : 0;

    /// <summary>The window is open: the settings made before apply to it now, later ones at once. Main thread.</summary>
    public void WindowOpened()
    {
        lock (_whenOpen)
        {
            _open = true;
            foreach (var apply in _whenOpen) apply();
            _whenOpen.Clear();
        }
    }

    // A call on the window, made now when it is open, else kept for when it is.
    private void OnWindow(Action call)
    {
        lock (_whenOpen)
        {
            if (_open) call();
            else _whenOpen.Add(call);
        }
    }

    /// <summary>
    /// F11 and Alt+Enter: a borderless window over the whole monitor (no change of the display's
    /// mode), and on the next press back to the window's previous size and place.
    /// </summary>
    public void ToggleFullScreen() => OnWindow(() =>
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        log(FullScreen ? "Full screen." : "Windowed.");
    });

    public void SetResolution(int width, int height, bool fullScreen) => OnWindow(() =>
    {
        if (!fullScreen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (fullScreen) return;
        width = Math.Max(WindowHost.MinWidth, width);
        height = Math.Max(WindowHost.MinHeight, height);
        // A window the manager holds maximised keeps its size; the layout follows whatever size it has.
        if (Raylib.IsWindowMaximized()) return;
        var area = WindowPlacement.WorkArea();
        var frame = WindowPlacement.FrameSize();
        (width, height) = WindowFit.Fit(area, frame, width, height);
        Raylib.SetWindowSize(width, height);
        // The first size the game settles on is shown centred; later ones stay where the player put
        // the window, moved only as far as keeps it on the screen.
        var at = WindowFit.Place(area, frame, width, height, Raylib.GetWindowPosition(), centre: !_placed);
        _placed = true;
        Raylib.SetWindowPosition((int)at.X, (int)at.Y);
    });

    private bool _placed;

    /// <summary>Frames a second; zero or less means the default of 60.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            OnWindow(() => Raylib.SetTargetFPS(value > 0 ? value : DefaultFrameRate));
        }
    }

    public int VSyncCount
    {
        get => _vSync;
        set
        {
            _vSync = value;
            OnWindow(() =>
            {
                if (value > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            });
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
