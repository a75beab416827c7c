/*
 * Builds the `engine` command and runs one protocol session over a reader and a writer. Create
 * ties the options to validators, so a bad level, unparsable weights or a forbidden mix of level
 * and rules is reported as a command-line error. The command's action then calls Run, which blocks
 * in the session's loop over the input and returns exit code 0 once that loop ends.
 */
using Banqi.Core;
using System.CommandLine;
using Banqi.Desktop.Cli;
using Banqi.Protocol;

namespace Banqi.Desktop;

/// <summary>
/// `banqi engine`: one of our computer levels behind the engine protocol, on standard input and
/// output (see docs/ENGINE-PROTOCOL.md), for match runners and other programs.
/// </summary>
public static class EngineCommand
{
    public static Command Create()
    {
        var level = new Option<string>("--level") { Description = "The level that plays: expert (the search) or classic (the one-move ladder)", DefaultValueFactory = _ => "expert" };
        level.Validators.Add(r =>
        {
            if (r.GetValue(level) is not ("expert" or "classic")) r.AddError($"--level is expert or classic, not \"{r.GetValue(level)}\".");
        });
        var houseRules = OptionValues.HouseRules();
        houseRules.Description = "House rules to start with (the Rules option changes them): " + string.Join(",", RuleSet.All.Select(r => r.name));
        var tune = new Option<string?>("--tune") { Description = "The expert's weights to play with instead of its own, as name=value,... (for tuning; see bench/tune)" };
        tune.Validators.Add(r =>
        {
            // Parsed here only for its FormatException, which becomes an option error; the result
            // is dropped and the action passes the raw text on.
            try { Ai.Expert.Tuning.Parse(r.GetValue(tune) ?? ""); }
            catch (FormatException e) { r.AddError("--tune: " + e.Message); }
        });
        var command = new Command("engine", "Play through the engine protocol on standard input and output") { level, houseRules, tune };
        command.Validators.Add(r =>
        {
            // Needs both options, so it sits on the command rather than on either option.
            if (r.GetValue(level) == "classic" && r.GetValue(houseRules) is string h && !RuleSet.Parse(h).IsStandard)
                r.AddError("The classic level plays the game's own rules only: --rules needs --level expert.");
        });
        command.SetAction(parse =>
        {
            if (parse.GetValue(tune) is string weights) Ai.Expert.Tuning.Give(weights);
            return Run(parse.GetValue(level)!, Console.In, Console.Out, RuleSet.Parse(parse.GetValue(houseRules)));
        });
        return command;
    }

    public static int Run(string level, TextReader input, TextWriter output, RuleSet rules = default)
    {
        var session = new EngineSession(EngineSession.Level(level), line =>
        {
            output.WriteLine(line);
            // Flushed per line because a program waiting on a pipe would not see a reply still
            // held in a buffer.
            output.Flush();
        }, rules);
        session.Run(input);
        return 0;
    }
}
