using System.Diagnostics;
using Banqi.Engine;

namespace Banqi.SelfPlay;

/// <summary>Plays self-play matches one after another on one headless host and tallies them.</summary>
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
        var summary = new SelfPlaySummary();
        var lines = new MatchRecord(record);
        // Consecutive seeds give the engine's generator correlated first draws (every match would
        // start with the same colours), so each match's seed is drawn from a generator of the run.
        var seeds = new Random(seed);
        var clock = Stopwatch.StartNew();
        HeadlessHost? host = null;
        try
        {
            for (int m = 1; m <= options.Matches; m++)
            {
                int matchSeed = seeds.Next();
                if (host == null)
                {
                    host = new HeadlessHost(options.DataDirectory, seed, options.FrameDuration);
                    BanqiGame.Configure(host.Engine, options.Game);
                }
                summary.Add(PlayOne(host, lines, m, matchSeed, options, stop, out bool threw));
                // A frame cut short by an exception leaves the engine half-stepped: the next match gets a fresh one.
                if (threw) { host.Dispose(); host = null; }
                progress?.Invoke(m);
                if (lines.Error != null || stop.IsCancellationRequested) break;
            }
        }
        finally { host?.Dispose(); }
        lines.Flush();
        summary.RecordError = lines.Error;
        summary.Interrupted = stop.IsCancellationRequested;
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }

    /// <summary>One match; an exception of the game ends it as failed and the run goes on.</summary>
    private static MatchResult PlayOne(HeadlessHost host, MatchRecord lines, int number, int seed, SelfPlayOptions options,
        CancellationToken stop, out bool threw)
    {
        threw = false;
        SelfPlayMatch? match = null;
        try
        {
            match = new SelfPlayMatch(host, lines, number, seed, options.Opponent, options.ActionLimit);
            return match.Play(stop);
        }
        catch (Exception ex)
        {
            threw = true;
            var result = new MatchResult("failed", null, $"exception: {ex.GetType().Name}: {ex.Message} at {ex.StackTrace?.Split('\n')[0].Trim()}",
                match?.Actions ?? 0, match?.FirstMover ?? 0, 0);
            lines.Finish(number, result);
            return result;
        }
    }
}
