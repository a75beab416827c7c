/*
 * Checks the timed movements that Tweens applies to a Transform as the host runs frames. The tests
 * start one or two tweens, run part of their time, read the transform, and then run past the end
 * to read the final value. They cover which tweens share an object, which replace each other, how
 * a delay behaves, and the easing curve on its own.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

[Collection(EngineCollection.Name)]
public sealed class TweenTests
{
    [Fact]
    public void Position_and_rotation_tweens_of_one_object_run_side_by_side_and_snap_to_their_targets()
    {
        using var host = new HeadlessHost(frameDuration: 0.05);
        var t = new GameObject("piece").Transform;
        Tweens.MoveXZ(t, 3, 4, 0.5, Ease.Linear);
        Tweens.Rotate(t, new Vector3(0, 0, 180), 0.3, Ease.Linear);
        // At 0.15 s the move is 0.15 / 0.5 = 30 % done, so x is 0.9, and the turn is half done at
        // 90 degrees.
        host.RunSeconds(0.15);
        Assert.Equal(0.9f, t.Position.X, 3);
        Assert.Equal(90f, t.Rotation.Z, 2);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(3, 0, 4), t.Position);
        Assert.Equal(new Vector3(0, 0, 180), t.Rotation);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_running_one()
    {
        using var host = new HeadlessHost(frameDuration: 0.05);
        var t = new GameObject("piece").Transform;
        Tweens.MoveXZ(t, 10, 0, 1, Ease.Linear);
        host.RunSeconds(0.2);
        Tweens.MoveXZ(t, -1, 0, 0.1, Ease.Linear);
        // The first tween would have reached x = 10 within this time, so ending at -1 shows it no
        // longer writes the position.
        host.RunSeconds(1.5);
        Assert.Equal(-1f, t.Position.X, 5);
    }

    [Fact]
    public void A_delayed_tween_holds_then_starts_from_where_the_object_is_then()
    {
        using var host = new HeadlessHost(frameDuration: 0.01);
        var t = new GameObject("piece").Transform;
        // The hop: up over 0.25 s, down from 0.26 s on.
        Tweens.LocalMoveY(t, 2f, 0.25);
        // This is the same kind of tween as the one above, yet its delay must keep it from
        // replacing that one before 0.26 s; otherwise the height would not reach 2.
        Tweens.LocalMoveY(t, 0.16f, 0.2, Ease.OutExpo, delay: 0.26);
        host.RunSeconds(0.25);
        Assert.Equal(2f, t.LocalPosition.Y, 4);
        host.RunSeconds(0.01);
        Assert.Equal(2f, t.LocalPosition.Y, 2);
        host.RunSeconds(0.3);
        Assert.Equal(0.16f, t.LocalPosition.Y, 5);
    }

    /// <summary>
    /// The curve is 1 - 2^(-10t): 0.1 gives 1 - 1/2 and 0.5 gives 1 - 1/32 = 0.96875. At 1 the
    /// formula yields about 0.999, so the end has to be exactly 1 by a case of its own.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.1, 0.5)]
    [InlineData(0.5, 0.96875)]
    [InlineData(1.0, 1.0)]
    public void Exponential_ease_out_follows_the_standard_curve(double t, double expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(Ease.OutExpo, t), 6);

    [Fact]
    public void A_spin_of_more_than_one_turn_passes_through_the_angles_between()
    {
        using var host = new HeadlessHost(frameDuration: 0.05);
        var t = new GameObject("piece").Transform;
        Tweens.Rotate(t, new Vector3(0, 0, 1200), 0.35, Ease.Linear);
        host.RunSeconds(0.2);
        // 1200 * 0.2 / 0.35 is about 686. Reducing the target to a single turn would leave only
        // 120 degrees and never enter this range.
        Assert.InRange(t.Rotation.Z, 600f, 800f);
    }
}
