using Banqi.Ai;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

/// <summary>A computer player of one side on a board from text.</summary>
internal static class AiBoard
{
    public static ComputerControl Computer(BoardFixture f, int color = 0)
    {
        var computer = f.Control.gameObject.AddComponent<ComputerControl>();
        computer.control = f.Control;
        computer.computerColor = color;
        computer.myChess = f.Control.chesses[color];
        f.Control.computer = computer;
        return computer;
    }

    /// <summary>Judges the piece on (x, z) after building the Cannon maps, as a turn does.</summary>
    public static ComputerControl.ChessState Judge(ComputerControl computer, int x, int z)
    {
        computer.FindSpecialZone();
        return computer.TestChess(computer.control.board[x, z]!, new List<ComputerControl.ChessState>());
    }

    /// <summary>"move 1,0>2,0", "open 4,3" or "nomove".</summary>
    public static string Describe(ComputerControl.Decision d) => d.kind switch
    {
        ComputerControl.ActionKind.Move => $"move {d.mover!.currentChess.x},{d.mover.currentChess.z}>{d.to!.x},{d.to.z}",
        ComputerControl.ActionKind.Open => $"open {d.open!.x},{d.open.z}",
        _ => "nomove",
    };

    /// <summary>An action of the notation ("a3-a2", "c4") as <see cref="Describe(ComputerControl.Decision)"/> writes it.</summary>
    public static string Describe(Banqi.Core.MatchAction a) =>
        a.isOpen ? $"open {a.from.x},{a.from.z}" : $"move {a.from.x},{a.from.z}>{a.to.x},{a.to.z}";

    /// <summary>The actions chosen over many turns on the same position, with how often each came.</summary>
    public static Dictionary<string, int> Choices(ComputerControl computer, int turns = 200)
    {
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < turns; i++)
        {
            var key = Describe(computer.Think());
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        return seen;
    }
}
