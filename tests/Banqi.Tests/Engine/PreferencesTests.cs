using Banqi.Engine;

namespace Banqi.Tests.EngineLayer;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public PreferencesTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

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
        Assert.False(File.Exists(FilePath + ".tmp"));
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
        Assert.Single(_log);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(FilePath));
        store.SetInt("GameLanguage", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open().GetInt("GameLanguage"));
    }

    [Fact]
    public void An_empty_file_is_damaged_too_and_a_huge_one_is_not_parsed()
    {
        File.WriteAllText(FilePath, "");
        Assert.NotNull(Open().SetAsidePath);
        File.WriteAllText(FilePath, "{\"a\":\"" + new string('x', (int)PreferencesStore.MaxFileBytes) + "\"}");
        var store = Open();
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal("", store.GetString("a"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory_and_says_so_once()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferencesStore(blocked, _log.Add);
        store.SetInt("SoundOn", 1);
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.Equal(1, store.GetInt("SoundOn"));
        Assert.NotNull(store.LastWriteError);
        Assert.Single(_log);
    }
}
