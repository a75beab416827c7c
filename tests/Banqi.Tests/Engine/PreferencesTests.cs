/*
 * Checks how PreferencesStore keeps settings in a folder: values live in memory until Flush writes
 * them, and a new store on the same folder reads them back. A file that can't be parsed, is too
 * large or holds a value of the wrong kind is kept under another name, and the message goes to the
 * log callback. Each test writes a file or sets values, opens a store through Open, and then looks
 * at the store, the folder and _log.
 */
using Banqi.Engine;

namespace Banqi.Tests.EngineLayer;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case its own
    /// folder and files left by one can't change another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives what the stores report. It is shared by every store a test opens, so a count of its
    /// lines covers them together.
    /// </summary>
    private readonly List<string> _log = new();

    public PreferencesTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Opening again on the same folder plays the part of a restart: the new store knows only what
    /// reached the disk.
    /// </summary>
    private PreferencesStore Open() => new(_dir, _log.Add);
    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_text()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("SoundOn"));
        Assert.Equal("", store.GetString("SpecialTime-0"));
    }

    [Fact]
    public void Values_reach_the_disk_only_on_flush_and_come_back()
    {
        var store = Open();
        store.SetInt("GameLanguage", 2);
        store.SetString("SpecialTime-0", "2026-01-01T10:30:00.0000000Z");
        Assert.False(File.Exists(FilePath));
        Assert.True(store.Flush());
        // The temporary file of the flush is gone: only the settings file stands in the folder.
        Assert.Equal(FilePath, Assert.Single(Directory.GetFileSystemEntries(_dir)));
        var again = Open();
        Assert.Equal(2, again.GetInt("GameLanguage"));
        Assert.Equal("2026-01-01T10:30:00.0000000Z", again.GetString("SpecialTime-0"));
    }

    [Theory]
    [InlineData("{\"GameLanguage\": 1, \"SoundOn\"")]   // truncated
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_damaged_file_is_set_aside_reported_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = Open();
        Assert.Equal(0, store.GetInt("GameLanguage"));
        // Counted before the second Open below, so the single line belongs to the first load and
        // the read after it.
        Assert.Single(_log);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(FilePath));
        store.SetInt("GameLanguage", 1);
        // The damaged file has been moved away by now, so this flush creates a new one at the
        // usual path, which the next store reads normally.
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt("GameLanguage"));
    }

    [Fact]
    public void An_empty_file_is_damaged_too_and_a_huge_one_is_not_parsed()
    {
        File.WriteAllText(FilePath, "");
        Assert.NotNull(Open().SetAsidePath);
        // This is valid JSON, but the 8 characters around the x's take it past MaxFileBytes. The
        // empty result for "a" therefore comes from the size and not from bad syntax.
        File.WriteAllText(FilePath, "{\"a\":\"" + new string('x', (int)PreferencesStore.MaxFileBytes) + "\"}");
        var store = Open();
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal("", store.GetString("a"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory_and_says_so_once()
    {
        // A file stands where the store expects its folder, so nothing can be written beneath it,
        // whatever rights the test runs with.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferencesStore(blocked, _log.Add);
        store.SetInt("SoundOn", 1);
        Assert.False(store.Flush());
        // The second failure must return false again without adding a line to the log.
        Assert.False(store.Flush());
        Assert.Equal(1, store.GetInt("SoundOn"));
        Assert.NotNull(store.LastWriteError);
        Assert.Single(_log);
    }

    /// <summary>
    /// Each case pairs one unusable value with a good SoundOn, to show that only the bad one is
    /// lost. 3000000000 is a whole number but exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"GameInitialized\": true, \"SoundOn\": 1}", "GameInitialized")]
    [InlineData("{\"GameInitialized\": 1.5, \"SoundOn\": 1}", "GameInitialized")]
    [InlineData("{\"GameInitialized\": 3000000000, \"SoundOn\": 1}", "GameInitialized")]
    [InlineData("{\"GameLanguage\": \"1\", \"SoundOn\": 1}", "GameLanguage")]
    [InlineData("{\"SpecialTime-0\": 7, \"SoundOn\": 1}", "SpecialTime-0")]
    public void A_value_of_the_wrong_kind_keeps_a_copy_of_the_file_before_it_is_rewritten(string content, string key)
    {
        File.WriteAllText(FilePath, content);
        var store = Open();
        // Read as the game reads it: numbers, but the ad times as text.
        if (key.StartsWith("SpecialTime")) Assert.Equal("", store.GetString(key)); else Assert.Equal(0, store.GetInt(key));
        Assert.True(store.SetAsideInPart);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.Single(_log);
        // The values that could be read are kept, and the file may now be rewritten.
        Assert.Equal(1, store.GetInt("SoundOn"));
        // Writing the bad key again is the step that would destroy the old value on disk, so the
        // copy is compared once more after the flush.
        store.SetInt(key, 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt(key));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void Values_of_either_kind_read_as_written_keep_no_copy()
    {
        File.WriteAllText(FilePath, "{\"GameLanguage\": 1, \"SpecialTime-0\": \"2026-01-01T10:30:00.0000000Z\"}");
        var store = Open();
        Assert.Equal(1, store.GetInt("GameLanguage"));
        Assert.NotEqual("", store.GetString("SpecialTime-0"));
        // A kind changed in the session is the game's own doing, not damage.
        store.SetString("GameLanguage", "x");
        Assert.Equal(0, store.GetInt("GameLanguage"));
        Assert.Null(store.SetAsidePath);
        Assert.Empty(_log);
    }

    [Fact]
    public void Damaged_files_set_aside_within_one_second_never_replace_one_another()
    {
        // With the clock held still, all three copies get the same time stamp, so something after
        // the stamp has to keep their names apart.
        var now = new DateTime(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc);
        var copies = new List<string>();
        foreach (var content in new[] { "first damaged", "second damaged", "{\"GameLanguage\": \"third\"}" })
        {
            File.WriteAllText(FilePath, content);
            var store = new PreferencesStore(_dir, _log.Add, () => now);
            // The third content is valid JSON with only a value of the wrong kind, so that key is
            // read before SetAsidePath is taken.
            store.GetInt("GameLanguage");
            copies.Add(store.SetAsidePath!);
        }
        Assert.Equal(3, copies.Distinct().Count());
        Assert.Equal(new[] { "first damaged", "second damaged", "{\"GameLanguage\": \"third\"}" }, copies.Select(File.ReadAllText));
        Assert.All(copies, c => Assert.StartsWith(FilePath + ".damaged-20261225010000", c));
    }
}
