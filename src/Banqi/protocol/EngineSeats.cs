using System.Diagnostics;

namespace Banqi.Protocol;

/// <summary>Seats from a command line, where no program of ours decides how "banqi" itself is started.</summary>
public static class EngineSeats
{
    /// <summary>builtin:expert and builtin:classic in this process; anything else as the command it names.</summary>
    public static EngineSeat FromCommand(string command)
    {
        if (command is "builtin:expert" or "builtin:classic") return new BuiltinSeat(command["builtin:".Length..]);
        var words = ProcessSeat.Words(command);
        var start = new ProcessStartInfo(words.Count > 0 ? words[0] : "");
        foreach (var w in words.Skip(1)) start.ArgumentList.Add(w);
        return new ProcessSeat(command, start);
    }
}
