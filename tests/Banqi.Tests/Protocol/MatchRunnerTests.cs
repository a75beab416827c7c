/*
 * Runs whole matches through MatchRun and checks the written record, the summary and the processes
 * left behind. Run is the common path: it fixes the seed, collects the record as text and seats
 * each engine through a function the test can replace, so the same match can be played in process,
 * by our own engine as a process or by a shell script that misbehaves. The scripts live in a
 * folder made for each test and deleted after it. The stop test instead runs the command line
 * program from a shell, because it has to send a signal, and the last test feeds results straight
 * into a MatchSummary.
 */
using System.Diagnostics;
using Banqi.Core;
using Banqi.Protocol;
using Banqi.Replay;
using Banqi.Tests.Desktop;

namespace Banqi.Tests.Protocol;

/// <summary>
/// The match runner with our levels in process, our engine as a process, and engines that
/// misbehave: each failure loses the match with its reason in the record, and nothing is left running.
/// </summary>
public sealed class MatchRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own. The GUID in the
    /// path also lets pgrep tell this test's scripts from other processes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-match-" + Guid.NewGuid().ToString("N"));

    public MatchRunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With no seat function given, each spec must begin with "builtin:", and the rest names the
    /// level. The seed is the same for each call, so two runs can be compared text for text.
    /// </summary>
    private static (MatchSummary Summary, string Record) Run(string[] engines, int matches, int jobs, MatchLimits limits,
        Func<string, EngineSeat>? seat = null, bool paired = true)
    {
        var record = new StringWriter();
        var summary = MatchRun.Run(new MatchRunOptions
        {
            Engines = engines, Matches = matches, Paired = paired, Jobs = jobs, Limits = limits, Seed = 77,
            Seat = seat ?? (spec => new BuiltinSeat(spec["builtin:".Length..])),
        }, record);
        return (summary, record.ToString());
    }

    [Fact]
    public void The_record_is_the_same_for_any_number_of_jobs_and_replays()
    {
        // Limiting by nodes keeps the play independent of load; on a time limit, three jobs at
        // once could choose other moves than one.
        var limits = new MatchLimits(Nodes: 3000);
        var one = Run(new[] { "builtin:expert", "builtin:classic" }, 4, 1, limits);
        var three = Run(new[] { "builtin:expert", "builtin:classic" }, 4, 3, limits);
        // With three jobs the matches may finish out of order, yet the record must be the same
        // text as with one.
        Assert.Equal(one.Record, three.Record);
        Assert.Equal(4, one.Summary.Matches);
        Assert.Equal(0, one.Summary.Failed + one.Summary.Aborted);
        // The self-play record's form: the replay viewer reads it, the start line naming both engines.
        var replayed = RecordReader.Read(new StringReader(one.Record));
        Assert.Equal(4, replayed.Count);
        Assert.All(replayed, m => Assert.Equal("Banqi classic", m.Opponent));
        Assert.Contains("\"computer\":\"Banqi expert\"", one.Record);
    }

    [Fact]
    public void Positions_brought_back_a_third_time_are_counted_for_the_engine_that_brought_them()
    {
        // The classic ladder circles often enough for a few matches to show it.
        var (summary, record) = Run(new[] { "builtin:classic", "builtin:expert" }, 6, 3, new MatchLimits(Nodes: 2000));
        // Index 0 counts for the first engine, which the record holds as the computer, and index 1
        // for the second.
        var recount = new int[2];
        foreach (var m in RecordReader.Read(new StringReader(record)))
        {
            var seen = new Dictionary<string, int>();
            // BoardAfter(k) is the position once k actions are played, so the action that led to
            // it is Actions[k - 1].
            for (int k = 1; k <= m.Actions.Count; k++)
            {
                var e = m.Actions[k - 1];
                // A turn-over or a capture cannot be taken back, so no position from before it can
                // return and the counts start again.
                if (e.isOpen || e.isCapture) seen.Clear();
                string key = PublicPosition.Of(m.BoardAfter(k)).ToFen();
                // Testing for exactly 3 counts a position once: its third appearance adds one to
                // the side that just acted, and a fourth adds nothing.
                if ((seen[key] = seen.GetValueOrDefault(key) + 1) == 3) recount[e.side == m.ComputerColor ? 0 : 1]++;
            }
        }
        Assert.Equal(recount, summary.ThirdTimes);
        Assert.Contains($"third time: {recount[0]} by the first, {recount[1]} by the second", summary.Format());
    }

    [Fact]
    public void Our_engine_as_a_process_plays_exactly_as_the_level_in_process()
    {
        var limits = new MatchLimits(Nodes: 3000);
        var builtin = Run(new[] { "builtin:expert", "builtin:classic" }, 2, 1, limits);
        // Builds the command "dotnet <dll> engine --level expert" for the spec builtin:expert, so
        // the levels are the same and only the way of reaching them differs.
        EngineSeat Process(string spec)
        {
            var start = new ProcessStartInfo(GameProcess.DotnetHost());
            start.ArgumentList.Add(RepoPaths.DesktopDll);
            start.ArgumentList.Add("engine");
            start.ArgumentList.Add("--level");
            start.ArgumentList.Add(spec["builtin:".Length..]);
            return new ProcessSeat(spec, start);
        }
        var process = Run(new[] { "builtin:expert", "builtin:classic" }, 2, 2, limits, Process);
        Assert.Equal(builtin.Record, process.Record);
    }

    /// <summary>
    /// Writes a small shell engine that answers the handshake properly and runs onGo for each go
    /// command, so any failure comes from onGo alone. In this raw string the doubled braces mark
    /// the inserted values, and the shell's own $line stays as it is.
    /// </summary>
    private string Script(string name, string onGo)
    {
        var path = Path.Combine(_dir, name + ".sh");
        File.WriteAllText(path, $$"""
            #!/bin/sh
            while read line; do
              case "$line" in
                banqi) echo "id name {{name}}"; echo banqiok ;;
                isready) echo readyok ;;
                go*) {{onGo}} ;;
                quit) exit 0 ;;
              esac
            done
            """);
        return path;
    }

    /// <summary>
    /// Each row gives the script's name, what the shell does on go, and a piece of the reason
    /// expected in the record.
    /// </summary>
    public static TheoryData<string, string, string> BadEngines => new()
    {
        { "crasher", "exit 3", "crashed" },
        { "sleeper", "sleep 30", "did not answer in time" },
        { "cheater", "echo 'bestmove a1-h4'", "which the rules do not allow" },
        { "babbler", "echo 'bestmove zz9'", "which is no action" },
        { "peeker", "echo 'bestmove a1=K'", "named the face-down piece of a1" },
        // A line longer than any of the protocol's (a megabyte without an end) is a broken engine, read no further.
        { "flooder", "head -c 1000000 /dev/zero | tr '\\0' x; echo", "crashed" },
    };

    [Theory]
    [MemberData(nameof(BadEngines))]
    public void An_engine_that_fails_loses_with_the_reason_and_leaves_nothing_running(string name, string onGo, string reason)
    {
        if (GameProcess.FindOnPath("sh") is null) return;
        var script = Script(name, onGo);
        // The 8 is the length of "builtin:". Scripts are passed to sh as an argument, so the file
        // needs no execute permission.
        EngineSeat Seat(string spec) => spec.StartsWith("builtin:") ? new BuiltinSeat(spec[8..])
            : new ProcessSeat(spec, new ProcessStartInfo("sh") { ArgumentList = { spec } });
        var clock = Stopwatch.StartNew();
        var (summary, record) = Run(new[] { script, "builtin:expert" }, 2, 2, new MatchLimits(MoveTimeMs: 100), Seat);
        // The bound lies below the sleeper's 30 seconds, so a runner that waited for the sleep to
        // end would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the run took {clock.Elapsed}");
        Assert.Equal(2, summary.Losses);
        Assert.Contains(summary.LossReasons.Keys, k => k.Contains(reason));
        Assert.Contains(reason, record);
        // Gives ended processes a moment to disappear before pgrep looks for them.
        Thread.Sleep(300);
        // The -f option matches the full command line, in which the script's unique path appears
        // as sh's argument.
        using var ps = System.Diagnostics.Process.Start(new ProcessStartInfo("pgrep", new[] { "-f", script }) { RedirectStandardOutput = true })!;
        string left = ps.StandardOutput.ReadToEnd();
        ps.WaitForExit();
        Assert.True(left.Trim().Length == 0, $"still running: {left}");
    }

    [Fact]
    public void A_stop_ends_the_run_at_once_and_leaves_no_engine_running()
    {
        if (GameProcess.FindOnPath("sh") is null || GameProcess.FindOnPath("pgrep") is null) return;
        var script = Script("thinker", "sleep 60");
        // The match runs in the background for five seconds, is sent the signal and is timed until
        // it exits. The engine sleeps for 60 seconds on its first go, so the run is still in the
        // middle of a match when the signal comes.
        var result = GameProcess.RunScript("""
            "$BANQI_DOTNET" "$BANQI_DLL" match --engine "sh $SCRIPT" --engine builtin:expert --nodes 1000 --matches 4 >"$OUT" 2>&1 & pid=$!
            sleep 5
            # A job started with & in a script ignores Ctrl+C's signal: the terminate signal stops it the same way.
            kill -TERM $pid
            start=$(date +%s)
            wait $pid
            echo "exit $? after $(( $(date +%s) - start )) s"
            sleep 0.5
            pgrep -f "$SCRIPT" >/dev/null && echo "LEFT RUNNING"
            cat "$OUT"
            """, new Dictionary<string, string?> { ["SCRIPT"] = script, ["OUT"] = Path.Combine(_dir, "out.txt") });
        // A shell reports 128 plus the signal's number, and SIGTERM is 15, which makes 143.
        Assert.Contains("exit 143 after", result.Output);
        Assert.DoesNotContain("LEFT RUNNING", result.Output);
        int seconds = int.Parse(System.Text.RegularExpressions.Regex.Match(result.Output, @"after (\d+) s").Groups[1].Value);
        Assert.True(seconds <= 5, result.Output);
        Assert.Contains("Stopped by SIGTERM", result.Output);
    }

    [Fact]
    public void An_engine_that_cannot_be_started_loses_each_match_it_was_to_play()
    {
        var (summary, record) = Run(new[] { Path.Combine(_dir, "no-such-engine"), "builtin:classic" }, 2, 1, new MatchLimits(Nodes: 100),
            spec => spec.StartsWith("builtin:") ? new BuiltinSeat(spec[8..]) : new ProcessSeat(spec, new ProcessStartInfo(spec)));
        // Both matches must be counted as losses: a failed start neither ends the run nor drops a
        // match from the total.
        Assert.Equal(2, summary.Losses);
        Assert.Contains("did not start", record);
    }

    [Fact]
    public void The_sequential_test_decides_and_the_interval_holds_the_score()
    {
        var s = new MatchSummary(new[] { "a", "b" }, (0, 50));
        // The result "loss" counts as a win for the first engine, as the 40 wins below show.
        var r = new Banqi.SelfPlay.SelfPlayResult("loss", 1, "no-pieces", 10, 0, 0);
        for (int i = 0; i < 40; i++) s.Add(r);
        for (int i = 0; i < 4; i++) s.Add(new Banqi.SelfPlay.SelfPlayResult("draw", null, "draw", 10, 0, 0));
        Assert.Equal(40, s.Wins);
        Assert.Equal("H1", s.Verdict);
        // With a draw worth half a point, 40 wins and 4 draws score 42 of 44, about 0.95.
        Assert.InRange(s.Score, 0.9, 1);
        Assert.Contains("H1 accepted", s.Format());
    }
}
