using System.CommandLine;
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
        var command = new Command("engine", "Play through the engine protocol on standard input and output") { level };
        command.SetAction(parse => Run(parse.GetValue(level)!, Console.In, Console.Out));
        return command;
    }

    public static int Run(string level, TextReader input, TextWriter output)
    {
        var session = new EngineSession(EngineSession.Level(level), line =>
        {
            output.WriteLine(line);
            output.Flush();
        });
        session.Run(input);
        return 0;
    }
}
