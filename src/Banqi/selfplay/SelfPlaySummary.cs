using System.Globalization;

namespace Banqi.SelfPlay;

/// <summary>The tally of a self-play run.</summary>
public sealed class SelfPlaySummary
{
    public int Matches { get; private set; }
    public int RedWins { get; private set; }
    public int BlackWins { get; private set; }
    public int FirstMoverWins { get; private set; }
    public int ComputerWins { get; private set; }
    public int Draws { get; private set; }
    public int Aborted { get; private set; }
    /// <summary>Matches ended by a broken board invariant or an exception: each one is a fault of the game.</summary>
    public int Failed { get; private set; }
    public long Actions { get; private set; }
    /// <summary>Why the record could not be written; the run stopped after that match.</summary>
    public string? RecordError { get; set; }
    /// <summary>The run was stopped (Ctrl+C) before all its matches were played.</summary>
    public bool Interrupted { get; set; }
    /// <summary>Every match played to an end with no fault, and the whole run and its record done.</summary>
    public bool Succeeded => Failed == 0 && RecordError == null && !Interrupted;
    public double Seconds { get; set; }
    public List<MatchResult> Results { get; } = new();

    public double MeanActions => Matches == 0 ? 0 : Actions / (double)Matches;
    public double MatchesPerSecond => Seconds <= 0 ? 0 : Matches / Seconds;

    public void Add(MatchResult r)
    {
        Results.Add(r);
        Matches++;
        Actions += r.Actions;
        if (r.Result == "draw") Draws++;
        if (r.Result == "aborted") Aborted++;
        if (r.Result == "failed") Failed++;
        if (r.Winner is not int winner) return;
        if (winner == 0) RedWins++;
        else BlackWins++;
        if (winner == r.FirstMover) FirstMoverWins++;
        if (winner == r.ComputerColor) ComputerWins++;
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"matches {Matches}, red wins {RedWins}, black wins {BlackWins}, first mover wins {FirstMoverWins}, " +
        $"computer wins {ComputerWins}, draws {Draws}, aborted {Aborted}, failed {Failed}, " +
        $"mean actions {MeanActions:0.0}, matches per second {MatchesPerSecond:0.00}") + Problems();

    /// <summary>One line per aborted or failed match, with its number and reason.</summary>
    private string Problems()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Results.Count; i++)
            if (Results[i].Result is "aborted" or "failed")
                text.Append(string.Create(CultureInfo.InvariantCulture, $"\n  match {i + 1} {Results[i].Result}: {Results[i].Reason} after {Results[i].Actions} actions"));
        return text.ToString();
    }
}
