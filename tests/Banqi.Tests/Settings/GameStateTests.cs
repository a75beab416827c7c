/*
 * Checks how the language and the sound and music switches are read, stored and defended by check
 * values. GameState.share creates its object on first use and reads the preferences then, so a
 * test sets the device and the stored keys before touching it. To have the keys read again within
 * one host, a test calls Destory and asks for share anew; a new host also brings a new one. What
 * reached the disk is read through a separate store.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;

namespace Banqi.Tests.Settings;

[Collection(EngineCollection.Name)]
public sealed class GameStateTests
{
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, 2, "Chinese-S")]
    [InlineData(SystemLanguage.ChineseTraditional, 1, "Chinese-T")]
    [InlineData(SystemLanguage.Chinese, 0, "English")] // a Chinese without a script is not guessed
    [InlineData(SystemLanguage.English, 0, "English")]
    [InlineData(SystemLanguage.Other, 0, "English")]
    public void First_run_takes_the_system_language_and_stores_it(SystemLanguage system, int number, string name)
    {
        using var host = new HeadlessHost();
        // Must be set before the first use of share, which is when a first run picks its language.
        host.Platform.Device.SystemLanguage = system;
        var state = GameState.share;
        Assert.Equal(number, state.language);
        Assert.Equal(name, Loc.Language);
        Assert.Equal(number, StoredOnDisk(host, GameState.LanguageKey));
        Assert.Equal(1, Prefs.GetInt(GameState.InitializedKey));
    }

    [Theory]
    [InlineData(7, 0, "English")]    // out of range reads as English
    [InlineData(-1, 0, "English")]
    [InlineData(1, 1, "Chinese-T")]  // a stored choice outlives a change of the system language
    public void A_later_run_keeps_the_stored_language(int stored, int number, string name)
    {
        using var host = new HeadlessHost();
        host.Platform.Device.SystemLanguage = SystemLanguage.ChineseSimplified;
        // Marks the folder as used before, so the stored language counts and the system's
        // Simplified Chinese is ignored.
        Prefs.SetInt(GameState.InitializedKey, 1);
        Prefs.SetInt(GameState.LanguageKey, stored);
        Assert.Equal(number, GameState.share.language);
        Assert.Equal(name, Loc.Language);
        // An out-of-range number is read as English but not corrected in the store: a stored 7
        // gives language 0 and stays 7.
        Assert.Equal(stored, Prefs.GetInt(GameState.LanguageKey));
    }

    /// <summary>
    /// The state of the stored switch: neither key written, a value with its right check, or a
    /// value whose check is one too high.
    /// </summary>
    public enum Check { Absent, Matching, Wrong }

    [Theory]
    [InlineData(Check.Absent, 0, true)]
    [InlineData(Check.Matching, 1, false)]
    [InlineData(Check.Matching, 0, true)]
    [InlineData(Check.Wrong, 1, true)]   // edited by hand: the default
    [InlineData(Check.Matching, 5, false)] // any other non-zero value that passes means off
    public void Stored_switches_count_only_with_their_check_value(Check check, int stored, bool on)
    {
        using var host = new HeadlessHost();
        // Needed for its CalculateChecksum, whose result depends on the device and so cannot be
        // written into the test data.
        var probe = GameState.share;
        if (check != Check.Absent)
        {
            Prefs.SetInt(GameState.SoundKey, stored);
            Prefs.SetInt(GameState.SoundKey + "-check", probe.CalculateChecksum(stored, GameState.SoundKey) + (check == Check.Wrong ? 1 : 0));
        }
        // The probe read its switches before the keys were written, so it has to go before share
        // can take them in.
        probe.Destory();
        Assert.Equal(on, GameState.share.IsSoundOn);
        // No music key was written, so music keeps its default whatever happens to the sound
        // switch.
        Assert.True(GameState.share.IsMusicOn);
    }

    /// <summary>
    /// The check value depends on the device's name, or on its model when the name is unknown. In
    /// the third row the first device is named Alpha and the second has the model Alpha, so the
    /// checks agree; in the last row M1 and M2 differ, so the stored "off" is dropped.
    /// </summary>
    [Theory]
    [InlineData("Alpha", "X", "Alpha", "Y", false)]     // same device: the stored "off" holds
    [InlineData("Alpha", "X", "Beta", "X", true)]       // copied to another device: default on
    [InlineData("Alpha", "X", "<unknown>", "Alpha", false)] // a name it cannot tell: the model stands in
    [InlineData("<unknown>", "M1", "<unknown>", "M2", true)]
    public void Switches_written_on_one_device_read_as_defaults_on_another(string name1, string model1, string name2, string model2, bool onAfter)
    {
        string dir = Path.Combine(Path.GetTempPath(), "banqi-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is closed before the second opens the same folder, so the second can
            // know the switches from disk alone.
            using (var first = new HeadlessHost(dir))
            {
                first.Platform.Device.DeviceName = name1;
                first.Platform.Device.DeviceModel = model1;
                GameState.share.IsSoundOn = false;
                GameState.share.IsMusicOn = false;
            }
            using var second = new HeadlessHost(dir);
            second.Platform.Device.DeviceName = name2;
            second.Platform.Device.DeviceModel = model2;
            Assert.Equal(onAfter, GameState.share.IsSoundOn);
            Assert.Equal(onAfter, GameState.share.IsMusicOn);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Switching_writes_the_value_and_its_check_to_disk_at_once()
    {
        using var host = new HeadlessHost();
        var state = GameState.share;
        // The stored number is the reverse of the property: off is written as 1, on as 0. Reading
        // the disk right after the change would expose a write put off until later.
        state.IsMusicOn = false;
        Assert.Equal(1, StoredOnDisk(host, GameState.MusicKey));
        Assert.Equal(state.CalculateChecksum(1, GameState.MusicKey), StoredOnDisk(host, GameState.MusicKey + "-check"));
        state.IsMusicOn = true;
        Assert.Equal(0, StoredOnDisk(host, GameState.MusicKey));
        Assert.Equal(state.CalculateChecksum(0, GameState.MusicKey), StoredOnDisk(host, GameState.MusicKey + "-check"));
    }

    [Fact]
    public void Destory_gives_a_fresh_store_that_reads_everything_again()
    {
        using var host = new HeadlessHost();
        var old = GameState.share;
        // Unlike the language and the sound switch, the game mode is not stored, so it is back at
        // 0 in the fresh object.
        old.currentGameMode = 2;
        old.SaveGameLanguage(2);
        old.IsSoundOn = false;
        old.Destory();
        var fresh = GameState.share;
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.currentGameMode);
        Assert.Equal(2, fresh.language);
        Assert.False(fresh.IsSoundOn);
        // The old object is destroyed in the course of a frame, so it is checked after one. Its
        // end must not take the fresh object out of share, which the last line checks.
        host.Frame();
        Assert.False(old.gameObject.IsAlive);
        Assert.Same(fresh, GameState.share);
    }

    [Fact]
    public void Each_host_starts_with_its_own_store_and_device_manager()
    {
        // Kept beyond its host's life on purpose, to compare it with what the next host hands out.
        GameState first;
        using (new HeadlessHost()) first = GameState.share;
        using var host = new HeadlessHost();
        Assert.NotSame(first, GameState.share);
        Assert.NotNull(host.Engine.Find(Banqi.Device.DeviceCallManager.ObjectName));
    }

    /// <summary>
    /// Opens a new store on the host's folder, so the answer comes from the file and not from
    /// values held in memory. A missing key gives int.MinValue, which none of the tests expects.
    /// </summary>
    private static int StoredOnDisk(HeadlessHost host, string key) =>
        new PreferencesStore(host.DataDirectory, _ => { }).GetInt(key, int.MinValue);
}
