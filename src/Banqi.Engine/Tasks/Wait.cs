namespace Banqi.Engine;

/// <summary>What a stepwise task waits for. A closed set, so an unknown wait cannot compile.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>Resume in the next frame's task phase.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after the current frame has been rendered.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame whose time has advanced by at least this many seconds.</summary>
    public static Wait Seconds(double seconds)
    {
        // Waits are immutable, so the few durations a game uses are made once.
        lock (SecondsCache)
        {
            if (!SecondsCache.TryGetValue(seconds, out var wait))
            {
                wait = new SecondsWait(seconds);
                if (SecondsCache.Count < 256) SecondsCache[seconds] = wait;
            }
            return wait;
        }
    }

    private static readonly Dictionary<double, Wait> SecondsCache = new();

    /// <summary>Resume once the other task has ended.</summary>
    public static Wait For(TaskHandle task) => new TaskWait(task);

    /// <summary>Resume in the first task phase in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>
    /// Resume in the first frame in which the condition holds, without keeping a sleeping window
    /// awake to test it: for conditions that only something which draws frames anyway (input, a
    /// resize, a new scene) can make true. <see cref="Until"/> asks for every frame.
    /// </summary>
    public static Wait WhenDrawn(Func<bool> condition) => new DrawnWait(condition);

    internal sealed class NextFrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class SecondsWait(double seconds) : Wait { public double Duration { get; } = seconds; }
    internal sealed class TaskWait(TaskHandle task) : Wait { public TaskHandle Task { get; } = task; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
    internal sealed class DrawnWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}
