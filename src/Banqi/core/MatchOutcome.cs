namespace Banqi.Core;

/// <summary>Why a match ended.</summary>
public enum MatchEndReason
{
    /// <summary>The side to move had no piece left.</summary>
    AllPiecesTaken,
    /// <summary>The side to move gave up with the resign control.</summary>
    Resigned,
    /// <summary>The computer found no action.</summary>
    NoMoveLeft,
    /// <summary>The draw offer was taken.</summary>
    DrawAgreed,
    /// <summary>The tournament draw: a long stretch without capture or turn-over, or a position come a third time.</summary>
    DrawByRule,
    /// <summary>Online: the side's clock ran out.</summary>
    TimeUp,
    /// <summary>Online: the side's player left and did not come back in time.</summary>
    Abandoned,
}

/// <summary>How a match ended: the winning side (none for a draw) and why.</summary>
public readonly record struct MatchOutcome(int? winner, MatchEndReason reason)
{
    public bool isDraw => winner == null;
    public int? loser => winner is int w ? 1 - w : null;

    public static MatchOutcome Loss(int loser, MatchEndReason reason) => new(1 - loser, reason);
    public static MatchOutcome Draw => new(null, MatchEndReason.DrawAgreed);
    public static MatchOutcome DrawnByRule => new(null, MatchEndReason.DrawByRule);
}
