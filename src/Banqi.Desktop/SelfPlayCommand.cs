using System.CommandLine;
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
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed plays the same matches" }
            .WholeNumber(int.MinValue);
        var opponent = new Option<string>("--opponent")
        {
            Description = "The other side: classic (a second computer player) or random (random legal actions by pointer)",
            DefaultValueFactory = _ => "classic",
        };
        opponent.AcceptOnlyFromAmong("classic", "random");
        var record = new Option<string?>("--record") { Description = "Write every match as JSON Lines to this file", HelpName = "FILE" }
            .NonEmptyPath();
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the run's preferences (default: a fresh temporary folder)", HelpName = "DIR" }
            .NonEmptyPath();

        var command = new Command("selfplay", "Play matches of the computer against a harness player, headless")
        {
            matches, seed, opponent, record, dataDir,
        };
        command.SetAction(parse => Run(new SelfPlayOptions
        {
            Matches = parse.GetValue(matches),
            Seed = parse.GetValue(seed),
            Opponent = parse.GetValue(opponent) == "random" ? Opponent.Random : Opponent.Classic,
            DataDirectory = HeadlessData.Directory(parse.GetValue(dataDir)),
        }, parse.GetValue(record)));
        return command;
    }

    private static int Run(SelfPlayOptions options, string? recordFile)
    {
        StreamWriter? record = null;
        string? recordPath = recordFile is null ? null : Path.GetFullPath(recordFile);
        if (recordPath != null)
        {
            try { record = new StreamWriter(recordPath, append: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Cannot write the record to {recordPath}: {ex.Message}");
                return 1;
            }
        }
        using var stop = new StopSignals();
        var bar = Console.IsOutputRedirected ? null : new ProgressBar(Console.Out, options.Matches);
        bar?.Show(0);
        var summary = SelfPlayRunner.Run(options, record, done => bar?.Show(done), stop.Token);
        bar?.Finish();
        Close(record);
        if (summary.RecordError != null) Console.Error.WriteLine($"Cannot write the record to {recordPath}: {summary.RecordError}");
        if (summary.Interrupted) Console.Error.WriteLine($"Stopped by {stop.Name} after {summary.Matches} of {options.Matches} matches.");
        Console.WriteLine(summary.Format());
        if (summary.Interrupted) return stop.ExitCode;
        return summary.Succeeded ? 0 : 1;
    }

    /// <summary>A record whose writes failed still holds the failed bytes, and closing it tries them again.</summary>
    private static void Close(StreamWriter? record)
    {
        try { record?.Dispose(); }
        catch (IOException) { }
    }
}
