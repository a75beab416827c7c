using System.Diagnostics;
using Banqi.Engine;

namespace Banqi.Qa;

/// <summary>
/// Runs the whole game headless under random input, one- and two-player matches in turn, and
/// tallies how they ended. An exception of the game is a fault: it is noted and the run goes on
/// with a fresh host.
/// </summary>
public static class MonkeyRunner
{
    public static MonkeySummary Run(MonkeyOptions options, Action<int>? progress = null)
    {
        int seed = options.Seed ?? System.Random.Shared.Next();
        var tally = new MonkeySummary();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        HeadlessHost? host = null;
        try
        {
            for (int m = 1; m <= options.Matches; m++)
            {
                host ??= StartHost(options, random.Next());
                var match = new MonkeyMatch(host, random, tally, options);
                bool broken = false;
                try { broken = !match.Play(onePlayer: m % 2 == 1, m); }
                catch (Exception ex)
                {
                    tally.Faults.Add($"match {m} at {host.Time:0.0} s game time: exception {ex.GetType().Name}: {ex.Message}\n    {ex.StackTrace?.Replace("\n", "\n    ")}");
                    broken = true;
                }
                // After a fault the game may be anywhere: the next match starts from a new host.
                if (broken) { tally.GameSeconds += host.Time; host.Dispose(); host = null; }
                progress?.Invoke(m);
            }
            if (host != null) tally.GameSeconds += host.Time;
        }
        finally { host?.Dispose(); }
        tally.Seconds = clock.Elapsed.TotalSeconds;
        return tally;
    }

    private static HeadlessHost StartHost(MonkeyOptions options, int seed)
    {
        var host = new HeadlessHost(options.DataDirectory, seed, options.FrameDuration);
        BanqiGame.Start(host.Engine, options.Game);
        return host;
    }
}
