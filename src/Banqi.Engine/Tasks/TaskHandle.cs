namespace Banqi.Engine;

/// <summary>A running stepwise task. Handles are never reused, so a late Stop is harmless.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(IEnumerator<Wait> routine, Behaviour? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    internal IEnumerator<Wait> Routine { get; }
    internal Behaviour? Owner { get; }
    internal Wait? Current { get; set; }
    internal double ResumeAt { get; set; }
    internal long ArmedFrame { get; set; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>The exception that ended the task, if one did.</summary>
    public Exception? Fault { get; internal set; }

    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}
