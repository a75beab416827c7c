using System.Diagnostics;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Tests.Desktop;
using Banqi.Tests.Tools;

namespace Banqi.Tests.Rewind;

/// <summary>
/// The whole game under the input monkey (which plays and ends matches as a player would; self-play
/// runs keep nothing) killed outright (no quit callbacks) at moments of no choosing, while it writes the kept
/// match after every action and the statistics after every match: each file is then absent, the
/// old content or the new, and always reads.
/// </summary>
public sealed class KillTests
{
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    [Fact]
    public void The_kept_match_and_the_statistics_survive_a_kill_at_any_moment()
    {
        using var folder = new TempFolder();
        var random = new Random(4);
        int sawMatch = 0, sawStatistics = 0;
        for (int run = 0; run < 4; run++)
        {
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { RepoPaths.DesktopDll, "monkey", "--matches", "500", "--seed", (run + 1).ToString(), "--data-dir", folder.Path })
                start.ArgumentList.Add(a);
            var match = folder.File(SavedMatchFile.FileName);
            var written = File.Exists(match) ? File.GetLastWriteTimeUtc(match) : DateTime.MinValue;
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            // The kill falls at a moment of no choosing once this run plays: a start-up slowed by a
            // busy machine must not use up the time before it.
            var playing = Stopwatch.StartNew();
            while (playing.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited
                   && (!File.Exists(match) || File.GetLastWriteTimeUtc(match) == written))
                Thread.Sleep(20);
            Thread.Sleep(random.Next(300, 2500));
            process.Kill();
            Assert.True(process.WaitForExit(10_000));
            if (File.Exists(match))
            {
                sawMatch++;
                SavedMatch.FromJson(File.ReadAllText(match));
            }
            var statistics = folder.File(StatisticsFile.FileName);
            if (File.Exists(statistics))
            {
                sawStatistics++;
                MatchStatistics.FromJson(File.ReadAllText(statistics));
            }
            Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        }
        // The kills did fall while matches were being played and counted.
        Assert.True(sawMatch > 0 && sawStatistics > 0, $"match.json seen {sawMatch} times, statistics.json {sawStatistics}");
    }
}
