using System.Diagnostics;
using Banqi.Engine;

namespace Banqi.SelfPlay;

/// <summary>Plays self-play matches one after another on one headless host and tallies them.</summary>
public static class SelfPlayRunner
{
    public static SelfPlaySummary Run(SelfPlayOptions options, TextWriter? record = null, Action<int>? progress = null)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        var summary = new SelfPlaySummary();
        var lines = new MatchRecord(record);
        // Consecutive seeds give the engine's generator correlated first draws (every match would
        // start with the same colours), so each match's seed is drawn from a generator of the run.
        var seeds = new Random(seed);
        var clock = Stopwatch.StartNew();
        using (var host = new HeadlessHost(options.DataDirectory, seed, options.FrameDuration))
        {
            BanqiGame.Configure(host.Engine, options.Game);
            for (int m = 1; m <= options.Matches; m++)
            {
                var match = new SelfPlayMatch(host, lines, m, seeds.Next(), options.Opponent, options.ActionLimit);
                summary.Add(match.Play());
                progress?.Invoke(m);
            }
        }
        summary.Seconds = clock.Elapsed.TotalSeconds;
        return summary;
    }
}
