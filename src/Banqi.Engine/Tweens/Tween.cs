using System.Numerics;

namespace Banqi.Engine;

/// <summary>Which property a tween animates; x, y and z of a position are separate channels.</summary>
[Flags]
public enum TweenChannel
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    Rotation = 8,
    Position = X | Y | Z,
}

/// <summary>
/// A tween is data: start time, delay, duration, curve, start and target, evaluated against the
/// clock and snapped exactly to the target at the end.
/// </summary>
public sealed class Tween
{
    internal Tween(Transform target, TweenChannel channels, bool local, Vector3 to, double startTime,
        double delay, double duration, Ease ease)
    {
        Target = target;
        Channels = channels;
        Local = local;
        To = to;
        BeginTime = startTime + delay;
        Duration = duration;
        Ease = ease;
    }

    public Transform Target { get; }
    public TweenChannel Channels { get; }
    public bool Local { get; }
    public Vector3 To { get; }
    public Vector3 From { get; private set; }
    public double BeginTime { get; }
    public double Duration { get; }
    public Ease Ease { get; }
    public bool Begun { get; private set; }
    public bool IsDone { get; private set; }

    public void Kill() => IsDone = true;

    internal void Begin()
    {
        Begun = true;
        From = Read();
    }

    /// <summary>Moves the target to its value at the given time; true once finished.</summary>
    internal bool Apply(double time)
    {
        double t = Duration <= 0 ? 1 : (time - BeginTime) / Duration;
        if (t >= 1 - 1e-9) t = 1;
        double k = EaseCurve.Evaluate(Ease, t);
        var value = t >= 1 ? To : From + (To - From) * (float)k;
        Write(value);
        if (t >= 1) IsDone = true;
        return IsDone;
    }

    private Vector3 Read() => (Channels & TweenChannel.Rotation) != 0
        ? Target.LocalRotation
        : Local ? Target.LocalPosition : Target.Position;

    private void Write(Vector3 value)
    {
        if ((Channels & TweenChannel.Rotation) != 0)
        {
            Target.LocalRotation = value;
            return;
        }
        var current = Local ? Target.LocalPosition : Target.Position;
        var next = new Vector3(
            (Channels & TweenChannel.X) != 0 ? value.X : current.X,
            (Channels & TweenChannel.Y) != 0 ? value.Y : current.Y,
            (Channels & TweenChannel.Z) != 0 ? value.Z : current.Z);
        if (Local) Target.LocalPosition = next;
        else Target.Position = next;
    }
}
