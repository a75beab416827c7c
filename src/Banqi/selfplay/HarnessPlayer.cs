using System.Numerics;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.SelfPlay;

/// <summary>The side of a self-play match that the harness plays instead of a person.</summary>
public abstract class HarnessPlayer
{
    protected readonly List<MatchAction> legal = new(64);

    protected HarnessPlayer(SelfPlayMatch match) => Match = match;

    protected SelfPlayMatch Match { get; }
    protected GameControl Control => Match.Control;

    /// <summary>Its turn has begun; it acts, or resigns when the rules leave it nothing to do.</summary>
    public void TakeTurn()
    {
        LegalActions.Collect(Control, Match.OpponentColor, legal);
        if (legal.Count == 0) Match.Resign();
        else Act();
    }

    protected abstract void Act();

    public static HarnessPlayer For(Opponent kind, SelfPlayMatch match) => kind switch
    {
        Opponent.Random => new RandomPlayer(match),
        Opponent.Expert => new ComputerPlayer(match, ComputerLevel.Expert),
        _ => new ComputerPlayer(match, ComputerLevel.Classic),
    };
}

/// <summary>A second computer player for the other side (the classic ladder or the expert search), started as a person's turn begins.</summary>
public sealed class ComputerPlayer : HarnessPlayer
{
    private readonly ComputerControl _computer;

    public ComputerPlayer(SelfPlayMatch match, ComputerLevel level) : base(match)
    {
        _computer = new GameObject("Harness Computer").AddComponent<ComputerControl>();
        _computer.control = match.Control;
        _computer.computerColor = match.OpponentColor;
        _computer.myChess = match.Control.chesses[match.OpponentColor];
        _computer.level = level;
        _computer.expertLimits = match.ExpertLimits;
    }

    protected override void Act()
    {
        // The first turn-over rule may have given the sides their colours since this seat was made.
        _computer.computerColor = Match.OpponentColor;
        _computer.myChess = Match.Control.chesses[Match.OpponentColor];
        _computer.ComputerSeqeunce();
    }
}

/// <summary>A uniformly random legal action, done with the pointer as a person would: a tap or a drag.</summary>
public sealed class RandomPlayer(SelfPlayMatch match) : HarnessPlayer(match)
{
    protected override void Act()
    {
        var a = legal[Rng.Range(0, legal.Count)];
        var input = Match.Input;
        var from = CellPoint(a.from.x, a.from.z);
        input.Press(from);
        if (!a.isOpen) input.MoveTo(CellPoint(a.to.x, a.to.z));
        input.Release();
    }

    private Vector2 CellPoint(int x, int z) =>
        Control.cam!.WorldToScreenPoint(new Vector3(x, 0, z));
}
