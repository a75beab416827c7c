/*
 * Walks through the menus into a match and back as a player would, and checks that choices
 * survive. The long test uses one data folder for two hosts in turn: the first changes language
 * and sound, the second must start with them. In between it checks the scene order and timing, the
 * values in the running preferences, and the values on disk. The other test follows the two-player
 * button to the game mode it sets.
 */
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// A fresh folder name for each test instance keeps settings from leaking between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_player_goes_round_the_whole_flow_and_finds_the_settings_kept()
    {
        // Held without using because the test disposes this host halfway, before the second one
        // opens the same folder.
        var host = MenuDriver.Start(_data);
        var loads = new List<(string Scene, long Frame)>();
        // Subscribed after the start, so the first load of the main scene is not in the list and
        // loads[0] is the rule screen.
        host.Engine.Scenes.Loaded += name => loads.Add((name, host.Engine.Clock.FrameCount));
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.CurrentName);
        Assert.True(MenuDriver.IsShown("English Title"));

        host.Click("Options");
        host.Click("Language");
        host.Click("Chinese-T");
        Assert.Equal("Chinese-T", host.Engine.Localization.CurrentLanguage);
        // The stored number stands for the language: 1 is Chinese-T, and 0 is English.
        Assert.Equal(1, host.Engine.Prefs.GetInt(GameState.LanguageKey));
        Assert.False(MenuDriver.IsShown("English Title"));
        Assert.True(MenuDriver.IsShown("Main Menu"));

        host.Click("Options");
        Assert.Equal("音效：開", MenuDriver.CaptionText("Sound"));
        host.Click("Sound");
        Assert.Equal("音效：關", MenuDriver.CaptionText("Sound"));
        Assert.Equal(1, host.Engine.Prefs.GetInt(GameState.SoundKey));
        // Each protected setting has a checksum stored under its key plus a suffix; changing the
        // value without it would break the pair.
        Assert.Equal(GameState.share.CalculateChecksum(1, GameState.SoundKey), host.Engine.Prefs.GetInt(GameState.SoundKey + GameState.CheckSuffix));
        // A second store reads the folder while the game still runs, which proves that the
        // settings are written at once and not on exit.
        var onDisk = new PreferencesStore(_data, _ => { });
        Assert.Equal(1, onDisk.GetInt(GameState.SoundKey));
        Assert.Equal(1, onDisk.GetInt(GameState.LanguageKey));
        host.Click("Back");

        host.Click("One Player");
        Assert.Equal(SceneCatalog.Rule, host.Engine.Scenes.CurrentName);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.CurrentName == SceneCatalog.Game, 10));
        // The rule screen starts on its first frame and leaves 3 s (180 frames) later.
        Assert.Equal([SceneCatalog.Rule, SceneCatalog.Game], loads.Select(l => l.Scene));
        Assert.Equal(1 + 180, loads[1].Frame - loads[0].Frame);
        Assert.Equal(0, GameState.share.currentGameMode);

        QuitMatch(host);
        Assert.Equal(SceneCatalog.Main, host.Engine.Scenes.CurrentName);
        Assert.True(MenuDriver.IsShown("Main Menu"));
        Assert.False(MenuDriver.IsShown("English Title"));
        // Reads the first label in the button's parent panel, its heading, to show that the
        // language also holds after coming back from a match.
        Assert.Equal("選擇模式", MenuDriver.Button("One Player").gameObject.Parent!.GetComponentInChildren<Label>()!.Text);
        host.Click("Options");
        Assert.Equal("音效：關", MenuDriver.CaptionText("Sound"));
        Assert.Equal("音樂：開", MenuDriver.CaptionText("Music"));

        // No orderly quit: what the player set must already be on disk.
        host.Dispose();
        using var again = MenuDriver.Start(_data);
        Assert.Equal("Chinese-T", again.Engine.Localization.CurrentLanguage);
        Assert.False(MenuDriver.IsShown("English Title"));
        Assert.False(GameState.share.IsSoundOn);
        Assert.True(GameState.share.IsMusicOn);
    }

    [Fact]
    public void The_two_player_button_leads_through_the_rules_to_a_two_player_match()
    {
        using var host = MenuDriver.Start();
        host.Click("Two Players");
        Assert.Equal(SceneCatalog.Rule, host.Engine.Scenes.CurrentName);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.CurrentName == SceneCatalog.Game, 10));
        // Mode 2 is the two-player match; the One Player button gives 0.
        Assert.Equal(2, GameState.share.currentGameMode);
    }

    private static void QuitMatch(HeadlessHost host)
    {
        // The quit button can be found only once the option panel is open, since the driver looks
        // for active buttons alone.
        host.Click("Option Button");
        host.Click("Quit Button");
    }
}
