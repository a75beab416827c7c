/*
 * Tests PreferencesStore against real files in a temporary folder made for each test. Obstacles
 * such as folders, links, pipes and a read-only flag make its writes, moves or reads fail. The
 * tests then compare three things: what the store still holds in memory, what Flush and
 * LastWriteError report, and what is on disk, often by opening a second store. The usual order is
 * to prepare the file, create the store, which reads it at once, then change a value and flush.
 */
using System.Diagnostics;
using System.Text.Json;
using Banqi.Engine;

namespace Banqi.Tests.Robustness;

/// <summary>The settings file under a disk that refuses: nothing the player had is lost.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private const string Saved = "{\"GameLanguage\": 2, \"SoundOn\": 1}";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-robust-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public SettingsFileTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The read-only flag is cleared first, because on Windows a read-only file would stop the
    /// folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        if (File.Exists(FilePath)) File.SetAttributes(FilePath, FileAttributes.Normal);
        Directory.Delete(_dir, true);
    }

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);
    private static readonly DateTime Now = new(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Lists the names the store tries at the fixed time Now: the first without a suffix, then -2,
    /// -3 and so on. The stamp here must agree with Now, or the folders made from these names would
    /// block nothing.
    /// </summary>
    private IEnumerable<string> AsideNames() => Enumerable.Range(1, PreferencesStore.SetAsideNames)
        .Select(n => $"{FilePath}.damaged-20261225010000" + (n == 1 ? "" : $"-{n}"));

    [Fact]
    public void A_write_that_fails_leaves_the_previous_file_whole()
    {
        File.WriteAllText(FilePath, Saved);
        var store = new PreferencesStore(_dir, _log.Add) { NewTempName = () => "blocked.tmp" };
        // The temporary file cannot be made: a folder stands in its way.
        Directory.CreateDirectory(Path.Combine(_dir, "blocked.tmp"));
        store.SetInt("SoundOn", 0);
        Assert.False(store.Flush());
        Assert.Equal(Saved, File.ReadAllText(FilePath));
        // A failed flush keeps the new value in memory, which is why the second Flush can write it
        // once the folder is gone.
        Assert.Equal(0, store.GetInt("SoundOn"));
        Directory.Delete(Path.Combine(_dir, "blocked.tmp"));
        Assert.True(store.Flush());
        Assert.Null(store.LastWriteError);
        // A new store reads from disk, so this checks the file and not the first store's memory.
        Assert.Equal(0, new PreferencesStore(_dir, _log.Add).GetInt("SoundOn"));
    }

    [Fact]
    public void A_read_only_file_is_read_and_never_replaced()
    {
        File.WriteAllText(FilePath, Saved);
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        var store = new PreferencesStore(_dir, _log.Add);
        Assert.Equal(2, store.GetInt("GameLanguage"));
        store.SetInt("GameLanguage", 0);
        Assert.False(store.Flush());
        Assert.Contains("read-only", store.LastWriteError);
        // The change holds for the session although the file keeps the old value 2.
        Assert.Equal(0, store.GetInt("GameLanguage"));
        Assert.Equal(Saved, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_overwritten_by_the_defaults()
    {
        File.WriteAllText(FilePath, "{\"GameLanguage\": 2, \"Sou");
        // Folders under every name the set-aside copy could take block the move.
        foreach (var name in AsideNames()) Directory.CreateDirectory(name);
        var store = new PreferencesStore(_dir, _log.Add, () => Now);
        // A null path means that the damaged file could not be moved. It is then still the only
        // copy of the player's settings, so the flush below has to refuse.
        Assert.Null(store.SetAsidePath);
        store.SetInt("SoundOn", 1);
        Assert.False(store.Flush());
        Assert.Contains("moved aside", store.LastWriteError);
        Assert.Equal("{\"GameLanguage\": 2, \"Sou", File.ReadAllText(FilePath));
    }

    [Fact]
    public async Task Savers_at_the_same_moment_always_leave_a_whole_file_and_the_last_one_wins()
    {
        const int writers = 4, rounds = 60;
        string padding = new('x', 20_000); // a write of some length, so that a torn one would show
        File.WriteAllText(FilePath, Saved);
        // Created after the file is written, so each store has already read GameLanguage 2 and
        // keeps it in its own saves. The check near the end relies on that.
        var stores = Enumerable.Range(0, writers).Select(_ => new PreferencesStore(_dir, _log.Add)).ToArray();
        var failures = new List<string>();
        int reads = 0;
        using var done = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                string text = File.ReadAllText(FilePath);
                reads++;
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    // The first file has no Padding yet, so a missing property is no failure.
                    // Where it is present, it must have its full length.
                    if (doc.RootElement.TryGetProperty("Padding", out var p) && p.GetString()!.Length != padding.Length) failures.Add("short padding");
                }
                catch (JsonException ex) { failures.Add($"{text.Length} bytes: {ex.Message}"); }
            }
        });
        var saves = Enumerable.Range(0, writers).Select(w => Task.Run(() =>
        {
            for (int r = 0; r < rounds; r++)
            {
                stores[w].SetString("Padding", padding);
                stores[w].SetInt("Round", r);
                stores[w].SetInt("Writer", w);
                if (!stores[w].Flush()) lock (failures) failures.Add($"writer {w} round {r}: {stores[w].LastWriteError}");
            }
        })).ToArray();
        await Task.WhenAll(saves);
        // The reader is stopped only after the writers have finished, and awaited before the
        // results are read, so that it covers the whole time of writing.
        done.Cancel();
        await reader;
        Assert.Empty(failures);
        Assert.True(reads > 10, $"only {reads} reads were made");
        var last = new PreferencesStore(_dir, _log.Add);
        // Which writer comes last is open, but each one ends with round 59, so the last file must
        // hold 59 whoever wrote it.
        Assert.Equal(rounds - 1, last.GetInt("Round"));
        Assert.Equal(2, last.GetInt("GameLanguage"));
        // The settings file must be the only entry left, which also shows that no temporary file
        // stays behind.
        Assert.Equal(FilePath, Assert.Single(Directory.GetFileSystemEntries(_dir)));
    }

    [Fact]
    public void A_link_where_the_temporary_file_goes_is_never_followed()
    {
        File.WriteAllText(FilePath, Saved);
        var elsewhere = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(elsewhere, "not the game's");
        var trap = Path.Combine(_dir, PreferencesStore.FileName + ".tmp");
        File.CreateSymbolicLink(trap, elsewhere);
        // Even under the very name of the link, the temporary file is made new and refuses it.
        var store = new PreferencesStore(_dir, _log.Add) { NewTempName = () => PreferencesStore.FileName + ".tmp" };
        store.SetInt("SoundOn", 0);
        Assert.False(store.Flush());
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Equal(Saved, File.ReadAllText(FilePath));
        // The link must still be there with its old target: the failed write may neither replace
        // nor remove it.
        Assert.Equal(elsewhere, new FileInfo(trap).LinkTarget);
        // A name of its own passes by the link.
        store.NewTempName = PreferencesStore.UniqueTempName;
        Assert.True(store.Flush());
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Equal(0, new PreferencesStore(_dir, _log.Add).GetInt("SoundOn"));
    }

    public static TheoryData<string> NotRegularFiles => new() { "fifo", "link to /dev/zero", "link to a good file", "dangling link" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task Settings_are_read_only_from_a_regular_file_anything_else_is_set_aside_as_it_is(string kind)
    {
        // The cases need mkfifo and /dev/zero, so the test returns without checking anything on
        // other systems.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var good = Path.Combine(_dir, "good.json");
        File.WriteAllText(good, Saved);
        switch (kind)
        {
            // Opening a pipe that has no writer blocks, and /dev/zero never ends. These two are
            // why the store is opened under a time limit below.
            case "fifo": Process.Start("mkfifo", FilePath).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "link to a good file": File.CreateSymbolicLink(FilePath, good); break;
            default: File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "nowhere")); break;
        }
        // Null for the pipe, which is no link. The later comparison with the set-aside entry
        // therefore holds for all four kinds.
        var link = new FileInfo(FilePath).LinkTarget;
        // A read that blocks or never ends fails here instead of holding the suite.
        var open = Task.Run(() => new PreferencesStore(_dir, _log.Add));
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        var store = await open;
        // Even the link to a good file gives the default 0 and not that file's 2: the kind of
        // entry decides, not the content behind it.
        Assert.Equal(0, store.GetInt("GameLanguage"));
        Assert.NotNull(store.SetAsidePath);
        Assert.False(store.SetAsideInPart);
        Assert.Single(_log);
        // What stood there is kept aside unchanged: the same pipe, the same link.
        var aside = new FileInfo(store.SetAsidePath!);
        Assert.Equal(link, aside.LinkTarget);
        store.SetInt("GameLanguage", 1);
        Assert.True(store.Flush());
        // The new settings file must be a file of its own. If the write had gone through the link,
        // good.json would have changed, which the last line rules out.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, new PreferencesStore(_dir, _log.Add).GetInt("GameLanguage"));
        Assert.Equal(Saved, File.ReadAllText(good));
    }
}
