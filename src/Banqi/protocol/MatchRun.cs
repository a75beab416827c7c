using Banqi.Core;
using System.Diagnostics;
using System.Globalization;
using Banqi.SelfPlay;

namespace Banqi.Protocol;

public sealed class MatchRunOptions
{
    /// <summary>The two engines as given: a command line, or builtin:expert / builtin:classic.</summary>
    public required string[] Engines { get; init; }
    public int Matches { get; init; } = 2;
    public bool Paired { get; init; }
    public int Jobs { get; init; } = 1;
    public MatchLimits Limits { get; init; } = new();
    public int Seed { get; init; }
    /// <summary>The house rules of every match; each engine is told them with the Rules option.</summary>
    public RuleSet Rules { get; init; }
    /// <summary>Stop once the sequential test decides between these Elo differences.</summary>
    public (double Elo0, double Elo1)? Sprt { get; init; }
    /// <summary>Makes the seat of an engine as given; a command line becomes a process.</summary>
    public required Func<string, EngineSeat> Seat { get; init; }
}

/// <summary>
/// A run of engine matches: J at once, each with engines started afresh (so a crash costs one
/// match only), the record written in match order whatever the order they end in, and the tally
/// of the first engine against the second.
/// </summary>
public static class MatchRun
{
    public static MatchSummary Run(MatchRunOptions options, TextWriter? record, Action<MatchSummary>? progress = null, CancellationToken stop = default)
    {
        var schedule = SelfPlayRunner.Schedule(options.Matches, options.Seed, options.Paired).ToArray();
        var summary = new MatchSummary(options.Engines, options.Sprt);
        var results = new SelfPlayResult?[schedule.Length];
        var texts = new string?[schedule.Length];
        var writer = new MatchRecord(record);
        using var halt = CancellationTokenSource.CreateLinkedTokenSource(stop);
        int next = -1, written = 0;
        var done = new SemaphoreSlim(0);
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Math.Clamp(options.Jobs, 1, schedule.Length)).Select(_ => new Thread(() =>
        {
            int i;
            while (!halt.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < schedule.Length)
            {
                var (m, seed, swap) = schedule[i];
                var text = new StringWriter();
                results[i] = PlayOne(m, seed, swap, options, new MatchRecord(text), halt.Token);
                texts[i] = text.ToString();
                done.Release();
            }
        }) { IsBackground = true, Name = "match runner" }).ToList();
        foreach (var w in workers) w.Start();
        while (written < schedule.Length)
        {
            // Whole matches, in their order: the record does not depend on how many run at once.
            while (written < schedule.Length && results[written] != null)
            {
                record?.Write(texts[written]);
                summary.Add(results[written]!);
                texts[written] = null;
                written++;
                progress?.Invoke(summary);
                // A verdict ends the run after whole pairs, so both colours of a deal always count.
                if (summary.Verdict != null && (!options.Paired || written % 2 == 0)) halt.Cancel();
            }
            if (written >= schedule.Length) break;
            if (halt.IsCancellationRequested && workers.All(w => !w.IsAlive)) break;
            done.Wait(200);
        }
        foreach (var w in workers) w.Join();
        // Matches that ended meanwhile but come after one that never started are left out of the record and the tally.
        record?.Flush();
        summary.Interrupted = stop.IsCancellationRequested;
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }

    private static SelfPlayResult PlayOne(int number, int seed, bool swap, MatchRunOptions options, MatchRecord record, CancellationToken stop)
    {
        var seats = new EngineSeat[2];
        try
        {
            for (int e = 0; e < 2; e++)
            {
                seats[e] = options.Seat(options.Engines[e]);
                var options0 = options.Rules.IsStandard ? Array.Empty<string>() : new[] { "setoption name Rules value " + options.Rules };
                if (!seats[e].Start(options0, out var why))
                {
                    // The engine that would not start loses the match it was to play, on the colour the deal gave it.
                    var (deal, first, color) = EngineMatch.Deal(seed);
                    if (swap) color = 1 - color;
                    int side = e == 0 ? color : 1 - color;
                    var r = new SelfPlayResult("loss", side, $"{seats[e].Name} did not start: {why}", 0, first, color);
                    record.Start(number, seed, color, first, seats[1]?.Name ?? options.Engines[1], seats[0].Name);
                    record.Finish(number, r);
                    return r;
                }
            }
            var third = new int[2];
            var result = EngineMatch.Play(number, seed, swap, seats, options.Limits, record, third, stop, options.Rules);
            return result with { ThirdTimes = third };
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var r = new SelfPlayResult("failed", null, ex.GetType().Name + ": " + ex.Message.Split('\n')[0], 0, 0, 0);
            record.Finish(number, r);
            return r;
        }
        finally
        {
            foreach (var s in seats) s?.Dispose();
        }
    }
}

/// <summary>The tally of the first engine against the second, with the score's interval, the Elo difference and the sequential test.</summary>
public sealed class MatchSummary
{
    public const double Z95 = 1.959964;
    public const double Alpha = 0.05, Beta = 0.05;
    public string[] Engines { get; }
    public (double Elo0, double Elo1)? Sprt { get; }
    public int Wins { get; private set; }
    public int Draws { get; private set; }
    public int Losses { get; private set; }
    public int Aborted { get; private set; }
    public int Failed { get; private set; }
    public int Matches => Wins + Draws + Losses + Aborted + Failed;
    public bool Interrupted { get; set; }
    public double Seconds { get; set; }
    public List<SelfPlayResult> Results { get; } = new();
    public Dictionary<string, int> LossReasons { get; } = new();

    public MatchSummary(string[] engines, (double, double)? sprt)
    {
        Engines = engines;
        Sprt = sprt;
    }

    /// <summary>Positions each engine brought back a third time with the same side to move, over the run.</summary>
    public int[] ThirdTimes { get; } = new int[2];

    public void Add(SelfPlayResult r)
    {
        Results.Add(r);
        if (r.ThirdTimes is { } t)
            for (int e = 0; e < 2; e++) ThirdTimes[e] += t[e];
        switch (r.Result)
        {
            case "draw": Draws++; break;
            case "aborted": Aborted++; break;
            case "failed": Failed++; break;
            default:
                if (r.Loser == r.ComputerColor) Losses++;
                else Wins++;
                if (r.Reason is not ("no-pieces" or "no-move" or "resign"))
                    LossReasons[r.Reason] = LossReasons.GetValueOrDefault(r.Reason) + 1;
                break;
        }
    }

    private int Decided => Wins + Draws + Losses;
    public double Score => Decided == 0 ? 0.5 : (Wins + Draws / 2.0) / Decided;

    /// <summary>The standard error of the score, from the spread of the match results.</summary>
    public double StandardError
    {
        get
        {
            if (Decided < 2) return 0.5;
            double s = Score, n = Decided;
            double variance = (Wins * Math.Pow(1 - s, 2) + Draws * Math.Pow(0.5 - s, 2) + Losses * s * s) / n;
            return Math.Sqrt(variance / n);
        }
    }

    public static double Elo(double score) => score <= 0 ? double.NegativeInfinity : score >= 1 ? double.PositiveInfinity : -400 * Math.Log10(1 / score - 1);
    public static double ScoreOf(double elo) => 1 / (1 + Math.Pow(10, -elo / 400));

    /// <summary>The log-likelihood ratio of Elo1 against Elo0, in the normal approximation of the match results.</summary>
    public double Llr
    {
        get
        {
            if (Sprt is not { } h || Decided < 2) return 0;
            double s = Score, n = Decided;
            double variance = (Wins * Math.Pow(1 - s, 2) + Draws * Math.Pow(0.5 - s, 2) + Losses * s * s) / n;
            if (variance <= 0) variance = 1e-6;
            double s0 = ScoreOf(h.Elo0), s1 = ScoreOf(h.Elo1);
            return n * (s1 - s0) * (2 * s - s0 - s1) / (2 * variance);
        }
    }

    public static double LowerBound => Math.Log(Beta / (1 - Alpha));
    public static double UpperBound => Math.Log((1 - Beta) / Alpha);

    /// <summary>"H1" (the first engine is at least Elo1 better), "H0", or null while undecided or not asked.</summary>
    public string? Verdict => Sprt == null ? null : Llr >= UpperBound ? "H1" : Llr <= LowerBound ? "H0" : null;

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        double lo = Math.Max(0, Score - Z95 * StandardError), hi = Math.Min(1, Score + Z95 * StandardError);
        double elo = Elo(Score), eloError = (Elo(hi) - Elo(lo)) / 2;
        var text = string.Format(c,
            "{0} vs {1}: matches {2}, wins {3}, draws {4}, losses {5}, aborted {6}, failed {7}; score {8:0.000} (95% interval {9:0.000}-{10:0.000}), Elo {11}",
            Engines[0], Engines[1], Matches, Wins, Draws, Losses, Aborted, Failed, Score, lo, hi,
            !double.IsFinite(elo) ? (elo > 0 ? "+inf (no match lost)" : "-inf (no match won)")
            : double.IsFinite(eloError) ? string.Format(c, "{0:+0;-0;0} ± {1:0}", elo, eloError) : string.Format(c, "{0:+0;-0;0}", elo));
        text += string.Format(c, "; positions brought back a third time: {0} by the first, {1} by the second", ThirdTimes[0], ThirdTimes[1]);
        if (Sprt is { } h)
            text += string.Format(c, "; SPRT [{0},{1}] LLR {2:0.00} ({3:0.00}, {4:0.00}): {5}", h.Elo0, h.Elo1, Llr, LowerBound, UpperBound,
                Verdict switch { "H1" => "H1 accepted", "H0" => "H0 accepted", _ => "undecided" });
        foreach (var (reason, n) in LossReasons.OrderBy(r => r.Key, StringComparer.Ordinal)) text += $"\n  lost {n}x: {reason}";
        return text;
    }
}
