/*
 * Checks the main menu switches for computer level, danger view and pace, from stored number to
 * caption to the match itself. Some tests write a raw preference and read it back through
 * GameState, which covers values that no switch would store. Others click a switch, then open a
 * separate PreferencesStore or a second host on the same folder to see what was kept. The last
 * ones cover the texts in each language and the Quit control.
 */
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Scenes;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

/// <summary>The computer level and danger view switches of the main options, and the Quit control.</summary>
[Collection(EngineCollection.Name)]
public sealed class OptionSwitchTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test, so a second start on it acts as the next run; Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-switch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null row writes nothing, which tests the default for a missing key.
    /// </summary>
    [Theory]
    [InlineData(null, ComputerLevel.Classic)] // never chosen
    [InlineData(0, ComputerLevel.Classic)]
    [InlineData(1, ComputerLevel.Expert)]
    [InlineData(2, ComputerLevel.Classic)]    // no such level (a newer build, a hand edit)
    [InlineData(-1, ComputerLevel.Classic)]
    public void The_stored_level_is_read_at_start_and_an_unknown_one_plays_classic(int? stored, ComputerLevel expected)
    {
        using var host = new HeadlessHost();
        // Written once the host exists and before the level is read, so the read below meets the
        // raw number.
        if (stored is { } v) Prefs.SetInt(GameState.ComputerLevelKey, v);
        Assert.Equal(expected, GameState.share.computerLevel);
    }

    /// <summary>
    /// Only an exact 1 switches the view on; 5 counts as off, like a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void The_danger_view_is_off_unless_stored_on(int? stored, bool expected)
    {
        using var host = new HeadlessHost();
        if (stored is { } v) Prefs.SetInt(GameState.DangerViewKey, v);
        Assert.Equal(expected, GameState.share.IsDangerViewOn);
    }

    [Theory]
    // From Classic up the ladder and round from Beginner; with an engine's command line, Engine comes after Master.
    [InlineData(null, new[] { "Computer: Expert", "Computer: Master", "Computer: Beginner", "Computer: Classic" })]
    [InlineData("builtin:expert", new[] { "Computer: Expert", "Computer: Master", "Computer: Engine", "Computer: Beginner", "Computer: Classic" })]
    public void The_level_switch_goes_up_the_ladder_and_offers_the_engine_once_one_is_set(string? command, string[] captions)
    {
        // The engine command is stored before the game starts, so the switch knows from the first
        // click whether to offer Engine.
        using var host = MenuDriver.Start(_data, before: h => { if (command != null) Prefs.SetString(GameState.EngineCommandKey, command); });
        host.Click("Options");
        // Each caption is the result of one click. The last is Classic, where the round began, so
        // the whole cycle is covered.
        foreach (var caption in captions)
        {
            host.Click("Computer Level");
            Assert.Equal(caption, MenuDriver.CaptionText("Computer Level"));
        }
    }

    [Fact]
    public void The_pace_switch_is_kept()
    {
        // The block disposes the host before the folder is read again below.
        using (var host = MenuDriver.Start(_data))
        {
            host.Click("Options");
            Assert.Equal("Pace: Standard", MenuDriver.CaptionText("Pace"));
            host.Click("Pace");
            Assert.Equal("Pace: Fast", MenuDriver.CaptionText("Pace"));
        }
        // 1 is the stored number for the Fast pace.
        Assert.Equal(1, new PreferencesStore(_data, _ => { }).GetInt(GameState.PaceKey));
    }

    [Fact]
    public void A_level_chosen_in_the_options_is_the_one_that_plays_after_a_restart()
    {
        using (var host = MenuDriver.Start(_data))
        {
            host.Click("Options");
            Assert.Equal("Computer: Classic", MenuDriver.CaptionText("Computer Level"));
            host.Click("Computer Level");
            Assert.Equal("Computer: Expert", MenuDriver.CaptionText("Computer Level"));
            host.Click("Danger View");
            Assert.Equal("Danger View: On", MenuDriver.CaptionText("Danger View"));
        }
        // Reads the folder with no host running, so the values can only come from disk.
        var onDisk = new PreferencesStore(_data, _ => { });
        Assert.Equal((int)ComputerLevel.Expert, onDisk.GetInt(GameState.ComputerLevelKey));
        Assert.Equal(1, onDisk.GetInt(GameState.DangerViewKey));

        using var again = MenuDriver.Start(_data);
        again.Click("Options");
        Assert.Equal("Computer: Expert", MenuDriver.CaptionText("Computer Level"));
        Assert.Equal("Danger View: On", MenuDriver.CaptionText("Danger View"));
        again.Click("Back");
        again.Click("One Player");
        Assert.True(again.RunUntil(() => again.Engine.Scenes.CurrentName == SceneCatalog.Game, 10));
        var control = again.Engine.FindObjectOfType<GameControl>()!;
        // The side indicator does not know of a computer player as soon as the scene loads, so the
        // test waits for that before it reads the level and colour.
        Assert.True(again.RunUntil(() => control.sideIndex.hasComputer, 20));
        Assert.Equal(ComputerLevel.Expert, control.computer.level);
        // The level is held by both the computer player and the side indicator; the caption below
        // depends on the second, so both must match the setting.
        Assert.Equal(ComputerLevel.Expert, control.sideIndex.computerLevel);
        control.sideIndex.ShowSide(control.computer.computerColor);
        Assert.Equal("Computer (Expert)", control.sideIndex.playerSide!.Text);
        // Sides are numbered 0 and 1, so 1 - colour gives the player's side: 1 - 0 = 1 and 1 - 1 =
        // 0.
        control.sideIndex.ShowSide(1 - control.computer.computerColor);
        Assert.Equal("Player", control.sideIndex.playerSide!.Text);
    }

    [Fact]
    public void The_classic_level_keeps_the_plain_caption()
    {
        using var host = MenuDriver.Start(_data);
        host.Click("One Player");
        Assert.True(host.RunUntil(() => host.Engine.Scenes.CurrentName == SceneCatalog.Game, 10));
        var control = host.Engine.FindObjectOfType<GameControl>()!;
        Assert.True(host.RunUntil(() => control.sideIndex.hasComputer, 20));
        control.sideIndex.ShowSide(control.computer.computerColor);
        // Classic adds no level name, unlike "Computer (Expert)" at the higher level.
        Assert.Equal("Computer", control.sideIndex.playerSide!.Text);
    }

    [Fact]
    public void The_texts_shown_by_the_switches_and_the_hint_exist_in_all_three_languages()
    {
        using var host = MenuDriver.Start(_data);
        string[] keys =
        {
            "Computer Classic", "Computer Expert", "Danger View On", "Danger View Off", "Computer Expert Caption",
            "Quit Game", "Hint", "Hint Thinking", "Hint Ready", "Hint None", "Rules", "Close",
        };
        // The query runs only when Assert.Empty walks it, so the host must still be alive at that
        // point.
        var missing = keys.SelectMany(k => new[] { "English", "Chinese-T", "Chinese-S" }.Where(l => !host.Engine.Localization.Has(l, k)).Select(l => $"{l}: {k}"));
        Assert.Empty(missing);
    }

    [Fact]
    public void Quit_on_the_main_menu_closes_the_game_with_the_settings_written()
    {
        using var host = MenuDriver.Start(_data);
        host.Click("Options");
        host.Click("Computer Level");
        host.Click("Back");
        host.Click("Quit");
        // The headless platform records the request instead of ending the process, so the test can
        // go on and read the stored level.
        Assert.True(host.Platform.QuitRequested);
        Assert.Equal((int)ComputerLevel.Expert, new PreferencesStore(_data, _ => { }).GetInt(GameState.ComputerLevelKey));
    }
}
