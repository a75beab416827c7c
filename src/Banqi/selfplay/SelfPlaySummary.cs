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
    public long Actions { get; private set; }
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
        if (r.Winner is not int winner) return;
        if (winner == 0) RedWins++;
        else BlackWins++;
        if (winner == r.FirstMover) FirstMoverWins++;
        if (winner == r.ComputerColor) ComputerWins++;
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"matches {Matches}, red wins {RedWins}, black wins {BlackWins}, first mover wins {FirstMoverWins}, " +
        $"computer wins {ComputerWins}, draws {Draws}, aborted {Aborted}, " +
        $"mean actions {MeanActions:0.0}, matches per second {MatchesPerSecond:0.00}");
}
