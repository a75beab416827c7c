/*
 * Plays a batch of computer matches without a window and turns the outcome into an exit code.
 * Create's action makes one SelfPlayOptions from the command line and then takes one of two ways.
 * A process given the hidden worker option plays its share in RunWorker and writes it to standard
 * output. Any other goes to Run, which owns the record file, the progress bar and the summary, and
 * plays the matches itself or hands them to SelfPlayJobs when more than one job is asked for. In
 * both, a StopSignals supplies the token that ends play early and the exit code for that case.
 */
using System.CommandLine;
using System.Globalization;
using Banqi.Ai.Expert;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Desktop.Cli;
using Banqi.SelfPlay;

namespace Banqi.Desktop;

/// <summary>
/// `banqi selfplay`: the computer against a second player of the harness, headless, with a summary
/// at the end and, when asked, a record of every match. Exits 0 only when every match ended without
/// a fault and the record, if asked for, was written whole.
/// </summary>
public static class SelfPlayCommand
{
    public static Command Create()
    {
        var matches = new Option<int>("--matches") { Description = "Number of matches to play", Required = true }.WholeNumber(1);
        // The lowest int as the bound lets negative seeds through.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed plays the same matches" }
            .WholeNumber(int.MinValue);
        var opponent = new Option<string>("--opponent")
        {
            Description = "The other side: classic or expert (a second computer player of that level) or random (random legal actions by pointer)",
            DefaultValueFactory = _ => "classic",
        };
        // Other words are refused while parsing, so the default arm of the switch in the action
        // stands for classic alone; the same holds for the computer's level below.
        opponent.AcceptOnlyFromAmong("classic", "random", "expert");
        var computer = new Option<string>("--computer")
        {
            Description = "The level of the game's computer seat: classic (the one-move ladder) or expert (the search)",
            DefaultValueFactory = _ => "classic",
        };
        computer.AcceptOnlyFromAmong("classic", "expert", "beginner", "master");
        var paired = new Option<bool>("--paired") { Description = "Play each deal twice, the second time with the colours swapped" };
        var jobs = new Option<int>("--jobs")
        {
            Description = "Matches played at once, each in a worker process of its own; the record and summary do not depend on it",
            DefaultValueFactory = _ => 1,
        }.WholeNumber(1, 256);
        var nodes = new Option<long>("--nodes")
        {
            Description = "The expert's search budget per move, in nodes (a seeded run repeats exactly)",
            DefaultValueFactory = _ => SearchLimits.Standard.Nodes,
        }.WholeNumber(1);
        // Its value has the form index/count, such as 1/4, and is taken apart by RunWorker.
        var worker = new Option<string?>(SelfPlayJobs.WorkerOption) { Hidden = true };
        var record = new Option<string?>("--record") { Description = "Write every match as JSON Lines to this file", HelpName = "FILE" }
            .NonEmptyPath();
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the run's preferences (default: a fresh temporary folder)", HelpName = "DIR" }
            .NonEmptyPath();

        var houseRules = OptionValues.HouseRules();
        var command = new Command("selfplay", "Play matches of the computer against a harness player, headless")
        {
            matches, seed, opponent, computer, paired, jobs, nodes, record, dataDir, houseRules, worker,
        };
        command.SetAction(parse =>
        {
            var rules = RuleSet.Parse(parse.GetValue(houseRules));
            // The classic ladder knows the game's own rules only.
            if (!rules.IsStandard && (parse.GetValue(computer) == "classic" || parse.GetValue(opponent) == "classic"))
            {
                // Both sides default to classic, so house rules given without both --computer and
                // --opponent end here too.
                Console.Error.WriteLine("The classic level plays the game's own rules only: with --rules, choose --computer expert, beginner or master and --opponent expert or random.");
                return 1;
            }
            var options = new SelfPlayOptions
            {
                Matches = parse.GetValue(matches),
                // Workers must agree on the run's seed, so an absent one is drawn here.
                Seed = parse.GetValue(seed) ?? Random.Shared.Next(),
                Opponent = parse.GetValue(opponent) switch { "random" => Opponent.Random, "expert" => Opponent.Expert, _ => Opponent.Classic },
                Computer = parse.GetValue(computer) switch
                {
                    "expert" => ComputerLevel.Expert, "beginner" => ComputerLevel.Beginner, "master" => ComputerLevel.Master, _ => ComputerLevel.Classic,
                },
                Paired = parse.GetValue(paired),
                Rules = rules,
                ExpertNodes = parse.GetValue(nodes),
                DataDirectory = HeadlessData.Directory(parse.GetValue(dataDir)),
            };
            // Decided before Run, so that a worker neither opens a record file nor starts workers
            // of its own.
            if (parse.GetValue(worker) is string w) return RunWorker(options, w);
            // Built from the resolved options, so the seed passed on is the one drawn above when
            // none was given. A new option that affects play must be added here as well, or the
            // workers would play without it. The list leaves out --jobs, --record and --data-dir.
            var workerArgs = new List<string>
            {
                "selfplay", "--matches", options.Matches.ToString(CultureInfo.InvariantCulture),
                "--seed", options.Seed!.Value.ToString(CultureInfo.InvariantCulture),
                "--opponent", parse.GetValue(opponent)!, "--computer", parse.GetValue(computer)!,
                "--nodes", options.ExpertNodes.ToString(CultureInfo.InvariantCulture),
            };
            if (options.Paired) workerArgs.Add("--paired");
            // The text of the rules must be one that RuleSet.Parse reads back to the same rules,
            // since a worker parses it again.
            if (!rules.IsStandard) workerArgs.AddRange(new[] { "--rules", rules.ToString() });
            return Run(options, parse.GetValue(record), parse.GetValue(jobs), workerArgs);
        });
        return command;
    }

    /// <summary>A worker of a run on several processes: its share of the matches, the record on standard output.</summary>
    private static int RunWorker(SelfPlayOptions options, string worker)
    {
        // The index counts from 0: 0/4 to 3/4 are accepted, while 4/4, 0/0 and a lone 1 are
        // refused.
        var parts = worker.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int index) || !int.TryParse(parts[1], out int count) || count < 1 || index < 0 || index >= count)
        {
            Console.Error.WriteLine($"Not a worker: {worker}");
            return 1;
        }
        using var stop = new StopSignals();
        WatchParent(stop);
        // Copied property by property, so an option added later must be copied here too. Matches
        // stays the whole run's number, and Plays picks this worker's share: 1/4 takes matches 2,
        // 6, 10 and so on, and each match falls to exactly one index.
        var mine = new SelfPlayOptions
        {
            Matches = options.Matches, Seed = options.Seed, Opponent = options.Opponent, Computer = options.Computer,
            Paired = options.Paired, Rules = options.Rules, ExpertNodes = options.ExpertNodes, DataDirectory = options.DataDirectory, Plays = m => (m - 1) % count == index,
        };
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        var summary = SelfPlayRunner.Run(mine, output, null, stop.Token);
        // The writer is neither flushing by itself nor disposed here, so text still in its buffer
        // would be lost without this.
        output.Flush();
        return summary.Interrupted ? stop.ExitCode : 0;
    }

    /// <summary>
    /// The run that started this worker holds its standard input open while it wants it: closed (the
    /// run stopping, or killed outright), the worker ends its match in play and exits at once.
    /// </summary>
    private static void WatchParent(StopSignals stop)
    {
        // A background thread, because its read may block for as long as the worker lives and must
        // not keep the process from exiting.
        var watch = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[64];
                // Bytes that arrive are thrown away; only a read of 0, the end of the input,
                // leaves the loop.
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            // Reached after an IOException as well, so a broken pipe stops the worker just as a
            // closed one does.
            stop.Request();
        }) { IsBackground = true, Name = "parent watch" };
        watch.Start();
    }

    private static int Run(SelfPlayOptions options, string? recordFile, int jobs, IReadOnlyList<string> workerArgs)
    {
        StreamWriter? record = null;
        string? recordPath = recordFile is null ? null : Path.GetFullPath(recordFile);
        if (recordPath != null)
        {
            // Opened before the first match, so that a path that cannot be written costs no
            // playing time. An existing file is emptied.
            try { record = new StreamWriter(recordPath, append: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Cannot write the record to {recordPath}: {ex.Message}");
                return 1;
            }
        }
        using var stop = new StopSignals();
        // No bar when output is redirected, which leaves the summary free of progress text; the
        // calls on it then do nothing.
        var bar = Console.IsOutputRedirected ? null : new ProgressBar(Console.Out, options.Matches);
        bar?.Show(0);
        // Both ways report the number of matches done to the bar and return the same kind of
        // summary; workerArgs matters only to the first.
        var summary = jobs > 1
            ? SelfPlayJobs.Run(options, jobs, workerArgs, record, done => bar?.Show(done), stop.Token)
            : SelfPlayRunner.Run(options, record, done => bar?.Show(done), stop.Token);
        bar?.Finish();
        Close(record);
        if (summary.RecordError != null) Console.Error.WriteLine($"Cannot write the record to {recordPath}: {summary.RecordError}");
        if (summary.Interrupted) Console.Error.WriteLine($"Stopped by {stop.Name} after {summary.Matches} of {options.Matches} matches.");
        Console.WriteLine(summary.Format());
        // Flushed before OutputFailed is read below, since a failed write may show only when the
        // buffer is emptied.
        Console.Out.Flush();
        // An interruption outranks the result: the stop's own code is returned even if the matches
        // played so far went well.
        if (summary.Interrupted) return stop.ExitCode;
        // The summary is the run's result: one that could not be printed is a failed run.
        return summary.Succeeded && !SafeConsole.OutputFailed ? 0 : 1;
    }

    /// <summary>A record whose writes failed still holds the failed bytes, and closing it tries them again.</summary>
    private static void Close(StreamWriter? record)
    {
        // With no record there is nothing to close. An IOException is dropped here because Run
        // reports write errors from summary.RecordError.
        try { record?.Dispose(); }
        catch (IOException) { }
    }
}
