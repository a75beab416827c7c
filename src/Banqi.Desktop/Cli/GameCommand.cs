/*
 * Builds the root command: the shared window options, three options of its own and the subcommands
 * it is given, with an action that turns the parse result into LaunchOptions and passes them to
 * WindowHost.Run.
 */
using System.CommandLine;

namespace Banqi.Desktop.Cli;

/// <summary>The root command: the game in a window, with options for screenshots and tests.</summary>
public static class GameCommand
{
    public static RootCommand Create(IEnumerable<Command> subcommands)
    {
        var window = new WindowOptions();
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the main menu.", HelpName = "NAME" };
        // With the whole int range allowed, only text that is not an int is refused, and the error
        // then names no range.
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random source, so a run deals the same board again.", HelpName = "S" }
            .WholeNumber(int.MinValue);
        var demo = new Option<bool>("--demo") { Description = "Show the window's demo scene.", Hidden = true };

        var root = new RootCommand("Banqi, the Chinese game of dark chess.");
        window.AddTo(root);
        root.Options.Add(scene);
        root.Options.Add(demo);
        root.Options.Add(seed);
        foreach (var command in subcommands) root.Subcommands.Add(command);
        // Settings not named here or in Read keep the LaunchOptions defaults, such as KeepsMatches
        // being true.
        root.SetAction(parse => WindowHost.Run(window.Read(parse) with
        {
            Scene = parse.GetValue(scene),
            Demo = parse.GetValue(demo),
            Seed = parse.GetValue(seed),
        }));
        return root;
    }
}
