/*
 * Starts the menus headless and checks how they react to window shape, language, settings and the
 * back key. MenuDriver starts the game and finds controls by object name, counting only what is
 * active, so the same calls prove both that a panel is open and that another is closed. Several
 * tests also compare the screen with GameState or the stored preferences, which must agree with
 * it.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class MainMenuTests
{
    /// <summary>
    /// The rows fix three steps by aspect: 740 from 1.6 upward, 900 at 1.5 and 1.33, and 1180 for a
    /// square.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 900f)]   // 4:3 is narrow
    [InlineData(1440, 960, 900f)]   // 3:2 is narrow
    [InlineData(1280, 800, 740f)]   // 16:10 keeps the scene's height
    [InlineData(1920, 1080, 740f)]  // 16:9 keeps the scene's height
    [InlineData(1000, 1000, 1180f)] // square: taller still, so the panels stay on screen
    public void The_design_height_follows_the_aspect(int width, int height, float expected)
    {
        using var host = MenuDriver.Start(width: width, height: height, fullScreen: true);
        var root = host.Engine.FindObjectOfType<MainMenuUI>()!.root!;
        Assert.Equal(expected, root.DesignHeight, 2);
        // A taller design also makes the visible width larger in design units, and that width must
        // not drop below the minimum the panels need. The half unit covers rounding.
        Assert.True(root.DesignWidth(width, height) >= DesignHeightFit.MinDesignWidth - 0.5f);
    }

    [Fact]
    public void A_window_made_narrow_later_gets_the_narrow_design_height()
    {
        using var host = MenuDriver.Start(width: 1920, height: 1080, fullScreen: true);
        // Turns 16:9 into 4:3 (1200 x 900) after the start; the next frame has to notice the
        // change by itself.
        host.Platform.Screen.Width = 1200;
        host.Platform.Screen.Height = 900;
        host.Frame();
        Assert.Equal(900f, host.Engine.FindObjectOfType<MainMenuUI>()!.root!.DesignHeight);
    }

    [Fact]
    public void Choosing_English_again_shows_the_English_title_and_marks_the_language()
    {
        // The device language is set before the start because the first language is taken from it
        // when nothing is stored.
        using var host = MenuDriver.Start(before: h => h.Platform.Device.SystemLanguage = SystemLanguage.ChineseSimplified);
        Assert.Equal("Chinese-S", host.Engine.Localization.CurrentLanguage);
        Assert.False(MenuDriver.IsShown("English Title"));

        host.Click("Options");
        host.Click("Language");
        // The accent sprite marks the language in use, and the others keep the plain one.
        Assert.Equal(UiKit.ButtonAccentTexture, MenuDriver.Button("Chinese-S").NormalSprite);
        Assert.Equal(UiKit.ButtonTexture, MenuDriver.Button("English").NormalSprite);
        host.Click("English");
        Assert.True(MenuDriver.IsShown("English Title"));
        Assert.True(MenuDriver.IsShown("Main Menu"));
        Assert.False(MenuDriver.IsShown("Language Menu"));
        // English is stored as 0, which GetInt may also return for a key never written, so the
        // checks on the title and panel above carry the proof.
        Assert.Equal(0, host.Engine.Prefs.GetInt(GameState.LanguageKey));
        Assert.Equal("One Player", MenuDriver.CaptionText("One Player"));
    }

    [Fact]
    public void The_option_panel_shows_settings_changed_while_it_was_closed()
    {
        using var host = MenuDriver.Start();
        host.Click("Options");
        Assert.Equal("Music: On", MenuDriver.CaptionText("Music"));
        host.Click("Back");
        // Changes the setting behind the closed panel's back, so a caption built only once would
        // still read "On".
        GameState.share.IsMusicOn = false;
        host.Click("Options");
        Assert.Equal("Music: Off", MenuDriver.CaptionText("Music"));
        host.Click("Music");
        Assert.True(GameState.share.IsMusicOn);
        Assert.Equal("Music: On", MenuDriver.CaptionText("Music"));
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_menus()
    {
        using var host = MenuDriver.Start();
        host.Click("Options");
        host.PressKey(Key.Back);
        Assert.True(MenuDriver.IsShown("Option Menu"));
        host.Click("Back");
        Assert.True(MenuDriver.IsShown("Main Menu"));
        Assert.False(MenuDriver.IsShown("Option Menu"));
    }

    [Fact]
    public void Store_links_are_left_out_where_no_store_can_open_them()
    {
        using var host = MenuDriver.Start();
        Assert.False(MenuDriver.IsShown("More Games"));
        Assert.False(MenuDriver.IsShown("Other Game"));
        host.Click("Options");
        Assert.False(MenuDriver.IsShown("More Games"));
        // The stack closes the gap: Back follows the privacy-policy row directly.
        var policy = MenuDriver.Button("Privacy Policy").Layout();
        var back = MenuDriver.Button("Back").Layout();
        // Y grows downward. A gap below 0 would be an overlap, and one above 40 would leave the
        // hole of a hidden row.
        Assert.InRange(back.Y - (policy.Y + policy.Height), 0, 40);
    }
}
