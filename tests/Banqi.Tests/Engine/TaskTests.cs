/*
 * Checks the tasks that a Behaviour runs as iterators of Wait values: when each kind of wait
 * resumes, and what ends a task early. Each test puts a Recorder on a headless host as owner,
 * starts a routine on it and steps frames by hand. The routines write frame numbers, times or
 * counts into captured locals, which are compared once the frames have run.
 */
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

[Collection(EngineCollection.Name)]
public sealed class TaskTests
{
    /// <summary>
    /// The iterator suspends at the wait, so done runs in the very frame the task resumes and can
    /// note its number or time.
    /// </summary>
    private static IEnumerator<Wait> WaitThen(double seconds, Action done)
    {
        yield return Wait.Seconds(seconds);
        done();
    }

    [Theory]
    // duration, frame time, frame in which the task resumes (frames counted from 1 after the start)
    [InlineData(0.5, 1.0 / 60, 30)]
    [InlineData(1.0, 1.0 / 60, 60)]   // a single-precision countdown would take 61 frames here
    [InlineData(1.2, 1.0 / 60, 72)]
    [InlineData(0.05, 1.0 / 60, 3)]
    [InlineData(0.1, 0.03, 4)]        // 0.09 is not enough; 0.12 is the first frame that reaches it
    [InlineData(3.0, 0.1, 30)]
    public void A_timed_wait_resumes_in_the_first_frame_that_reaches_its_time(double seconds, double dt, int expectedFrame)
    {
        using var host = new HeadlessHost(frameDuration: dt);
        var owner = new GameObject("owner").AddComponent<Recorder>();
        // Stays -1 if the task never resumes, which no expected frame matches.
        long resumedAt = -1;
        long startFrame = host.Engine.Clock.FrameCount;
        owner.StartCoroutine(WaitThen(seconds, () => resumedAt = host.Engine.Clock.FrameCount - startFrame));
        // The five spare frames let a late task still resume, so a failure shows the frame it took
        // instead of -1.
        host.RunFrames(expectedFrame + 5);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void End_of_frame_resumes_after_rendering_and_each_wait_takes_one_frame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        IEnumerator<Wait> Routine()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.EndOfFrame;
                log.Add($"eof {host.Engine.Clock.FrameCount}");
            }
        }
        owner.StartCoroutine(Routine());
        // The callback passed to Step is the rendering, and FrameCount already reads 1 inside the
        // first one. The fourth step finds the routine finished after its three waits, so it logs
        // only a render.
        for (int f = 0; f < 4; f++) host.Engine.Step(1.0 / 60, () => log.Add($"render {host.Engine.Clock.FrameCount}"));
        Assert.Equal(new[] { "render 1", "eof 1", "render 2", "eof 2", "render 3", "eof 3", "render 4" }, log);
    }

    [Fact]
    public void A_task_waiting_for_another_resumes_when_that_one_ends()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        double innerEnd = -1, outerResume = -1;
        // The inner task must be started first, because the outer one waits on the handle returned
        // here.
        var inner = owner.StartCoroutine(WaitThen(0.5, () => innerEnd = host.Time));
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            outerResume = host.Time;
        }
        owner.StartCoroutine(Outer());
        host.RunSeconds(1);
        Assert.Equal(0.5, innerEnd, 6);
        // Equal times mean that the outer task goes on in the same frame in which the inner one
        // ends, not one frame later.
        Assert.Equal(innerEnd, outerResume, 6);
    }

    [Fact]
    public void Tasks_of_a_destroyed_or_deactivated_object_stop()
    {
        using var host = new HeadlessHost();
        var doomed = new GameObject("doomed").AddComponent<Recorder>();
        var hidden = new GameObject("hidden").AddComponent<Recorder>();
        int ran = 0;
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                ran++;
            }
        }
        var a = doomed.StartCoroutine(Forever());
        var b = hidden.StartCoroutine(Forever());
        host.RunFrames(2);
        // Both tasks raise the same counter, so the bound of 2 below allows one more step for each
        // of them.
        int before = ran;
        GameObject.Destroy(doomed.gameObject);
        hidden.gameObject.SetActive(false);
        host.RunFrames(5);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.InRange(ran - before, 0, 2); // at most the frame in which the destroy was asked for
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        var times = new List<double>();
        owner.Invoke(() => times.Add(host.Time), 3);
        // Running 2 s past the delay gives a call that repeats or comes twice time to show up.
        host.RunSeconds(5);
        Assert.Single(times);
        Assert.Equal(3.0, times[0], 6);
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends_without_stopping_the_frame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Recorder>();
        IEnumerator<Wait> Broken()
        {
            // The wait makes the exception come on a resume inside a running frame, not on the
            // first step of the routine.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var task = owner.StartCoroutine(Broken());
        // An exception that escaped the task would come out of this call and fail the test here.
        host.RunFrames(3);
        Assert.False(task.IsRunning);
        Assert.IsType<InvalidOperationException>(task.Fault);
        Assert.Contains(host.Platform.Log.Lines, l => l.Contains("boom"));
        Assert.Contains("Update", owner.Calls);
    }
}
