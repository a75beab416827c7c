using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Replay;

/// <summary>
/// One match to replay, in the game's own model: its deal and its actions as match history
/// entries, read from a self-play record or from a kept match. A record writes the board before
/// each action with every face-down piece's identity, so the first action's board is the whole
/// deal; a match with no action has no board at all, and its start is a fixed face-down deal
/// (<see cref="RecordReader.UnknownDeal"/>).
/// </summary>
public sealed class RecordedMatch
{
    public RecordedMatch(int number, int computerColor, string opponent, MatchPosition start, IReadOnlyList<MatchEntry> actions,
        string? result, string? reason, int? loser, Func<int, int, int?>? ordinal = null)
    {
        Number = number;
        ComputerColor = computerColor;
        Opponent = opponent;
        Start = start;
        Actions = actions;
        Result = result;
        Reason = reason;
        Loser = loser;
        Ordinal = ordinal;
    }

    public int Number { get; }
    /// <summary>The computer's side; -1 for a match between two players.</summary>
    public int ComputerColor { get; }
    public int FirstMover => Start.sideToMove;
    public string Opponent { get; }
    /// <summary>The computer's level as the record names it ("classic", "expert").</summary>
    public string Computer { get; init; } = "classic";
    /// <summary>The house rules the match was played under.</summary>
    public RuleSet Rules { get; init; }
    /// <summary>The position before the first action, every face-down cell given its piece.</summary>
    public MatchPosition Start { get; }
    public IReadOnlyList<MatchEntry> Actions { get; }
    /// <summary>"loss", "draw", "aborted" or "failed" from the end line; null when the record stops before it.</summary>
    public string? Result { get; }
    public string? Reason { get; }
    /// <summary>The side that lost, for a loss.</summary>
    public int? Loser { get; }
    /// <summary>Per cell of the deal, the number of its piece in its side's list, where the file names one.</summary>
    public Func<int, int, int?>? Ordinal { get; }

    /// <summary>The key of the result's text ("Red Win", "Black Win", "Game Draw"), or null when the match was not decided.</summary>
    public string? ResultKey => Result == "draw" ? "Game Draw" : Result == "loss" && Loser is int l ? (l == 0 ? "Black Win" : "Red Win") : null;

    /// <summary>The position after the first k actions (k clamped to what there is).</summary>
    public MatchPosition BoardAfter(int k)
    {
        var p = Start.Clone();
        k = Math.Clamp(k, 0, Actions.Count);
        for (int i = 0; i < k; i++) p.Apply(Actions[i]);
        return p;
    }

    /// <summary>The side to move after k actions.</summary>
    public int SideToMoveAfter(int k) => BoardAfter(k).sideToMove;

    /// <summary>The draw counter after k actions.</summary>
    public int DrawCountAfter(int k) => BoardAfter(k).drawCount;

    /// <summary>A kept match (match.json), unfinished, as the one match of a replay.</summary>
    public static RecordedMatch FromSaved(SavedMatch saved) =>
        new(1, saved.isOnePlayer ? saved.computerColor : -1, saved.isOnePlayer ? "player" : "two-players", saved.deal, saved.entries,
            null, null, null, (x, z) => saved.ordinals[x, z]) { Computer = saved.level.ToString().ToLowerInvariant(), Rules = saved.rules };

    /// <summary>The key of the text of why the match ended, as the end panel says it; null when the record gives none it knows.</summary>
    public string? ReasonKey => Reason switch
    {
        "no-pieces" => "End All Taken",
        "resign" => "End Resigned",
        "no-move" => "End No Move",
        "draw" => "End Draw Agreed",
        _ => null,
    };

    /// <summary>The key naming who played a side: the computer at its level, the harness player, or a person.</summary>
    public string PlayerKey(int side) =>
        ComputerColor < 0 ? "Player"
        : side == ComputerColor ? (Computer == "expert" ? "Computer Expert Caption" : "Computer Classic Caption")
        : Opponent switch
        {
            "classic" => "Replay Opponent Classic",
            "random" => "Replay Opponent Random",
            "expert" => "Replay Opponent Expert",
            _ => "Player",
        };

    /// <summary>The slant a face-down piece of a record lies with on a cell (a record keeps none): its own, fixed, as after a shuffle.</summary>
    public static float Twist(int x, int z) => (x * 53 + z * 97) % 180;
}
