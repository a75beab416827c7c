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
    /// <summary>Decided matches that the harness's side won.</summary>
    public int ComputerLosses { get; private set; }
    /// <summary>The matches came in pairs of one deal (colours swapped): the interval is taken over the pairs.</summary>
    public bool Paired { get; set; }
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
    public List<SelfPlayResult> Results { get; } = new();

    public double MeanActions => Matches == 0 ? 0 : Actions / (double)Matches;
    public double MatchesPerSecond => Seconds <= 0 ? 0 : Matches / Seconds;

    /// <summary>The number of each match of <see cref="Results"/> in the run.</summary>
    private readonly List<int> _numbers = new();

    /// <summary>Counts a match; its number in the run, when it is not the next one (a stopped run on several workers skips some).</summary>
    public void Add(SelfPlayResult r, int? number = null)
    {
        Results.Add(r);
        Matches++;
        _numbers.Add(number ?? Matches);
        Actions += r.Actions;
        if (r.Result == "draw") Draws++;
        if (r.Result == "aborted") Aborted++;
        if (r.Result == "failed") Failed++;
        if (r.Winner is not int winner) return;
        if (winner == 0) RedWins++;
        else BlackWins++;
        if (winner == r.FirstMover) FirstMoverWins++;
        if (winner == r.ComputerColor) ComputerWins++;
        else ComputerLosses++;
    }

    /// <summary>A match's score for the computer side: 1 won, 0 lost, one half otherwise (drawn, cut short).</summary>
    private static double ScoreOf(SelfPlayResult r) => r.Winner is not int w ? 0.5 : w == r.ComputerColor ? 1 : 0;

    /// <summary>The computer side's mean score and its 95% interval (normal approximation, over pairs when paired).</summary>
    public (double Rate, double Low, double High) Score()
    {
        if (Results.Count == 0) return (0, 0, 0);
        var samples = new List<double>();
        int step = Paired ? 2 : 1;
        for (int i = 0; i < Results.Count; i += step)
        {
            int n = Math.Min(step, Results.Count - i);
            double sum = 0;
            for (int j = 0; j < n; j++) sum += ScoreOf(Results[i + j]);
            samples.Add(sum / n);
        }
        double mean = Results.Sum(ScoreOf) / Results.Count;
        if (samples.Count < 2) return (mean, 0, 1);
        double sampleMean = samples.Average();
        double variance = samples.Sum(x => (x - sampleMean) * (x - sampleMean)) / (samples.Count - 1);
        double half = 1.96 * Math.Sqrt(variance / samples.Count);
        return (mean, Math.Max(0, mean - half), Math.Min(1, mean + half));
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"matches {Matches}, red wins {RedWins}, black wins {BlackWins}, first mover wins {FirstMoverWins}, " +
        $"computer wins {ComputerWins}, draws {Draws}, aborted {Aborted}, failed {Failed}, " +
        $"mean actions {MeanActions:0.0}, matches per second {MatchesPerSecond:0.00}, {ScoreText()}") + Problems();

    private string ScoreText()
    {
        var (rate, low, high) = Score();
        return string.Create(CultureInfo.InvariantCulture,
            $"computer losses {ComputerLosses}, computer score {rate:0.000} (95% interval {low:0.000}-{high:0.000})");
    }

    /// <summary>One line per aborted or failed match, with its number and reason.</summary>
    private string Problems()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Results.Count; i++)
            if (Results[i].Result is "aborted" or "failed")
                text.Append(string.Create(CultureInfo.InvariantCulture, $"\n  match {_numbers[i]} {Results[i].Result}: {Results[i].Reason} after {Results[i].Actions} actions"));
        return text.ToString();
    }
}
