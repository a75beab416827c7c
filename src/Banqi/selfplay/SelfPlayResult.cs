namespace Banqi.SelfPlay;

/// <summary>How one match ended: "loss", "draw", "aborted" (the limit) or "failed" (a broken invariant or an exception), the losing side, why, and the actions played.</summary>
public sealed record SelfPlayResult(string Result, int? Loser, string Reason, int Actions, int FirstMover, int ComputerColor)
{
    public bool IsLoss => Result == "loss";
    /// <summary>Engine matches: positions each engine (the first, the second) brought back a third time.</summary>
    public int[]? ThirdTimes { get; init; }
    public int? Winner => Loser is int l ? 1 - l : null;
}
