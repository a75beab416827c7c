/*
 * Advances property animations from the shared clock, one step per Update. The public move and
 * rotate methods all go through Add, which begins an undelayed tween at once and leaves a delayed
 * one for the Update that reaches its begin time. Beginning reads the start value from the target,
 * so a delayed tween departs from wherever the object is by then. Ending a tween only marks it
 * done; Update drops marked tweens after its pass.
 */
using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Runs tweens. A tween that begins (once its delay is over) replaces any running tween of the
/// same object that animates one of its channels; other channels run side by side.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();
    private static readonly Predicate<Tween> IsDone = t => t.IsDone;
    private readonly Clock _clock;

    internal Tweener(Clock clock) => _clock = clock;

    /// <summary>
    /// Includes tweens already done until the next Update removes them.
    /// </summary>
    public int Count => _tweens.Count;

    public Tween Move(Transform target, Vector3 to, double duration, Ease ease = Ease.OutExpo, double delay = 0) =>
        Add(target, TweenChannel.Position, false, to, duration, ease, delay);

    /// <summary>
    /// The zero Y is never written, because the channel mask leaves Y out.
    /// </summary>
    public Tween MoveXZ(Transform target, float x, float z, double duration, Ease ease = Ease.OutExpo, double delay = 0) =>
        Add(target, TweenChannel.X | TweenChannel.Z, false, new Vector3(x, 0, z), duration, ease, delay);

    public Tween LocalMoveY(Transform target, float y, double duration, Ease ease = Ease.OutExpo, double delay = 0) =>
        Add(target, TweenChannel.Y, true, new Vector3(0, y, 0), duration, ease, delay);

    public Tween LocalMove(Transform target, Vector3 to, double duration, Ease ease = Ease.OutExpo, double delay = 0) =>
        Add(target, TweenChannel.Position, true, to, duration, ease, delay);

    public Tween Rotate(Transform target, Vector3 eulerTo, double duration, Ease ease = Ease.OutExpo, double delay = 0) =>
        Add(target, TweenChannel.Rotation, true, eulerTo, duration, ease, delay);

    public Tween Add(Transform target, TweenChannel channels, bool local, Vector3 to, double duration, Ease ease, double delay)
    {
        var tween = new Tween(target, channels, local, to, _clock.Time, delay, duration, ease);
        _tweens.Add(tween);
        if (delay <= 0) BeginNow(tween);
        return tween;
    }

    public bool IsTweening(Transform target) => _tweens.Exists(t => !t.IsDone && t.Target == target);

    /// <summary>Jumps every tween of the object to its end state.</summary>
    public void Complete(Transform target)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Target == target && !t.IsDone)
            {
                // Begins without killing rivals, so overlapping tweens all land and the last one
                // added decides the final value.
                if (!t.Begun) t.Begin();
                // The huge time clamps progress to 1, which writes the exact target.
                t.Apply(double.MaxValue);
            }
    }

    public void Kill(Transform target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.Kill();
    }

    private void BeginNow(Tween tween)
    {
        // One shared channel ends the whole other tween: LocalMoveY during a Move also stops its X
        // and Z. Tweens still waiting out a delay are spared.
        foreach (var other in _tweens)
            if (other != tween && other.Begun && !other.IsDone && other.Target == tween.Target && (other.Channels & tween.Channels) != 0)
                other.Kill();
        tween.Begin();
    }

    internal void Update()
    {
        if (_tweens.Count == 0) return;
        double now = _clock.Time;
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var tween in _snapshot)
        {
            // A tween begun earlier in this pass may have killed this one.
            if (tween.IsDone) continue;
            if (tween.Target.GameObject.IsDestroyed) { tween.Kill(); continue; }
            if (!tween.Begun)
            {
                // The margin absorbs rounding: 0.1 + 0.2 gives slightly more than 0.3, yet begins
                // at 0.3.
                if (now + 1e-9 < tween.BeginTime) continue;
                BeginNow(tween);
            }
            tween.Apply(now);
        }
        _snapshot.Clear();
        _tweens.RemoveAll(IsDone);
    }
}
