using System.CommandLine;
using Banqi.Desktop.Cli;
using Banqi.Desktop.Diagnostics;
using Banqi.Desktop.Platform;

namespace Banqi.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupLog.Mark("Main");
        // Before anything prints: a closed or full standard output or error must end nothing.
        SafeConsole.Install();
        // Weights for the expert other than its own, for every process of a run (bench/tune).
        if (Environment.GetEnvironmentVariable("BANQI_TUNE") is { Length: > 0 } weights)
        {
            try { Ai.Expert.Tuning.Give(weights); }
            catch (FormatException e)
            {
                Console.Error.WriteLine("BANQI_TUNE: " + e.Message);
                return 1;
            }
        }
        GraphicsPreload.Start(args);
        int code = GameCommand.Create(Subcommands()).Parse(args).InvokeOrRefuse();
        StartupLog.Mark("done");
        return code;
    }

    /// <summary>Further modes of the executable, each a command in a file of its own: add one line per command here.</summary>
    private static IEnumerable<Command> Subcommands() => new Command[]
    {
        SelfPlayCommand.Create(),
        MonkeyCommand.Create(),
        ReplayCommand.Create(),
        EngineCommand.Create(),
        MatchCommand.Create(),
        ServerCommand.Create(),
        LoadTestCommand.Create(),
    };
}
