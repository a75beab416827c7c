using System.Diagnostics;
using Banqi.Ai.Expert;
using Banqi.Engine;

namespace Banqi.SelfPlay;

/// <summary>
/// Plays self-play matches one after another and tallies them. Each match gets a fresh headless
/// host and its own seed, drawn from the run's seed, so a match plays the same whatever was played
/// before it and in whatever process: a run split over several processes records the same matches.
/// </summary>
public static class SelfPlayRunner
{
    /// <summary>
    /// Plays the run. A stop (Ctrl+C) ends the current match as interrupted and the run with it; a
    /// record that cannot be written ends the run after the current match. Both show in the summary.
    /// </summary>
    public static SelfPlaySummary Run(SelfPlayOptions options, TextWriter? record = null, Action<int>? progress = null,
        CancellationToken stop = default)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        var summary = new SelfPlaySummary { Paired = options.Paired };
        var lines = new MatchRecord(record);
        var clock = Stopwatch.StartNew();
        foreach (var (m, matchSeed, swap) in Schedule(options.Matches, seed, options.Paired))
        {
            if (options.Plays != null && !options.Plays(m)) continue;
            summary.Add(PlayOne(lines, m, seed, matchSeed, swap, options, stop));
            progress?.Invoke(m);
            if (lines.Error != null || stop.IsCancellationRequested) break;
        }
        lines.Flush();
        summary.RecordError = lines.Error;
        summary.Interrupted = stop.IsCancellationRequested;
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }

    /// <summary>
    /// Every match of the run with its seed and whether the colours are swapped. Consecutive seeds
    /// give the engine's generator correlated first draws (every match would start with the same
    /// colours), so the seeds are drawn from a generator of the run; paired matches share a deal's seed.
    /// </summary>
    public static IEnumerable<(int Match, int Seed, bool Swap)> Schedule(int matches, int seed, bool paired)
    {
        var seeds = new Random(seed);
        int dealSeed = 0;
        for (int m = 1; m <= matches; m++)
        {
            bool second = paired && m % 2 == 0;
            if (!second) dealSeed = seeds.Next();
            yield return (m, dealSeed, second);
        }
    }

    /// <summary>One match on a host of its own; an exception of the game ends it as failed and the run goes on.</summary>
    private static SelfPlayResult PlayOne(MatchRecord lines, int number, int runSeed, int seed, bool swap, SelfPlayOptions options,
        CancellationToken stop)
    {
        SelfPlayMatch? match = null;
        using var host = new HeadlessHost(options.DataDirectory, runSeed, options.FrameDuration);
        try
        {
            BanqiGame.Configure(host.Engine, (options.Game ?? new GameOptions()) with { KeepsMatches = false });
            match = new SelfPlayMatch(host, lines, number, seed, options.Opponent, options.ActionLimit, options.Computer, swap, options.Rules)
            {
                ExpertLimits = SearchLimits.Standard with { Nodes = options.ExpertNodes, Time = null },
            };
            return match.Play(stop);
        }
        catch (Exception ex)
        {
            var result = new SelfPlayResult("failed", null, $"exception: {ex.GetType().Name}: {ex.Message} at {ex.StackTrace?.Split('\n')[0].Trim()}",
                match?.Actions ?? 0, match?.FirstMover ?? 0, 0);
            lines.Finish(number, result);
            return result;
        }
    }
}
