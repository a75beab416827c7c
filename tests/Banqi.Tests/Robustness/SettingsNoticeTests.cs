/*
 * Puts a settings folder into a bad state, starts the menu over it and checks what the player is
 * told and what is left on disk. The folder has to be prepared before the menu starts, because the
 * preferences are read from it as the game comes up. The tests then act through clicks and frames,
 * look the notice up in the running scene, and compare its text with the files. The folder is
 * shared by the test and the host, and is deleted when the test object is disposed.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using Banqi.Ui;

namespace Banqi.Tests.Robustness;

[Collection(EngineCollection.Name)]
public sealed class SettingsNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each case, so the rows of a theory get separate folders
    /// and cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-notice-" + Guid.NewGuid().ToString("N"));

    public SettingsNoticeTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    /// <summary>
    /// Searches the current engine at each call, so after a scene load it must be called again; a
    /// reference kept from before belongs to the old scene.
    /// </summary>
    private static Notice Notice() => Engine.Engine.Current.FindObjectOfType<Notice>()!;

    [Theory]
    [InlineData(SystemLanguage.English, "set aside as preferences.json.damaged-")]
    [InlineData(SystemLanguage.ChineseTraditional, "設定檔已損壞，原檔已另存為 preferences.json.damaged-")]
    [InlineData(SystemLanguage.ChineseSimplified, "设置文件已损坏，原文件已另存为 preferences.json.damaged-")]
    public void A_damaged_file_is_told_in_the_players_language_and_the_notice_goes_when_clicked(SystemLanguage language, string expected)
    {
        // The text breaks off inside a key, so it is not valid JSON although its first pair is
        // complete. That pair asks for language 1, yet the English row expects English: the
        // device's language decides, not what can be salvaged.
        File.WriteAllText(FilePath, "{\"GameLanguage\": 1, \"Sou");
        using var host = MenuDriver.Start(_dir, before: h => h.Platform.Device.SystemLanguage = language);
        host.Frame();
        var notice = Notice();
        Assert.True(notice.IsShown);
        Assert.Equal(SettingsNotice.DamagedKey, notice.Key);
        Assert.Contains(expected, notice.text.Text);
        host.Click(notice.box);
        Assert.False(notice.IsShown);
        // Once told, not again when the menu is built anew.
        host.Engine.Scenes.LoadNow("MainScene");
        host.RunFrames(3);
        Assert.False(Notice().IsShown);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_the_settings_still_change_and_the_notice_times_out()
    {
        // No settings file can be put in place: a folder stands under its name.
        Directory.CreateDirectory(Path.Combine(FilePath, "in the way"));
        using var host = MenuDriver.Start(_dir);
        host.Click("Options");
        // Read before the click rather than assumed, so the checks below are about the switch
        // having flipped.
        bool soundWas = GameState.share.IsSoundOn;
        host.Click("Sound");
        host.Frame();
        Assert.Equal(!soundWas, GameState.share.IsSoundOn);
        var notice = Notice();
        Assert.True(notice.IsShown);
        Assert.Equal($"Settings cannot be saved: {_dir} is not writable. Your changes last until you close the game.", notice.text.Text);
        // Inside this class the bare name Notice means the lookup method, so the type is written
        // in full. Half a second past the limit leaves room for frame steps.
        host.RunSeconds(Banqi.Ui.Notice.ShowSeconds + 0.5);
        Assert.False(notice.IsShown);
        Assert.Equal(!soundWas, GameState.share.IsSoundOn);
    }

    [Fact]
    public void A_read_only_file_is_read_named_in_the_notice_and_left_as_it_was()
    {
        // A stored 0 means sound on, so the click below turns it off. Saving that would change the
        // text, which is why finding the same text afterwards shows that nothing was written.
        const string saved = "{\"GameInitialized\": 1, \"GameLanguage\": 0, \"SoundOn\": 0}";
        File.WriteAllText(FilePath, saved);
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        // The attribute must be cleared even when an assertion fails, since Dispose deletes the
        // folder and a read-only file can block that on some platforms.
        try
        {
            using var host = MenuDriver.Start(_dir);
            Assert.True(GameState.share.IsSoundOn);
            host.Click("Options");
            host.Click("Sound");
            host.Frame();
            Assert.False(GameState.share.IsSoundOn);
            Assert.Contains($"Settings cannot be saved: {FilePath} is not writable.", Notice().text.Text);
            Assert.Equal(saved, File.ReadAllText(FilePath));
        }
        finally { File.SetAttributes(FilePath, FileAttributes.Normal); }
    }

    [Fact]
    public void A_sound_file_shows_no_notice()
    {
        // The folder is still empty, so starting without a file and then saving a first one must
        // both stay silent.
        using var host = MenuDriver.Start(_dir);
        host.Click("Options");
        host.Click("Sound");
        host.RunFrames(3);
        Assert.False(Notice().IsShown);
    }

    [Fact]
    public void A_file_with_a_value_of_the_wrong_kind_is_copied_aside_and_the_rest_is_kept()
    {
        // The language is a string where a number belongs, while the other entries are well
        // formed. The check value 5 serves as a marker to look for after the file is rewritten.
        const string saved = "{\"GameInitialized\": 1, \"GameLanguage\": \"2\", \"MusicOn\": 1, \"MusicOn-check\": 5}";
        File.WriteAllText(FilePath, saved);
        using var host = MenuDriver.Start(_dir, before: h => h.Platform.Device.SystemLanguage = SystemLanguage.ChineseSimplified);
        host.Frame();
        // Not a first run: the language that cannot be read is English, not the system's.
        Assert.Equal(0, GameState.share.language);
        var notice = Notice();
        Assert.Equal(SettingsNotice.PartlyDamagedKey, notice.Key);
        var copy = Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        Assert.Contains(Path.GetFileName(copy), notice.text.Text);
        Assert.Equal(saved, File.ReadAllText(copy));
        host.Click("Options");
        host.Click("Sound");
        // Compared again after a save, because the rewrite of the settings must not touch the
        // copy.
        Assert.Equal(saved, File.ReadAllText(copy));
        Assert.Contains("\"MusicOn-check\": 5", File.ReadAllText(FilePath));
    }
}
