/*
 * Checks the match statistics as counts, as JSON text and as a file, and then how the data folder
 * deals with entries that are not its own. MatchStatistics counts results and turns them into text
 * and back; StatisticsFile reads that text when it is constructed and writes it on Record and
 * Clear. The file tests therefore prepare the folder first, construct the object, and only then
 * look at its properties and at the disk. Where a set-aside name is compared, the time passed in
 * is fixed; where the written content matters, a second StatisticsFile reads it back.
 */
using Banqi.Ai;
using Banqi.Core;
using Banqi.Settings;
using Banqi.Tests.Tools;

namespace Banqi.Tests.Records;

public sealed class StatisticsTests
{
    /// <summary>
    /// Turns a string into matches of one length under one key: W is a win, L a loss and any other
    /// letter a draw.
    /// </summary>
    private static MatchStatistics Play(string key, string results, int actions = 10)
    {
        var stats = new MatchStatistics();
        foreach (char r in results)
            stats.Record(key, r switch { 'W' => MatchResult.Win, 'L' => MatchResult.Loss, _ => MatchResult.Draw }, actions);
        return stats;
    }

    [Theory]
    // key, results, wins, losses, draws, streak now, longest streak
    [InlineData("one-player-classic", "WWLWWW", 5, 1, 0, 3, 3)]        // the run goes on after a loss, from one
    [InlineData("one-player-classic", "WWWDW", 4, 0, 1, 1, 3)]         // a draw ends a run
    [InlineData("one-player-expert", "LLL", 0, 3, 0, 0, 0)]            // losses are no run of the player's
    [InlineData(MatchStatistics.TwoPlayers, "WLLLW", 2, 3, 0, 1, 3)]   // two players: Black's three wins in a row count
    [InlineData(MatchStatistics.TwoPlayers, "LLD", 0, 2, 1, 0, 2)]
    public void Results_add_up_and_the_longest_run_is_kept(string key, string results, int wins, int losses, int draws, int streak, int longest)
    {
        var line = Play(key, results)[key];
        Assert.Equal((results.Length, wins, losses, draws, longest), (line.matches, line.wins, line.losses, line.draws, line.longestStreak));
        // The two-player line keeps Black's runs as negative numbers, so only the size is
        // compared. WLLLW goes 1, -1, -2, -3, 1, which gives a longest run of 3 and a last one of
        // 1. On a one-player line losses bring the streak to 0.
        Assert.Equal(streak, Math.Abs(line.streak));
        // Each match has the default 10 actions, so the mean is 10 whatever the results.
        Assert.Equal(10, line.MeanLength);
    }

    [Fact]
    public void Modes_and_levels_are_counted_apart_and_the_text_reads_back_the_same()
    {
        var stats = new MatchStatistics();
        stats.Record(MatchStatistics.KeyFor(true, ComputerLevel.Classic), MatchResult.Win, 40);
        stats.Record(MatchStatistics.KeyFor(true, ComputerLevel.Classic), MatchResult.Loss, 61);
        stats.Record(MatchStatistics.KeyFor(true, ComputerLevel.Expert), MatchResult.Draw, 90);
        // The level does not count for two players: this Expert key must land on the plain
        // two-player line, as the check for its one loss shows.
        stats.Record(MatchStatistics.KeyFor(false, ComputerLevel.Expert), MatchResult.Loss, 30);
        // With an undo or a hint: counted apart; two players' assisted line counts Black's runs down too.
        stats.Record(MatchStatistics.KeyFor(true, ComputerLevel.Classic, assisted: true), MatchResult.Win, 50);
        stats.Record(MatchStatistics.KeyFor(false, ComputerLevel.Classic, assisted: true), MatchResult.Loss, 20);
        var again = MatchStatistics.FromJson(stats.ToJson());
        Assert.Equal(2, again["one-player-classic"].matches);
        Assert.Equal(1, again["one-player-classic-assisted"].wins);
        // Black's single win gives -1, so the sign has to survive the trip through the text.
        Assert.Equal(-1, again["two-players-assisted"].streak);
        Assert.Equal(stats.ToJson(), again.ToJson());
        // The two classic matches give (40 + 61) / 2 = 50.5. The assisted match of 50 actions
        // would change this mean if it were counted here.
        Assert.Equal(50.5, again["one-player-classic"].MeanLength);
        Assert.Equal(1, again["one-player-expert"].draws);
        Assert.Equal(1, again[MatchStatistics.TwoPlayers].losses);
        // Asking for a key that was never recorded gives an empty line, not an exception.
        Assert.Equal(0, again["one-player-unknown"].matches);
    }

    /// <summary>
    /// Whatever is wrong, the caller sees the one exception type, and no part of the text is taken
    /// over. The row without a remark has counts that add up, but claims a streak of 4 from a
    /// single match with a longest run of 1.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"lines\": {\"two-players\": {\"matches\": 2")]                         // cut short
    [InlineData("[1, 2, 3]")]                                                                            // not an object
    [InlineData("{\"lines\": {}}")]                                                                      // no version
    [InlineData("{\"version\": 9, \"lines\": {}}")]                                                      // a version not known
    [InlineData("{\"version\": 1, \"lines\": {\"two-players\": {\"matches\": 2, \"wins\": 1}}}")]        // does not add up
    [InlineData("{\"version\": 1, \"lines\": {\"two-players\": {\"matches\": -1, \"wins\": -1}}}")]      // negative
    [InlineData("{\"version\": 1, \"lines\": {\"one-player-classic\": {\"matches\": 1, \"wins\": 1, \"streak\": 4, \"longestStreak\": 1}}}")]
    [InlineData("{\"version\": 1, \"lines\": {\"two-players\": {\"matches\": \"two\"}}}")]               // a number as text
    public void A_text_that_does_not_hold_together_is_refused_whole(string text) =>
        Assert.Throws<InvalidDataException>(() => MatchStatistics.FromJson(text));

    [Fact]
    public void A_damaged_file_is_set_aside_and_the_next_result_starts_a_new_file()
    {
        using var folder = new TempFolder();
        var path = folder.File(StatisticsFile.FileName);
        File.WriteAllText(path, "{\"version\": 1, \"lines\": {\"two-");
        var log = new List<string>();
        // The time passed in becomes the suffix in the form year, month, day, hour, minute,
        // second, so a fixed time makes the name predictable.
        var file = new StatisticsFile(folder.Path, log.Add, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal(path + ".damaged-20260304050607", file.SetAsidePath);
        Assert.Equal("{\"version\": 1, \"lines\": {\"two-", File.ReadAllText(file.SetAsidePath!));
        // The damaged file is moved, not copied, which leaves its name free for the next write.
        Assert.False(File.Exists(path));
        Assert.Single(log);
        file.Record(MatchStatistics.TwoPlayers, MatchResult.Win, 12);
        // Reading the folder again shows that the new file is whole: nothing is set aside this
        // time and the win is there.
        var reread = new StatisticsFile(folder.Path, log.Add, DateTime.UtcNow);
        Assert.Null(reread.SetAsidePath);
        Assert.Equal(1, reread.Statistics[MatchStatistics.TwoPlayers].wins);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("empty")]
    [InlineData("not text")]
    public void What_is_no_file_of_ours_is_set_aside_as_it_stands_and_no_earlier_copy_is_replaced(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File(StatisticsFile.FileName);
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // This copy already holds the name that the fixed time gives, so the next one has to take
        // the ending -2.
        File.WriteAllText(path + ".damaged-20260304050607", "an earlier copy");
        var target = folder.File("elsewhere.json");
        // The link's target holds valid statistics, so the link is set aside for being a link and
        // not for what it leads to.
        File.WriteAllText(target, "{\"version\": 1, \"lines\": {}}");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(path, target); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            default: File.WriteAllBytes(path, new byte[] { 0x7b, 0xff, 0xfe, 0x7d }); break;
        }
        var file = new StatisticsFile(folder.Path, _ => { }, now);
        Assert.Equal(path + ".damaged-20260304050607-2", file.SetAsidePath);
        Assert.Equal("an earlier copy", File.ReadAllText(path + ".damaged-20260304050607"));
        // The link itself was moved. Had its target been copied, the set-aside file would have no
        // LinkTarget.
        if (kind == "link") Assert.NotNull(new FileInfo(file.SetAsidePath!).LinkTarget);
        file.Record(MatchStatistics.TwoPlayers, MatchResult.Win, 1);
        // The new file is an ordinary one, and the target still has its old text, so the result
        // was not written through the link.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{\"version\": 1, \"lines\": {}}", File.ReadAllText(target));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_never_written_over()
    {
        using var folder = new TempFolder();
        var path = folder.File(StatisticsFile.FileName);
        File.WriteAllText(path, "not json");
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // Folders stand under every name the set-aside copy could take.
        Directory.CreateDirectory($"{path}.damaged-20260304050607");
        // The first name has no number and the numbered ones begin at 2, so the loop runs from 2
        // up to and including SetAsideNames to leave none free.
        for (int n = 2; n <= Banqi.Engine.DataFile.SetAsideNames; n++) Directory.CreateDirectory($"{path}.damaged-20260304050607-{n}");
        var file = new StatisticsFile(folder.Path, _ => { }, now);
        Assert.True(file.IsDamagedInPlace);
        // The result still counts in memory, but the write is refused and shown in LastWriteError,
        // because the unread file is the only copy of what it holds.
        file.Record(MatchStatistics.TwoPlayers, MatchResult.Draw, 3);
        Assert.NotNull(file.LastWriteError);
        Assert.Equal("not json", File.ReadAllText(path));
        Assert.Equal(1, file.Statistics[MatchStatistics.TwoPlayers].draws);
    }

    /// <summary>
    /// Clearing leaves a file without lines and does not delete it, so the file's name is still
    /// expected in the folder.
    /// </summary>
    [Fact]
    public void Clearing_writes_an_empty_record()
    {
        using var folder = new TempFolder();
        var file = new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow);
        file.Record("one-player-classic", MatchResult.Win, 20);
        file.Clear();
        Assert.Empty(new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow).Statistics.Lines);
        // No temporary file is left; the lock file stays for the next writer.
        Assert.Equal(new[] { StatisticsFile.FileName, StatisticsFile.FileName + ".lock" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_data_folder_lose_no_finished_match()
    {
        using var folder = new TempFolder();
        var first = new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow);
        // The second copy reads the folder before the first writes anything.
        var second = new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow);
        first.Record(MatchStatistics.TwoPlayers, MatchResult.Win, 10);
        // The second copy's own counts are still empty here. Writing only those would lose the
        // first copy's win, so Record has to take in what the file holds by now.
        second.Record(MatchStatistics.TwoPlayers, MatchResult.Loss, 20);
        first.Record(MatchStatistics.TwoPlayers, MatchResult.Draw, 30);
        var line = new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow).Statistics[MatchStatistics.TwoPlayers];
        // One win, one loss and one draw make 3 matches, with 10 + 20 + 30 = 60 actions.
        Assert.Equal((3, 1, 1, 1, 60L), (line.matches, line.wins, line.losses, line.draws, line.actions));
        // The first copy's counts in memory include the match that the second one recorded, not
        // only its own two.
        Assert.Equal(3, first.Statistics[MatchStatistics.TwoPlayers].matches);
    }

    [Theory]
    // A key twice over: the reader cannot take it, so the file is set aside like any other it cannot take.
    [InlineData("{\"version\":1,\"lines\":{\"two-players\":{\"matches\":1,\"wins\":1},\"two-players\":{\"matches\":2,\"wins\":2}}}")]
    // Counts that add up only when their sum wraps round.
    [InlineData("{\"version\":1,\"lines\":{\"two-players\":{\"matches\":0,\"wins\":2147483647,\"losses\":2147483647,\"draws\":2}}}")]
    public void A_file_the_reader_cannot_take_is_set_aside_with_the_notice_and_clearing_works(string text)
    {
        // In the second text the sum is 2147483647 + 2147483647 + 2 = 4294967296, which is 2 to
        // the power 32 and wraps to 0 in 32 bits. That would equal its 0 matches, so the sum must
        // not be allowed to wrap.
        Assert.Throws<InvalidDataException>(() => MatchStatistics.FromJson(text));
        using var folder = new TempFolder();
        var path = folder.File(StatisticsFile.FileName);
        File.WriteAllText(path, text);
        var log = new List<string>();
        var file = new StatisticsFile(folder.Path, log.Add, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal(path + ".damaged-20260304050607", file.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(file.SetAsidePath!));
        Assert.Single(log);
        // Recording and clearing after the file was set aside shows that its name can be written
        // to again.
        file.Record(MatchStatistics.TwoPlayers, MatchResult.Win, 5);
        file.Clear();
        Assert.Empty(new StatisticsFile(folder.Path, _ => { }, DateTime.UtcNow).Statistics.Lines);
    }
}

/// <summary>A folder standing where a file of the data folder belongs is no file of ours: it is set aside, and the saves work again.</summary>
public sealed class FolderInPlaceTests
{
    [Theory]
    [InlineData(StatisticsFile.FileName)]
    [InlineData(SavedMatchFile.FileName)]
    public void A_folder_under_a_file_name_is_set_aside_and_saving_works(string name)
    {
        using var folder = new TempFolder();
        var path = folder.File(name);
        Directory.CreateDirectory(path);
        // A file inside shows later that the folder was moved with its contents and not emptied or
        // replaced.
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var log = new List<string>();
        string? aside;
        // The two kinds of file have classes of their own, so each branch opens and saves in its
        // own way; the checks after the branches are the same for both.
        if (name == StatisticsFile.FileName)
        {
            var file = new StatisticsFile(folder.Path, log.Add, now);
            aside = file.SetAsidePath;
            file.Record(MatchStatistics.TwoPlayers, MatchResult.Win, 3);
            Assert.Null(file.LastWriteError);
        }
        else
        {
            var file = new SavedMatchFile(folder.Path, log.Add, now);
            Assert.Null(file.Match);
            aside = file.SetAsidePath;
            Assert.True(file.Save(SavedMatch.FromJson(Banqi.Tests.Rewind.SavedMatchTests.Valid)));
        }
        Assert.Equal(path + ".damaged-20260304050607", aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside!, "inside.txt")));
        // File.Exists is false for a folder, so this holds only if an ordinary file now stands
        // under the name.
        Assert.True(File.Exists(path));
        Assert.Contains(log, l => l.Contains("folder"));
    }
}

/// <summary>Temporary files left by writes a kill cut short: our own, older than this run, are cleared away at the start.</summary>
public sealed class StaleTempTests
{
    [Fact]
    public void Only_our_own_temporary_files_from_before_this_run_are_removed()
    {
        using var folder = new TempFolder();
        // Taken once, before any file is written, so that the ages and the call below measure from
        // the same moment.
        var started = DateTime.UtcNow;
        // Writes a file and then sets its time, in that order because writing would set the time
        // anew. A negative age lies after the start: -0.01 hours is 36 seconds later.
        string Temp(string name, double ageHours)
        {
            var path = folder.File(name);
            File.WriteAllText(path, "half a write");
            File.SetLastWriteTimeUtc(path, started.AddHours(-ageHours));
            return path;
        }
        // Kept in a variable so that a stale name and a kept one can share it: they differ only in
        // the case of its letters, and only the lower-case form counts as ours.
        var hex = Guid.NewGuid().ToString("N");
        var stale = new[] { Temp($"match.json.{hex}.tmp", 2), Temp($"statistics.json.{Guid.NewGuid():N}.tmp", 30), Temp($"preferences.json.{Guid.NewGuid():N}.tmp", 1) };
        var kept = new[]
        {
            Temp($"match.json.{Guid.NewGuid():N}.tmp", -0.01),       // written during this run: perhaps a write in progress
            Temp("notes.tmp", 5),                                     // not named as ours
            Temp($"match.json.{hex.ToUpperInvariant()}.tmp", 5),      // not named as ours either
            Temp("match.json", 5),
        };
        // The returned count must match the three stale files, and the checks after it show that
        // those and no others are gone.
        Assert.Equal(3, Banqi.Engine.DataFile.RemoveStaleTemps(folder.Path, started));
        Assert.All(stale, p => Assert.False(File.Exists(p)));
        Assert.All(kept, p => Assert.True(File.Exists(p)));
    }
}
