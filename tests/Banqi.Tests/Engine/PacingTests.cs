/*
 * Checks when the engine next needs a frame and whether the host may sleep until then. The
 * table-driven test starts one kind of activity on an otherwise idle engine and compares
 * NextFrameDue with the expected delay. The other tests let the host sleep or wake it with input
 * or a resize, then look at the clock, the frame count and the resumed coroutines. Waits and Owner
 * supply the small coroutines and the component that runs them.
 */
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

/// <summary>When the engine lets a window sleep, and what wakes it.</summary>
[Collection(EngineCollection.Name)]
public sealed class PacingTests
{
    /// <summary>
    /// Yields the given waits in turn and then ends; with no arguments the coroutine ends without
    /// waiting at all.
    /// </summary>
    private static IEnumerator<Wait> Waits(params Wait[] waits)
    {
        foreach (var wait in waits) yield return wait;
    }

    private static Behaviour Owner() => new GameObject("owner").AddComponent<Recorder>();

    /// <summary>
    /// Each name must match a case of the switch below, except "nothing", which starts no activity.
    /// A misspelt name would also start none and be measured as an idle engine.
    /// </summary>
    public static TheoryData<string, double> Demands => new()
    {
        // what is going on, seconds until the engine needs a frame (0: at once)
        { "nothing", double.PositiveInfinity },
        { "a tween", 0 },
        { "a tween that starts later", 0 },
        { "a task waiting for the next frame", 0 },
        { "a task waiting for the end of the frame", 0 },
        { "a task waiting on a condition", 0 },
        { "a task waiting 2 s", 2 },
        { "tasks waiting 3 s and 1.5 s", 1.5 },
        { "a task waiting for another that waits 2 s", 2 },
        { "a task waiting for another that has ended", 0 },
        { "a condition tested only in drawn frames", double.PositiveInfinity },
        { "a frame asked for at 5 s", 5 },
        { "a frame asked for", 0 },
        { "a task of an inactive object", double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Demands))]
    public void The_engine_needs_a_frame_while_anything_moves_and_at_the_next_due_time(string what, double seconds)
    {
        using var host = new HeadlessHost();
        var owner = Owner();
        // Frames run before the activity starts, so that the demand measured afterwards comes from
        // the case under test.
        host.Frame();
        host.Frame();
        switch (what)
        {
            case "a tween": Tweens.Move(owner.transform, new(1, 0, 0), 1); break;
            // The delay does not let the engine sleep for 3 s: a tween still waiting to start asks
            // for frames like a moving one.
            case "a tween that starts later": Tweens.Move(owner.transform, new(1, 0, 0), 1, delay: 3); break;
            case "a task waiting for the next frame": owner.StartCoroutine(Waits(Wait.NextFrame)); break;
            case "a task waiting for the end of the frame": owner.StartCoroutine(Waits(Wait.EndOfFrame)); break;
            case "a task waiting on a condition": owner.StartCoroutine(Waits(Wait.Until(() => false))); break;
            case "a task waiting 2 s": owner.StartCoroutine(Waits(Wait.Seconds(2))); break;
            case "tasks waiting 3 s and 1.5 s":
                owner.StartCoroutine(Waits(Wait.Seconds(3)));
                owner.StartCoroutine(Waits(Wait.Seconds(1.5)));
                break;
            case "a task waiting for another that waits 2 s":
                // The inner coroutine starts first and its handle is what the outer one waits for,
                // so the inner 2 s wait alone sets the due time.
                owner.StartCoroutine(Waits(Wait.For(owner.StartCoroutine(Waits(Wait.Seconds(2))))));
                break;
            case "a task waiting for another that has ended":
                // The inner coroutine yields nothing and is already over, so the outer one can go
                // on at once and the due time is 0.
                owner.StartCoroutine(Waits(Wait.For(owner.StartCoroutine(Waits()))));
                break;
            // The condition is as false as in the Until case, but this wait asks for no frame of
            // its own, hence infinity instead of 0.
            case "a condition tested only in drawn frames": owner.StartCoroutine(Waits(Wait.WhenDrawn(() => false))); break;
            case "a frame asked for at 5 s": Application.RequestFrameAt(Time.Now + 5); break;
            case "a frame asked for": Application.RequestFrame(); break;
            case "a task of an inactive object":
                owner.StartCoroutine(Waits(Wait.NextFrame));
                // Waiting for the next frame would demand one at once; switching the owner off
                // takes that demand away.
                owner.gameObject.SetActive(false);
                break;
        }
        double due = host.Engine.NextFrameDue() - host.Time;
        // A due time at or before now means at once, so negative differences are raised to 0;
        // infinity passes through unchanged.
        Assert.Equal(seconds, Math.Max(0, due), 9);
        Assert.Equal(due > 0, host.WouldSleep);
    }

    [Fact]
    public void A_sleep_passes_on_the_clock_without_a_long_frame_and_a_timed_wait_resumes_at_its_time()
    {
        using var host = new HeadlessHost();
        var owner = Owner();
        host.Frame();
        // Neither -1 is a possible result, so a routine that never resumes fails the checks below.
        double resumedAt = -1;
        float resumedDelta = -1;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(7.5);
            resumedAt = Time.Now;
            resumedDelta = Time.DeltaTime;
        }
        double start = host.Time;
        owner.StartCoroutine(Routine());
        long frames = host.Engine.Clock.FrameCount;

        // Idle returns the time slept, here the whole wait, after which a single frame runs.
        Assert.Equal(7.5, host.Idle(), 9);

        Assert.Equal(start + 7.5, resumedAt, 9);
        // The resumed frame sees the normal frame length, not 7.5 s, so movement scaled by delta
        // time does not jump.
        Assert.Equal((float)host.FrameDuration, resumedDelta);
        Assert.Equal(frames + 1, host.Engine.Clock.FrameCount);
        Assert.True(host.WouldSleep);
    }

    [Fact]
    public void Input_and_a_new_screen_size_draw_at_once_and_a_frame_with_input_gets_one_more()
    {
        using var host = new HeadlessHost();
        host.Frame();
        Assert.True(host.WouldSleep);

        host.Input.Key(Key.Space);
        Assert.False(host.WouldSleep);
        host.Frame();
        // The key was used up by the frame before, yet one more frame is due; the resize below
        // needs just one.
        Assert.False(host.WouldSleep);
        host.Frame();
        Assert.True(host.WouldSleep);

        host.Platform.Screen.Width = 800;
        Assert.False(host.WouldSleep);
        host.Frame();
        Assert.True(host.WouldSleep);
    }

    [Fact]
    public void A_wait_tested_in_drawn_frames_resumes_in_the_first_frame_that_runs_for_another_reason()
    {
        using var host = new HeadlessHost();
        host.Frame();
        bool open = false, resumed = false;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.WhenDrawn(() => open);
            resumed = true;
        }
        Owner().StartCoroutine(Routine());
        // Tests the condition once while it is still false, so the routine stays suspended.
        host.Frame();
        open = true;
        // Opening the condition wakes nothing by itself; the unrelated key press brings the frame
        // in which it is tested again.
        Assert.True(host.WouldSleep);
        host.Input.Key(Key.A);
        host.Frame();
        Assert.True(resumed);
    }
}
