/*
 * Turns the command line into MatchRunOptions, lets MatchRun play the matches and maps its summary
 * to an exit code. The validators in Create run at parse time, and an error there keeps the action
 * from running. The action can therefore call ParseClock and ParseSprt a second time without
 * handling a null from bad text. Seat is handed over as a function, so the run itself asks for a
 * seat from an engine's text. Run opens the record file before play and closes it before the
 * summary is printed.
 */
using Banqi.Core;
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Banqi.Desktop.Cli;
using Banqi.Protocol;
using Banqi.SelfPlay;

namespace Banqi.Desktop;

/// <summary>
/// `banqi match`: two engines that speak the protocol play each other, dealt and judged here, with
/// a record of every match and a summary of the first engine's score against the second.
/// </summary>
public static class MatchCommand
{
    public static Command Create()
    {
        var engines = new Option<string[]>("--engine")
        {
            Description = "An engine: a command line that starts one, or builtin:expert / builtin:classic; give it twice",
            Required = true, AllowMultipleArgumentsPerToken = false, Arity = ArgumentArity.OneOrMore,
        };
        var matches = new Option<int>("--matches") { Description = "Number of matches", DefaultValueFactory = _ => 2 }.WholeNumber(1);
        var paired = new Option<bool>("--paired") { Description = "Play each deal twice, the engines' colours swapped" };
        var jobs = new Option<int>("--jobs") { Description = "Matches played at once; the record does not depend on it", DefaultValueFactory = _ => 1 }.WholeNumber(1, 256);
        var nodes = new Option<long?>("--nodes") { Description = "A node budget per action" };
        var movetime = new Option<int?>("--movetime") { Description = "Milliseconds per action" };
        var tc = new Option<string?>("--tc") { Description = "A clock per engine: MAIN+INC in seconds, for example 60+1", HelpName = "MAIN+INC" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the deals; the same seed deals the same matches" };
        var record = new Option<string?>("--record") { Description = "Write every match as JSON Lines to this file", HelpName = "FILE" }.NonEmptyPath();
        var sprt = new Option<string?>("--sprt") { Description = "Stop when the sequential test decides between two Elo differences, ELO0,ELO1", HelpName = "ELO0,ELO1" };
        var houseRules = OptionValues.HouseRules();
        var command = new Command("match", "Play engines against each other through the engine protocol")
        {
            engines, matches, paired, jobs, nodes, movetime, tc, seed, record, sprt, houseRules,
        };
        command.Validators.Add(r =>
        {
            // The arity lets one or three engines through, so the exact count is checked here; the
            // pattern also fails on null.
            if (r.GetValue(engines) is not { Length: 2 }) r.AddError("--engine is given twice: the first engine and the second.");
            // Giving none of the three is accepted: MatchLimits then gets null for nodes, time and
            // main clock, and an increment of 0.
            int limits = (r.GetValue(nodes) != null ? 1 : 0) + (r.GetValue(movetime) != null ? 1 : 0) + (r.GetValue(tc) != null ? 1 : 0);
            if (limits > 1) r.AddError("--nodes, --movetime and --tc each set the limit: give one of them.");
            if (r.GetValue(nodes) is long n && n < 1) r.AddError("--nodes wants a whole number of at least 1.");
            if (r.GetValue(movetime) is int ms && ms < 1) r.AddError("--movetime wants a whole number of milliseconds of at least 1.");
            if (r.GetValue(tc) is string t && ParseClock(t) == null) r.AddError($"--tc wants MAIN+INC in seconds, for example 60+1, not \"{t}\".");
            if (r.GetValue(sprt) is string s && ParseSprt(s) == null) r.AddError($"--sprt wants ELO0,ELO1 with ELO0 below ELO1, not \"{s}\".");
        });
        command.SetAction(parse =>
        {
            var clock = parse.GetValue(tc) is string t ? ParseClock(t) : null;
            // Without --seed a random one is drawn here, once for the whole run.
            var options = new MatchRunOptions
            {
                Engines = parse.GetValue(engines)!,
                Matches = parse.GetValue(matches),
                Paired = parse.GetValue(paired),
                Jobs = parse.GetValue(jobs),
                Seed = parse.GetValue(seed) ?? Random.Shared.Next(),
                Limits = new MatchLimits(parse.GetValue(nodes), parse.GetValue(movetime), clock?.Main, clock?.Increment ?? 0),
                Sprt = parse.GetValue(sprt) is string s ? ParseSprt(s) : null,
                Rules = RuleSet.Parse(parse.GetValue(houseRules)),
                Seat = Seat,
            };
            return Run(options, parse.GetValue(record));
        });
        return command;
    }

    /// <summary>
    /// Gives milliseconds, or null for text that does not fit: "60+1" becomes (60000, 1000) and
    /// "1.5+0.25" becomes (1500, 250). The number style takes a decimal point but no sign, so
    /// "60+-1" is refused, as is a main time of 0. At the upper bound, 86,400 seconds make
    /// 86,400,000 ms, which still fits an int.
    /// </summary>
    private static (int Main, int Increment)? ParseClock(string text)
    {
        var parts = text.Split('+');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double main) ||
            !double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double inc) || main <= 0 || main > 86_400 || inc > 3_600)
            return null;
        return ((int)(main * 1000), (int)(inc * 1000));
    }

    /// <summary>
    /// Signs are allowed here, so "-5,0" gives (-5, 0). The bounds must differ: "5,5" gives null.
    /// Writing the test as !(a &lt; b) also refuses NaN, for which every such comparison is false.
    /// </summary>
    private static (double, double)? ParseSprt(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a) ||
            !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) || !(a < b)) return null;
        return (a, b);
    }

    /// <summary>The seat of an engine as given: our levels in this process, "banqi ..." as this very program, anything else as a command.</summary>
    public static EngineSeat Seat(string spec)
    {
        // Only an exact first word "banqi" selects this program; a blank text or any other first
        // word goes to EngineSeats with the text unchanged.
        var words = ProcessSeat.Words(spec);
        if (words.Count == 0 || words[0] != "banqi") return EngineSeats.FromCommand(spec);
        // This program, however it was started (its own executable, or a dll under dotnet).
        string self = Environment.ProcessPath ?? "banqi";
        var start = new ProcessStartInfo(self);
        // Under dotnet the dll has to come before the other words, or the host would take the
        // first of them as its own argument. The text "banqi a b" then runs as dotnet, dll path,
        // a, b.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(MatchCommand).Assembly.Location);
        foreach (var w in words.Skip(1)) start.ArgumentList.Add(w);
        return new ProcessSeat(spec, start);
    }

    /// <summary>
    /// Exit codes: 1 when the record cannot be opened, a match failed or output failed; the code of
    /// the stop signal when interrupted; otherwise 0.
    /// </summary>
    private static int Run(MatchRunOptions options, string? recordFile)
    {
        StreamWriter? record = null;
        if (recordFile != null)
        {
            // Opened before the first match, so a bad path costs no playing time. An existing file
            // is emptied.
            try { record = new StreamWriter(Path.GetFullPath(recordFile), append: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Console.Error.WriteLine($"Cannot write the record to {recordFile}: {ex.Message}");
                return 1;
            }
        }
        using var stop = new StopSignals();
        // Redirected output gets no bar, which leaves only the summary in it.
        var bar = Console.IsOutputRedirected ? null : new ProgressBar(Console.Out, options.Matches);
        var summary = MatchRun.Run(options, record, s => bar?.Show(s.Matches), stop.Token);
        bar?.Finish();
        // Disposing writes out what is still buffered, so a full disk may show up only here. The
        // error is printed and the summary still follows.
        try { record?.Dispose(); }
        catch (IOException ex) { Console.Error.WriteLine($"Cannot write the record to {recordFile}: {ex.Message}"); }
        if (summary.Interrupted) Console.Error.WriteLine($"Stopped by {stop.Name} after {summary.Matches} of {options.Matches} matches.");
        Console.WriteLine(summary.Format());
        Console.Out.Flush();
        // An interruption takes precedence over failed matches in the exit code.
        if (summary.Interrupted) return stop.ExitCode;
        return summary.Failed == 0 && !SafeConsole.OutputFailed ? 0 : 1;
    }
}
