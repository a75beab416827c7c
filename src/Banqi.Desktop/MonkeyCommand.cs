/*
 * Packs the options into MonkeyOptions, has MonkeyRunner play the run and prints its summary. The
 * runner reports the number of matches done through a callback, which moves the progress bar if
 * there is one.
 */
using System.CommandLine;
using Banqi.Desktop.Cli;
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
        var matches = new Option<int>("--matches") { Description = "Number of matches to play", Required = true }.WholeNumber(1);
        // Left out, the seed reaches the runner as null. The low bound of int.MinValue lets
        // negative seeds through.
        var seed = new Option<int?>("--seed") { Description = "Seed of the monkey and the game; the same seed plays the same run" }
            .WholeNumber(int.MinValue);
        // At the default of 0.08 and 20 frames a second, that is about 1.6 random inputs a second.
        var noise = new Option<double>("--noise")
        {
            Description = "Chance per frame (1/20 s) of a random input, from 0 to 1",
            DefaultValueFactory = _ => 0.08,
        }.Fraction(0, 1);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the run's preferences (default: a fresh temporary folder)", HelpName = "DIR" }
            .NonEmptyPath();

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
                DataDirectory = HeadlessData.Directory(parse.GetValue(dataDir)),
            };
            // No bar is drawn into redirected output, so a file or pipe gets just the summary.
            var bar = Console.IsOutputRedirected ? null : new Banqi.SelfPlay.ProgressBar(Console.Out, options.Matches);
            bar?.Show(0);
            var summary = MonkeyRunner.Run(options, done => bar?.Show(done));
            Console.WriteLine(summary.Format());
            Console.Out.Flush();
            // Output that could not be written counts as a failure too, even without faults.
            return summary.Faults.Count == 0 && !Banqi.Desktop.Cli.SafeConsole.OutputFailed ? 0 : 1;
        });
        return command;
    }
}
