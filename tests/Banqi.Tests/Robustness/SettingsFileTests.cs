using Banqi.Engine;

namespace Banqi.Tests.Robustness;

/// <summary>The settings file under a disk that refuses: nothing the player had is lost.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private const string Saved = "{\"GameLanguage\": 2, \"SoundOn\": 1}";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-robust-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public SettingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (File.Exists(FilePath)) File.SetAttributes(FilePath, FileAttributes.Normal);
        Directory.Delete(_dir, true);
    }

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    [Fact]
    public void A_write_that_fails_leaves_the_previous_file_whole()
    {
        File.WriteAllText(FilePath, Saved);
        var store = new PreferencesStore(_dir, _log.Add);
        // The temporary file cannot be made: a folder stands in its way.
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("SoundOn", 0);
        Assert.False(store.Flush());
        Assert.Equal(Saved, File.ReadAllText(FilePath));
        Assert.Equal(0, store.GetInt("SoundOn"));
        Directory.Delete(FilePath + ".tmp");
        Assert.True(store.Flush());
        Assert.Null(store.LastWriteError);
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
        Assert.Equal(0, store.GetInt("GameLanguage"));
        Assert.Equal(Saved, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_overwritten_by_the_defaults()
    {
        File.WriteAllText(FilePath, "{\"GameLanguage\": 2, \"Sou");
        // Folders under every name the set-aside copy could take in the next seconds block the move.
        var now = DateTime.UtcNow;
        for (int s = -1; s < 30; s++) Directory.CreateDirectory($"{FilePath}.damaged-{now.AddSeconds(s):yyyyMMddHHmmss}");
        var store = new PreferencesStore(_dir, _log.Add);
        Assert.Null(store.SetAsidePath);
        store.SetInt("SoundOn", 1);
        Assert.False(store.Flush());
        Assert.Contains("moved aside", store.LastWriteError);
        Assert.Equal("{\"GameLanguage\": 2, \"Sou", File.ReadAllText(FilePath));
    }
}
