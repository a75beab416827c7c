using System.Diagnostics;
using Banqi.Engine;

namespace Banqi.SelfPlay;

public sealed class SelfPlayOptions
{
    public int Matches { get; init; } = 1;
    /// <summary>Seed of the run, from which each match draws its own seed; a random seed when absent.</summary>
    public int? Seed { get; init; }
    public Opponent Opponent { get; init; } = Opponent.Classic;
    /// <summary>Where the run's preferences go; a fresh temporary folder, removed afterwards, when absent.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Long frames make self-play fast; every wait of the game is in seconds, so timing still holds.</summary>
    public double FrameDuration { get; init; } = 0.1;
    public int ActionLimit { get; init; } = 2000;
    public GameOptions? Game { get; init; }
}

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
