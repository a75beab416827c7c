namespace Banqi.Engine;

/// <summary>Frame time driven by the host; time is a double so long waits stay exact.</summary>
public sealed class Clock
{
    private readonly DateTime _utcStart;

    public Clock(DateTime utcStart) => _utcStart = utcStart;

    /// <summary>Seconds since the host started.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Wall-clock offset that tests can move (for pauses that outlive a run).</summary>
    public TimeSpan UtcOffset { get; set; }

    public DateTime UtcNow => _utcStart + TimeSpan.FromSeconds(Time) + UtcOffset;

    /// <summary>Time that passed between frames while nothing moved: no frame, no delta.</summary>
    internal void Pass(double seconds)
    {
        if (seconds > 0) Time += seconds;
    }

    /// <summary>Input steps after a frame's first see no time pass: nothing counts down twice.</summary>
    internal void SetStepDelta(float dt) => DeltaTime = dt;

    internal void Advance(double dt)
    {
        Time += dt;
        DeltaTime = (float)dt;
        FrameCount++;
    }
}
