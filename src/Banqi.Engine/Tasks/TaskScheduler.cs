namespace Banqi.Engine;

/// <summary>
/// Runs stepwise tasks. Time-based waits compare against the frame clock with a small tolerance,
/// so a 1 s wait at 1/60 s frames resumes after exactly 60 frames.
/// </summary>
public sealed class TaskScheduler
{
    private const double Tolerance = 1e-6;
    private readonly List<TaskHandle> _tasks = new();
    private readonly List<TaskHandle> _snapshot = new();
    private readonly Clock _clock;
    private readonly Action<string> _log;

    internal TaskScheduler(Clock clock, Action<string> log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _tasks.Count;

    public TaskHandle Start(IEnumerator<Wait> routine, Behaviour? owner)
    {
        var handle = new TaskHandle(routine, owner);
        _tasks.Add(handle);
        Step(handle);
        return handle;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.Stop();
    }

    internal void StopOwnedBy(GameObject obj)
    {
        foreach (var t in _tasks)
            if (t.Owner != null && t.Owner.gameObject == obj) t.Stop();
    }

    /// <summary>Resumes every task whose wait (other than end of frame) is over.</summary>
    internal int RunFramePhase() => RunPhase(endOfFrame: false);

    /// <summary>Resumes the tasks that wait for the end of this frame; tells how many it resumed.</summary>
    internal int RunEndOfFramePhase() => RunPhase(endOfFrame: true);

    /// <summary>
    /// The clock time at which some task next resumes: now while one waits for a frame or a
    /// condition (which only a frame can test), the earliest timed wait otherwise.
    /// </summary>
    internal double NextDue(double now)
    {
        double due = double.PositiveInfinity;
        foreach (var task in _tasks)
        {
            if (!task.IsRunning || task.Owner is { } owner && (owner.gameObject.IsDestroyed || !owner.gameObject.ActiveInHierarchy)) continue;
            switch (task.Current)
            {
                case Wait.SecondsWait: due = Math.Min(due, task.ResumeAt); break;
                // Ends when another task does: that task's own wait counts until it has ended.
                case Wait.TaskWait w when w.Task.IsRunning: break;
                case Wait.DrawnWait: break;
                default: return now;
            }
        }
        return due;
    }

    private int RunPhase(bool endOfFrame)
    {
        int resumed = 0;
        // A task armed during this phase waits for the next one: iterate over a snapshot.
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        foreach (var task in _snapshot)
        {
            if (!IsAlive(task)) continue;
            if (task.Current is Wait.EndOfFrameWait != endOfFrame) continue;
            if (IsReady(task)) { Step(task); resumed++; }
        }
        _snapshot.Clear();
        _tasks.RemoveAll(IsFinished);
        return resumed;
    }

    private static readonly Predicate<TaskHandle> IsFinished = t => !t.IsRunning || !IsAlive(t);

    private bool IsReady(TaskHandle task) => task.Current switch
    {
        null => true,
        Wait.NextFrameWait => task.ArmedFrame < _clock.FrameCount,
        Wait.EndOfFrameWait => true,
        Wait.SecondsWait => _clock.Time + Tolerance >= task.ResumeAt,
        Wait.TaskWait w => !w.Task.IsRunning,
        Wait.UntilWait u => u.Condition(),
        Wait.DrawnWait d => d.Condition(),
        _ => true,
    };

    private static bool IsAlive(TaskHandle task)
    {
        if (!task.IsRunning) return false;
        if (task.Owner is null) return true;
        var obj = task.Owner.gameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            task.Stop();
            return false;
        }
        return true;
    }

    private void Step(TaskHandle task)
    {
        try
        {
            if (!task.Routine.MoveNext())
            {
                task.Finish();
                return;
            }
        }
        catch (Exception ex)
        {
            task.Fault = ex;
            task.Finish();
            _log($"Task of {task.Owner?.gameObject.Name ?? "engine"} failed: {ex}");
            return;
        }
        var wait = task.Routine.Current ?? Wait.NextFrame;
        task.Current = wait;
        task.ArmedFrame = _clock.FrameCount;
        if (wait is Wait.SecondsWait s) task.ResumeAt = _clock.Time + s.Duration;
    }
}
