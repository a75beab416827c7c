using System.Numerics;

namespace Banqi.Engine;

// When the game needs its next frame, so that a host can stop drawing while nothing moves.
public sealed partial class Engine
{
    private bool _frameRequestedNext;
    private readonly List<double> _wakeTimes = new();
    private Vector2 _lastPointer;
    private bool _lastHeld;

    private volatile bool _wokenFromAnyThread;

    /// <summary>
    /// Another thread has news for the game (a message from the network): the next frame is due at
    /// once, and a host asleep is woken (<see cref="WakeHost"/>). Safe from any thread.
    /// </summary>
    public void RequestFrameFromAnyThread()
    {
        _wokenFromAnyThread = true;
        WakeHost?.Invoke();
    }

    /// <summary>Ends the host's sleep early; the desktop sets it. Called from any thread.</summary>
    public Action? WakeHost { get; set; }

    /// <summary>Asks for the next frame: for behaviours whose picture changes every frame (call it in each Update).</summary>
    public void RequestFrame() => _frameRequestedNext = true;

    /// <summary>Asks for a frame at a clock time, for a change due then (a message that ends); kept until reached.</summary>
    public void RequestFrameAt(double time)
    {
        if (double.IsNaN(time)) return;
        if (time <= Clock.Time) { RequestFrame(); return; }
        if (!_wakeTimes.Contains(time)) _wakeTimes.Add(time);
    }

    /// <summary>
    /// The clock time at which the game next needs a frame. Now (the clock's time or earlier)
    /// while a tween runs, a task waits for a frame, a behaviour is yet to start, a frame was
    /// asked for or something changed after the last picture; else the earliest timed wait or
    /// asked-for time; infinity when only input can change what is shown.
    /// </summary>
    public double NextFrameDue()
    {
        double now = Clock.Time;
        if (_frameRequestedNext || _wokenFromAnyThread || Tweens.Count > 0 || HasUnstarted()) return now;
        double due = Tasks.NextDue(now);
        foreach (double t in _wakeTimes) due = Math.Min(due, t);
        return due;
    }

    /// <summary>
    /// Lets time pass without a frame, for a host that slept while nothing moved: timed waits
    /// and messages end at their time, yet no frame sees the sleep as one long step.
    /// </summary>
    public void PassIdleTime(double seconds) => Clock.Pass(seconds);

    private void BeginPacing()
    {
        _frameRequestedNext = false;
        _wokenFromAnyThread = false;
        // A loop, not RemoveAll with a lambda: a frame in which nothing happens allocates nothing.
        for (int i = _wakeTimes.Count - 1; i >= 0; i--)
            if (_wakeTimes[i] <= Clock.Time) _wakeTimes.RemoveAt(i);
    }

    /// <summary>A frame with input gets one more: hovering and layout settle a frame after what moved them.</summary>
    private void NoteInput(InputFrame input)
    {
        bool moved = input.PointerPosition != _lastPointer || input.PointerHeld != _lastHeld;
        _lastPointer = input.PointerPosition;
        _lastHeld = input.PointerHeld;
        if (moved || input.PointerDown || input.PointerUp || input.KeysDown.Count > 0) RequestFrame();
    }

    private bool HasUnstarted()
    {
        foreach (var b in _behaviours)
            if (!b.Started && b.Awoken && b.IsActiveAndEnabled && !b.gameObject.IsDestroyed) return true;
        return false;
    }
}
