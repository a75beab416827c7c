using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Runs the engine without a window at a fixed frame duration, with scripted input and recording
/// fakes. Every host is a clean slate: a new engine, a new data folder unless one is given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDirectory;
    private double _now;

    public HeadlessHost(string? dataDirectory = null, int? seed = 1, double frameDuration = 1.0 / 60, DateTime? utcStart = null)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "banqi-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        FrameDuration = frameDuration;
        Platform = new HeadlessPlatform(DataDirectory, () => _now);
        Engine = new Engine(Platform, new EngineOptions
        {
            DataDirectory = DataDirectory,
            Seed = seed,
            UtcStart = utcStart ?? new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc),
        });
        Engine.ThrowOnCallbackFailure = true;
        Pacer = new FramePacer(Engine);
    }

    /// <summary>The same decision the window makes between frames.</summary>
    public FramePacer Pacer { get; }

    /// <summary>True when the window would sleep now instead of drawing: nothing moves, nothing is due, no input waits.</summary>
    public bool WouldSleep => !Pacer.MustDraw(0, Input.Pending > 0, hostBusy: false);

    /// <summary>
    /// Does what the window does between frames: while it would sleep, lets time pass up to the
    /// next due time (at most <paramref name="maxSeconds"/>) without frames, then draws one frame.
    /// Returns the seconds slept; 0 when a frame was due at once.
    /// </summary>
    public double Idle(double maxSeconds = 60)
    {
        double slept = 0;
        if (WouldSleep)
        {
            slept = Math.Min(Pacer.SecondsToWake(0), maxSeconds);
            // The frame that wakes covers the last frame's duration of the sleep, as in the window.
            Engine.PassIdleTime(slept - FrameDuration);
        }
        Frame();
        return slept;
    }

    public Engine Engine { get; }
    public HeadlessPlatform Platform { get; }
    public string DataDirectory { get; }
    public double FrameDuration { get; set; }
    public ScriptedInput Input => Platform.Input;
    public double Time => Engine.Clock.Time;

    /// <summary>Called after each frame (for example to check invariants).</summary>
    public Action? AfterFrame { get; set; }

    public void Frame()
    {
        Engine.Step(FrameDuration);
        Pacer.FrameDrawn();
        _now = Engine.Clock.Time;
        AfterFrame?.Invoke();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void RunSeconds(double seconds)
    {
        double end = Engine.Clock.Time + seconds - 1e-9;
        while (Engine.Clock.Time < end) Frame();
    }

    /// <summary>Runs until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        double end = Engine.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.Time >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Presses, holds for a frame and releases at a screen point, running the frames.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.Press(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Input.Release();
        Frame();
    }

    /// <summary>Types a text into the field in focus, running a frame.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    public void PressKey(Key key)
    {
        Input.Key(key);
        Frame();
    }

    /// <summary>Clicks a button through the pointer, at its centre on screen.</summary>
    public void Click(Button button) => Tap(button.ScreenRect().Center);

    public void Quit() => Engine.Quit();

    public void Dispose()
    {
        if (!_ownsDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
