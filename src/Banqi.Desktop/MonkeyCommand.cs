using System.CommandLine;
using Banqi.Qa;

namespace Banqi.Desktop;

/// <summary>
/// `banqi monkey`: the whole game headless under random presses, drags, releases, back keys and
/// control clicks, one- and two-player matches in turn; a summary at the end, exit code 1 on any fault.
/// </summary>
public static class MonkeyCommand
{
    public static Command Create()
    {
        var matches = new Option<int>("--matches") { Description = "Number of matches to play", Required = true };
        matches.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--matches must be at least 1.");
        });
        var seed = new Option<int?>("--seed") { Description = "Seed of the monkey and the game; the same seed plays the same run" };
        var noise = new Option<double>("--noise")
        {
            Description = "Chance per frame (1/20 s) of a random input",
            DefaultValueFactory = _ => 0.08,
        };
        noise.Validators.Add(r =>
        {
            double v = r.GetValueOrDefault<double>();
            if (v < 0 || v > 1) r.AddError("--noise must lie between 0 and 1.");
        });
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for the run's preferences (default: a fresh temporary folder)" };

        var command = new Command("monkey", "Play matches under random input, headless, checking that the game holds together")
        {
            matches, seed, noise, dataDir,
        };
        command.SetAction(parse =>
        {
            var options = new MonkeyOptions
            {
                Matches = parse.GetValue(matches),
                Seed = parse.GetValue(seed),
                NoiseChance = parse.GetValue(noise),
                DataDirectory = parse.GetValue(dataDir)?.FullName,
            };
            var bar = Console.IsOutputRedirected ? null : new Banqi.SelfPlay.ProgressBar(Console.Out, options.Matches);
            bar?.Show(0);
            var summary = MonkeyRunner.Run(options, done => bar?.Show(done));
            Console.WriteLine(summary.Format());
            return summary.Faults.Count == 0 ? 0 : 1;
        });
        return command;
    }
}
