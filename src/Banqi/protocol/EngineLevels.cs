using Banqi.Ai;
using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Protocol;

/// <summary>How long an engine may think for one action, as a `go` command gives it.</summary>
public sealed record GoLimits(long? Nodes = null, int? MoveTime = null, int? WhiteTime = null, int? BlackTime = null,
    int WhiteIncrement = 0, int BlackIncrement = 0, bool Infinite = false);

/// <summary>The thought of one `go`: the action, and what the info line says of it.</summary>
public readonly record struct EngineAnswer(MatchAction? Action, int Depth = 0, long Nodes = 0, int Score = 0);

/// <summary>One of our computer levels as an engine behind the protocol.</summary>
public interface IEngineLevel
{
    string Name { get; }
    /// <summary>The option lines of the handshake ("option name Seed type spin default 1 min ... max ...").</summary>
    IEnumerable<string> Options { get; }
    /// <summary>Takes an option's value; false when the name or value is not one of this level's.</summary>
    bool SetOption(string name, string value);
    void NewGame();
    EngineAnswer Think(EngineGame game, GoLimits go, CancellationToken stop);
}

/// <summary>
/// The expert's search. A node budget repeats exactly; a move time or a clock caps it by the clock:
/// within a clock it takes a twentieth of what is left plus most of the increment, never more than
/// a third of what is left, less a margin for the answer to travel; a move time is spent all but
/// 10 ms: the answer leaves within a thousand nodes of the deadline.
/// </summary>
public sealed class ExpertLevel : IEngineLevel
{
    public const int MarginMs = 30, MoveTimeMarginMs = 10;
    public string Name => "expert";
    public IEnumerable<string> Options => Array.Empty<string>();
    public bool SetOption(string name, string value) => false;
    public void NewGame() { }

    public static SearchLimits LimitsFor(GoLimits go, int side)
    {
        const long Unbounded = long.MaxValue / 4;
        if (go.Nodes is long n) return new SearchLimits(Math.Max(1, n));
        if (go.MoveTime is int ms) return new SearchLimits(Unbounded, TimeSpan.FromMilliseconds(Math.Max(1, ms - MoveTimeMarginMs)), KeepTables: true);
        int? left = side == 0 ? go.WhiteTime : go.BlackTime;
        if (left is int clock)
        {
            int inc = side == 0 ? go.WhiteIncrement : go.BlackIncrement;
            double budget = Math.Min(clock / 20.0 + inc * 0.8, clock / 3.0) - MarginMs;
            return new SearchLimits(Unbounded, TimeSpan.FromMilliseconds(Math.Max(1, budget)), KeepTables: true);
        }
        if (go.Infinite) return new SearchLimits(Unbounded);
        return SearchLimits.Standard with { Time = null };
    }

    public EngineAnswer Think(EngineGame game, GoLimits go, CancellationToken stop)
    {
        var choice = ExpertPlayer.Think(game.View(), LimitsFor(go, game.Now.sideToMove), stop);
        return new EngineAnswer(choice.Action, choice.Depth, choice.Nodes, choice.Value);
    }
}

/// <summary>
/// The classic ladder, one move deep, on a board of its own laid out as the position says. It does
/// not know which piece lies face down where; those cells get pieces of the face-down pool in a
/// fixed order. Its random draws come from the Seed option and the number of the action.
/// </summary>
public sealed class ClassicLevel : IEngineLevel
{
    // The scene objects the ladder reads live in the process's one engine: one board at a time.
    private static readonly object OneBoard = new();
    private int _seed = 1;

    public string Name => "classic";
    public IEnumerable<string> Options => new[] { "option name Seed type spin default 1 min -2147483648 max 2147483647" };

    public bool SetOption(string name, string value)
    {
        if (!name.Equals("Seed", StringComparison.OrdinalIgnoreCase)) return false;
        return int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _seed);
    }

    public void NewGame() { }

    public EngineAnswer Think(EngineGame game, GoLimits go, CancellationToken stop)
    {
        var p = game.Now;
        var rows = Rows(p);
        lock (OneBoard)
        {
            using var host = new HeadlessHost(seed: unchecked(_seed * 7919 + game.Plies));
            var control = new GameObject("GameControl").AddComponent<GameControl>();
            if (!BoardSetup.TryLoad(control, rows)) return new EngineAnswer(null);
            control.boardLight = new BoardLight?[GameControl.Columns, GameControl.Rows];
            control.drawCount = p.drawCount;
            control.playerColor = p.sideToMove;
            var computer = control.gameObject.AddComponent<ComputerControl>();
            computer.control = control;
            computer.computerColor = p.sideToMove;
            computer.myChess = control.chesses[p.sideToMove];
            control.computer = computer;
            var d = computer.Think();
            MatchAction? action = d.kind switch
            {
                ComputerControl.ActionKind.Open => MatchAction.Open(d.open!.x, d.open.z),
                ComputerControl.ActionKind.Move => MatchAction.Move(d.mover!.currentChess.x, d.mover.currentChess.z, d.to!.x, d.to.z),
                _ => null,
            };
            // A ladder with nothing it likes still has to act while the rules allow one.
            if (action is not { } a || !Rules.IsLegal(p, p.sideToMove, a))
            {
                var legal = new List<MatchAction>();
                Rules.Collect(p, p.sideToMove, legal);
                action = legal.Count > 0 ? legal[0] : null;
            }
            return new EngineAnswer(action, 1, 0, 0);
        }
    }

    /// <summary>The board in the game's piece codes; a face-down cell gets the next piece of the pool.</summary>
    private static string[] Rows(PublicPosition p)
    {
        var pool = new Queue<PieceKind>();
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < 7; r++)
                for (int i = 0; i < p.hidden[side * 7 + r]; i++) pool.Enqueue(new PieceKind(side, r));
        var rows = new string[Rules.Rows];
        for (int z = 0; z < Rules.Rows; z++)
        {
            var cells = new string[Rules.Columns];
            for (int x = 0; x < Rules.Columns; x++)
            {
                var s = p.At(x, z);
                cells[x] = s.IsEmpty ? BoardText.EmptyCell : s.IsFaceDown ? BoardText.Code(pool.Dequeue(), closed: true) : BoardText.Code(s.Piece, closed: false);
            }
            rows[z] = string.Join(' ', cells);
        }
        return rows;
    }
}
