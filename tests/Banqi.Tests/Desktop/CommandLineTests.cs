/*
 * Runs the built game as a child process and checks its exit code, standard output and standard
 * error. Most tests go through GameProcess.RunPlain or RunScript with the display variables
 * removed, so on Linux a run that got as far as needing a window ends with 2, while a refused
 * argument ends with 1. The two tests that must signal a live run start it themselves and watch
 * its record file to choose the moment. Records, data folders and damaged inputs live in a
 * temporary folder that the constructor makes and Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Banqi.Tests.Desktop;

/// <summary>The executable's command line, in runs that never open a window.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not see one another's records,
    /// and the GUID keeps test runs going on at the same time apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Recursive, because tests leave records, data folders, a pipe and a link to a device here.
    /// The link itself is removed, not what it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A null value makes GameProcess remove the variable from the child's environment, so a
    /// developer's own desktop session cannot leak in and change the result.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Help_lists_every_option()
    {
        var result = GameProcess.RunPlain(new[] { "--help" }, NoDisplay);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--frames", "--seconds", "--screenshot", "--data-dir", "--dev-tools", "--capture-dir", "--scene", "--size", "--language" })
            Assert.Contains(option, result.Output);
        // A substring check, so the help text may not mention any option that begins with this
        // name either.
        Assert.DoesNotContain("--demo", result.Output);
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "only WAYLAND_DISPLAY")]
    // No X server listens on display 987: a stale DISPLAY, as after ssh -X or a crashed server.
    [InlineData(":987", null, "no X server answers at DISPLAY=:987")]
    [InlineData(":987", "wayland-0", "no X server answers at DISPLAY=:987")]
    public void Without_a_display_that_answers_the_game_says_so_in_one_line_and_exits_2(string? display, string? wayland, string why)
    {
        // A plain return counts as a pass, not a skip: on other systems these cases check nothing.
        if (!OperatingSystem.IsLinux()) return;
        var result = GameProcess.RunPlain(new[] { "--frames", "1" }, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        // Exit 2 is kept for a missing display; a refused argument gives 1, so a calling script
        // can tell the two apart.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(why, result.Errors);
        Assert.Single(Lines(result.Errors));
    }

    [Theory]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--language", "fr")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    public void Bad_values_are_refused_before_any_window_opens(string option, string value)
    {
        // With no display on Linux, a run that got past its arguments would exit 2. Exit 1
        // therefore shows that the value was refused first.
        var result = GameProcess.RunPlain(new[] { option, value }, NoDisplay);
        Assert.Equal(1, result.ExitCode);
        // Either the option or the quoted value will do: for "--size wide" a message with 'wide'
        // in it passes even if it leaves out --size. The error text is handed over as the failure
        // message.
        Assert.True(result.Errors.Contains(option) || result.Errors.Contains($"'{value}'"), result.Errors);
    }

    /// <summary>
    /// The first string of a row is the option the message must start with; the rest is the whole
    /// command line. The third row, for example, runs "--seed 1.5" and wants a line starting with
    /// --seed. Where a row has several options, only the first string says which one is at fault.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames", "abc")]
    [InlineData("--frames", "--frames", "99999999999")]
    [InlineData("--seed", "--seed", "1.5")]
    [InlineData("--screenshot", "--frames", "1", "--screenshot", "x.jpg")]
    [InlineData("--screenshot", "--frames", "1", "--screenshot", "")]
    [InlineData("--data-dir", "--data-dir", "")]
    [InlineData("--capture-dir", "--capture-dir", " ")]
    [InlineData("--matches", "selfplay", "--matches", "abc")]
    [InlineData("--matches", "selfplay", "--matches", "99999999999")]
    [InlineData("--record", "selfplay", "--matches", "1", "--record", "")]
    [InlineData("--nodes", "selfplay", "--matches", "1", "--nodes", "abc")]
    [InlineData("--nodes", "selfplay", "--matches", "1", "--nodes", "99999999999999999999999")]
    [InlineData("--jobs", "selfplay", "--matches", "1", "--jobs", "0")]
    [InlineData("--noise", "monkey", "--matches", "1", "--noise", "abc")]
    [InlineData("--noise", "monkey", "--matches", "1", "--noise", "NaN")]
    [InlineData("--noise", "monkey", "--matches", "1", "--noise", "-0.5")]
    [InlineData("--engine", "match", "--engine", "builtin:expert")]
    [InlineData("--tc", "match", "--engine", "builtin:expert", "--engine", "builtin:classic", "--tc", "5")]
    [InlineData("--nodes", "match", "--engine", "builtin:expert", "--engine", "builtin:classic", "--nodes", "10", "--movetime", "10")]
    [InlineData("--sprt", "match", "--engine", "builtin:expert", "--engine", "builtin:classic", "--sprt", "10,0")]
    [InlineData("--level", "engine", "--level", "master")]
    [InlineData("--tune", "engine", "--tune", "mobility=x")]
    [InlineData("--tune", "engine", "--tune", "mobility=2,wisdom=9")]
    public void A_bad_value_is_one_line_naming_its_option_and_exit_1(string option, params string[] args)
    {
        var result = GameProcess.RunPlain(args, NoDisplay);
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(Lines(result.Errors));
        Assert.StartsWith(option, line);
        // Nothing on standard output means that no match was played and no summary printed before
        // the refusal.
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_screenshot_in_a_folder_is_refused()
    {
        GameProcess.Result result;
        // The folder's name ends in .png so that the ending gives no reason to refuse it and only
        // its being a folder is left. It lies beside _dir, not inside, so Dispose would miss it
        // and the finally block has to remove it.
        Directory.CreateDirectory(_dir + ".png");
        try { result = GameProcess.RunPlain(new[] { "--frames", "1", "--screenshot", _dir + ".png" }, NoDisplay); }
        finally { Directory.Delete(_dir + ".png"); }
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("folder", Assert.Single(Lines(result.Errors)));
    }

    [Theory]
    [InlineData("selfplay", "--opponent", "random")]
    [InlineData("monkey", "--noise", "0.2")]
    public void A_data_folder_that_cannot_be_made_is_one_line_and_the_run_goes_on(string command, string option, string value)
    {
        // /dev/null exists but is not a folder, so no folder can be made there even by root, whom
        // a mere lack of permission would not stop.
        var result = GameProcess.RunPlain(new[] { command, "--matches", "1", "--seed", "3", option, value, "--data-dir", "/dev/null" }, NoDisplay);
        // Losing the data folder costs one error line, not the run: the match is still played and
        // summed up.
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("/dev/null", Assert.Single(Lines(result.Errors)));
        Assert.StartsWith("matches 1", result.Output);
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_one_line_then_the_summary_and_exit_1()
    {
        // On Linux this device can be opened, but each write to it fails as on a full disk. The
        // failure thus comes while the record is being written, not when its path is checked.
        if (!File.Exists("/dev/full")) return;
        var result = GameProcess.RunPlain(new[] { "selfplay", "--matches", "3", "--seed", "4", "--opponent", "random", "--record", "/dev/full" }, NoDisplay);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Cannot write the record to /dev/full", Assert.Single(Lines(result.Errors)));
        // The run stops after the match whose lines could not be written, and counts it.
        Assert.StartsWith("matches 1,", result.Output);
    }

    [Fact]
    public async Task A_terminated_selfplay_finishes_its_record_lines_prints_the_summary_so_far_and_exits_non_zero()
    {
        if (!OperatingSystem.IsLinux()) return;
        var record = Path.Combine(_dir, "run.jsonl");
        // Started here because GameProcess.RunPlain returns only after the run has ended and
        // leaves no process to signal. The dotnet host named in the environment is preferred; if
        // that variable is unset or empty, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // The number of matches is far beyond what the waiting time allows, so the run cannot end
        // by itself before the signal comes.
        foreach (var a in new[] { RepoPaths.DesktopDll, "selfplay", "--matches", "100000", "--seed", "5", "--record", record }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start. If one were left alone, its pipe could fill up and
        // the child would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // The wait below lasts until the record holds 20,000 bytes, so the signal lands in the
        // middle of real work. It also ends when the process exits or after 60 seconds, and then
        // the assertions report what went wrong.
        var clock = Stopwatch.StartNew();
        while (!process.HasExited && clock.Elapsed.TotalSeconds < 60 && (!File.Exists(record) || new FileInfo(record).Length < 20_000)) await Task.Delay(50);
        // Process.Kill sends SIGKILL on Unix, which a program cannot handle. The orderly stop
        // under test needs SIGTERM, hence the kill tool.
        await Process.Start("kill", new[] { "-TERM", process.Id.ToString() })!.WaitForExitAsync();
        // Ends the wait with an exception after 60 seconds, so a run that ignores the signal fails
        // the test instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);

        // 128 plus 15, the number of SIGTERM, as shells report a process ended by a signal.
        Assert.Equal(143, process.ExitCode);
        Assert.Contains("Stopped by SIGTERM", await errors);
        string summary = await output;
        Assert.StartsWith("matches ", summary);
        Assert.Contains("aborted: interrupted", summary);
        // Parsing is a check in itself: a line cut off halfway by the signal would make
        // JsonDocument.Parse throw.
        var lines = File.ReadAllLines(record).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var last = lines[^1];
        Assert.Equal("end", last.GetProperty("event").GetString());
        Assert.Equal("interrupted", last.GetProperty("reason").GetString());
    }

    [Fact]
    public void Replay_refuses_a_bad_record_or_choice_in_one_line_before_any_window()
    {
        var record = Path.Combine(_dir, "run.jsonl");
        // A genuine record from selfplay, with a fixed seed, is the base for the damaged ones
        // below, so each of them is wrong in one chosen way only.
        Assert.Equal(0, GameProcess.RunPlain(new[] { "selfplay", "--matches", "2", "--seed", "3", "--opponent", "random", "--record", record }, NoDisplay).ExitCode);
        var lines = File.ReadAllLines(record);
        var damaged = Path.Combine(_dir, "damaged.jsonl");
        File.WriteAllLines(damaged, lines.Take(4).Append("{\"event\":\"action\"").Concat(lines.Skip(5)));
        // Eight Generals of one side where the deal has one: the board is refused, not laid out.
        var generals = Path.Combine(_dir, "generals.jsonl");
        // The second line carries the first match's board. Only the board's raw text is replaced
        // in it, so the rest of the line stays as the game wrote it.
        var first = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(lines[1])!;
        var board = first["board"].EnumerateArray().Select(r => r.GetString()!).ToArray();
        board[0] = string.Join(' ', Enumerable.Repeat("R0", 8));
        File.WriteAllLines(generals, new[] { lines[0], lines[1].Replace(first["board"].GetRawText(), JsonSerializer.Serialize(board)) });
        var longLine = Path.Combine(_dir, "long.jsonl");
        // Leading spaces leave the JSON valid, so only the length, over 70,000 characters against
        // a limit of 65,536, can be the reason to refuse it.
        File.WriteAllLines(longLine, new[] { lines[0], new string(' ', 70_000) + lines[1] });
        var kept = Path.Combine(_dir, "match.json");
        File.WriteAllText(kept, Banqi.Core.SavedMatch.FromJson(Banqi.Tests.Rewind.SavedMatchTests.Valid).ToJson());
        var keptDamaged = Path.Combine(_dir, "damaged-match.json");
        // The file still reads as a kept match; only the sign between the two squares changes. The
        // mistake shows up only when action 5 is compared with the board.
        File.WriteAllText(keptDamaged, File.ReadAllText(kept).Replace("a1xb1", "a1-b1"));
        var cases = new List<(string[] Args, string Why)>
        {
            (new[] { "replay", damaged }, "line 5: not JSON"),
            (new[] { "replay", generals }, "line 2: \"board\" has more red pieces of rank 0 than the set's 1"),
            (new[] { "replay", longLine }, "line 2: a line longer than 65536 characters"),
            (new[] { "replay", keptDamaged }, "is not a kept match: action 5 (a1-b1) says what the board does not hold"),
            (new[] { "replay", kept, "--to", "6" }, "--to 6 is past the end: the kept match has 5 actions"),
            (new[] { "replay", Path.Combine(_dir, "none.jsonl") }, "Cannot read the record"),
            (new[] { "replay", record, "--match", "3" }, "has no match 3: its matches are numbered 1 to 2"),
            (new[] { "replay", record, "--to", "100000" }, "--to 100000 is past the end"),
            (new[] { "replay", record, "--to", "x" }, "--to wants a whole number"),
        };
        if (OperatingSystem.IsLinux())
        {
            // Neither a pipe nor an endless device is read without end, or waited on.
            var fifo = Path.Combine(_dir, "fifo.jsonl");
            // Nobody writes to this pipe, so a plain open for reading would block until
            // GameProcess gave up after three minutes.
            Process.Start("mkfifo", fifo).WaitForExit();
            var zero = Path.Combine(_dir, "zero.jsonl");
            // The link has an ordinary record's name but leads to zero bytes without end and
            // without a line break.
            File.CreateSymbolicLink(zero, "/dev/zero");
            cases.Add((new[] { "replay", fifo }, "holds no match"));
            cases.Add((new[] { "replay", zero }, "holds no match"));
        }
        foreach (var (args, why) in cases)
        {
            var result = GameProcess.RunPlain(args, NoDisplay);
            // Many cases share this loop, so the failure message carries the command line that
            // went wrong.
            Assert.True(result.ExitCode == 1, $"{string.Join(' ', args)}: exit {result.ExitCode}");
            Assert.Contains(why, Assert.Single(Lines(result.Errors)));
        }
        // A good record and choice get as far as the display.
        Assert.Equal(2, GameProcess.RunPlain(new[] { "replay", record, "--match", "2", "--to", "3" }, NoDisplay).ExitCode);
        // The kept match has five actions, so 5 is the last position accepted, next to the refused
        // 6 above. Exit 2 means that only the display was missing.
        Assert.Equal(2, GameProcess.RunPlain(new[] { "replay", kept, "--to", "5" }, NoDisplay).ExitCode);
    }

    [Theory]
    // Logging and printing never end the program; a command whose result is its output fails when it cannot print it.
    [InlineData("2>&-", 0)]
    [InlineData("2>/dev/full", 0)]
    [InlineData(">/dev/full", 1)]
    [InlineData(">&-", 1)]
    public void Selfplay_with_an_unwritable_standard_stream_ends_cleanly(string redirection, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        var script = $"\"$BANQI_DOTNET\" \"$BANQI_DLL\" selfplay --matches 1 --seed 3 --opponent random --data-dir {_dir}/data {redirection}; echo \"exit $?\" >&3";
        // Descriptor 3 is a copy of the script's standard output, made before the run's own
        // streams are redirected. The exit line goes there and arrives even when the run's output
        // is closed or full.
        var result = GameProcess.RunScript("exec 3>&1; " + script, NoDisplay);
        Assert.Contains($"exit {exitCode}", result.Output);
        Assert.DoesNotContain("Unhandled exception", result.Output + result.Errors);
    }

    /// <summary>
    /// The signal cases expect 128 plus the signal's number: 143 for SIGTERM (15) and 130 for
    /// SIGINT (2).
    /// </summary>
    [Theory]
    // How the run is stopped; the exit code; whether the matches in play are recorded as aborted.
    [InlineData("the parent alone is sent SIGTERM", 143, true)]
    [InlineData("the parent alone is sent SIGINT", 130, true)]
    [InlineData("the whole process group is sent SIGINT", 130, true)]
    [InlineData("a worker is killed", 1, true)]
    [InlineData("the parent is killed", -1, false)]
    public async Task A_run_on_several_workers_stops_cleanly_however_it_is_stopped(string how, int exitCode, bool whole)
    {
        if (!OperatingSystem.IsLinux()) return;
        var record = Path.Combine(_dir, "jobs.jsonl");
        var data = Path.Combine(_dir, "jobs-data");
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started by a small launcher that gives the run a process group of its own with Ctrl+C at its default.
        start.ArgumentList.Add("-c");
        // setsid makes the launcher the leader of a new group, and execvp keeps its pid. So
        // process.Id names both the run's parent process and its whole group, and a signal to the
        // group does not reach the test runner. SIGINT is reset because an ignored signal stays
        // ignored across exec.
        start.ArgumentList.Add("import os,signal,sys; os.setsid(); signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])");
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet");
        foreach (var a in new[] { RepoPaths.DesktopDll, "selfplay", "--matches", "100000", "--jobs", "3", "--seed", "5", "--computer", "expert",
                     "--record", record, "--data-dir", data }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        // Until the first match is in the record, whole.
        while (!process.HasExited && clock.Elapsed.TotalSeconds < 60 && (!File.Exists(record) || Unended(record) == 1)) await Task.Delay(50);
        // Matches are dealt to the three workers in turn, so the match still in play tells which
        // one to kill: if match 2 has no end yet, (2 - 1) % 3 is 1 and the worker is "1/3". Single
        // fails the test unless just one such process is found.
        string target = how switch
        {
            "the whole process group is sent SIGINT" => $"-INT -{process.Id}",
            "the parent alone is sent SIGINT" => $"-INT {process.Id}",
            "the parent is killed" => $"-KILL {process.Id}",
            "a worker is killed" => "-KILL " + Workers(data, $"--worker {(Unended(record) - 1) % 3}/3").Single(),
            _ => $"-TERM {process.Id}",
        };
        // The shell splits the text into signal and target; a minus before the pid means the
        // process group.
        await Process.Start("sh", new[] { "-c", "kill " + target })!.WaitForExitAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await process.WaitForExitAsync(limit.Token); }
        finally
        {
            // Whatever went wrong, nothing of the run is left behind.
            if (!process.HasExited) await Process.Start("sh", new[] { "-c", $"kill -KILL -{process.Id}" })!.WaitForExitAsync();
        }

        // No worker is left playing, or stopped for ever.
        clock.Restart();
        while (Workers(data).Any() && clock.Elapsed.TotalSeconds < 15) await Task.Delay(100);
        // Workers had up to 15 seconds to go by themselves. A parent ended by SIGKILL cannot tell
        // them to stop, so they have to notice its absence.
        Assert.Empty(Workers(data));
        // The -1 of the killed parent means that its exit code is not checked.
        if (exitCode >= 0) Assert.Equal(exitCode, process.ExitCode);
        Assert.DoesNotContain("Unhandled exception", await errors);
        // A killed parent can write neither the summary nor the missing end lines, so the checks
        // below do not apply to it.
        if (!whole) return;
        string summary = await output;
        Assert.StartsWith("matches ", summary);
        var lines = File.ReadAllLines(record).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Kept as a list, not a set, so a match started or ended twice makes the comparison below
        // fail.
        var started = lines.Where(l => l.GetProperty("event").GetString() == "start").Select(l => l.GetProperty("match").GetInt32()).ToList();
        var ends = lines.Where(l => l.GetProperty("event").GetString() == "end").ToList();
        // Every match begun has its end, the ones cut short among them.
        Assert.Equal(started.Order(), ends.Select(e => e.GetProperty("match").GetInt32()).Order());
        Assert.Contains(ends, e => e.GetProperty("result").GetString() == "aborted");
        // The dead worker's match counts as failed. Its end line is written when its start line had
        // got out; a worker killed as it took up a new match has written nothing of it, and that
        // match is the one number of the run with no line at all.
        if (how == "a worker is killed")
        {
            Assert.Contains(", failed 1,", summary);
            if (!ends.Any(e => e.GetProperty("result").GetString() == "failed"))
            {
                // The summary begins "matches N,", which gives N. If N is 12 and only match 8 has
                // no start line, Except leaves just 8, as wanted.
                int played = int.Parse(summary.Split(',')[0]["matches ".Length..]);
                Assert.Single(Enumerable.Range(1, played).Except(started));
            }
        }
    }

    /// <summary>
    /// The first match the record has no end for: the run records matches in order as they end, so
    /// this one is still in play in its worker, well past its start.
    /// </summary>
    private static int Unended(string record)
    {
        // Searched as text because the last line may be half written while the run goes on, which
        // a JSON parser would reject. The comma after the number keeps match 1 from being found in
        // match 10. With ends for 1 and 2 the result is 3; an empty record gives 1.
        var text = File.ReadAllText(record);
        int m = 1;
        while (text.Contains($"{{\"event\":\"end\",\"match\":{m},")) m++;
        return m;
    }

    /// <summary>The worker processes of a run with this data folder, by their pids.</summary>
    private static IEnumerable<string> Workers(string data, string which = "--worker") =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)).Where(pid =>
        {
            // The kernel separates arguments with zero bytes; as spaces, "--worker 1/3" can be
            // found as one text. The data folder's path keeps out workers of other runs. A process
            // may end between the listing and the read, and then counts as no match.
            try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ') is var c && c.Contains(which) && c.Contains(data); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        })!;

    [Fact]
    public void A_run_on_several_workers_with_a_record_that_cannot_be_written_ends_with_the_summary_and_exit_1()
    {
        if (!File.Exists("/dev/full")) return;
        // The data folder is given only a name of its own here so that Workers can recognise this
        // run's processes afterwards.
        var result = GameProcess.RunPlain(new[] { "selfplay", "--matches", "30", "--jobs", "3", "--seed", "4", "--opponent", "random", "--record", "/dev/full",
            "--data-dir", Path.Combine(_dir, "full") }, NoDisplay);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Cannot write the record to /dev/full", Assert.Single(Lines(result.Errors)));
        Assert.StartsWith("matches 1,", result.Output);
        // There is no waiting here: the workers must be gone by the time the parent has exited.
        Assert.Empty(Workers(Path.Combine(_dir, "full")));
    }

    /// <summary>
    /// Blank lines and a closing line break are dropped, so Assert.Single counts only lines that
    /// say something.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
