using System.CommandLine;
using Banqi.SelfPlay;

namespace Banqi.Desktop;

/// <summary>
/// `banqi selfplay`: the computer against a second player of the harness, headless, with a summary
/// at the end and, when asked, a record of every match.
/// </summary>
public static class SelfPlayCommand
{
    public static Command Create()
    {
        var matches = new Option<int>("--matches") { Description = "Number of matches to play", Required = true };
        matches.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--matches must be at least 1.");
        });
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed plays the same matches" };
        var opponent = new Option<string>("--opponent")
        {
            Description = "The other side: classic (a second computer player) or random (random legal actions by pointer)",
            DefaultValueFactory = _ => "classic",
        };
        opponent.AcceptOnlyFromAmong("classic", "random");
        var record = new Option<FileInfo?>("--record") { Description = "Write every match as JSON Lines to this file" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for the run's preferences (default: a fresh temporary folder)" };

        var command = new Command("selfplay", "Play matches of the computer against a harness player, headless")
        {
            matches, seed, opponent, record, dataDir,
        };
        command.SetAction(parse => Run(new SelfPlayOptions
        {
            Matches = parse.GetValue(matches),
            Seed = parse.GetValue(seed),
            Opponent = parse.GetValue(opponent) == "random" ? Opponent.Random : Opponent.Classic,
            DataDirectory = parse.GetValue(dataDir)?.FullName,
        }, parse.GetValue(record)));
        return command;
    }

    private static int Run(SelfPlayOptions options, FileInfo? recordFile)
    {
        StreamWriter? record = null;
        if (recordFile != null)
        {
            try { record = new StreamWriter(recordFile.FullName, append: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"Cannot write the record to {recordFile.FullName}: {ex.Message}");
                return 1;
            }
        }
        using (record)
        {
            var bar = Console.IsOutputRedirected ? null : new ProgressBar(Console.Out, options.Matches);
            bar?.Show(0);
            var summary = SelfPlayRunner.Run(options, record, done => bar?.Show(done));
            Console.WriteLine(summary.Format());
        }
        return 0;
    }
}
