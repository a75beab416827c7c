/*
 * Guards the text table against missing entries and against Chinese written in the wrong script.
 * The first test joins a fixed key list with the keys found on the labels of the loaded scenes,
 * and looks each one up in every language. The second reads each key in both Chinese languages and
 * searches the text for characters that belong to the other script.
 */
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class LocalizationTests
{
    private static readonly string[] Languages = { "English", "Chinese-T", "Chinese-S" };

    /// <summary>Keys that the match, the touch handling, the side indicator and the in-game interface look up.</summary>
    private static readonly string[] MatchKeys =
    {
        "Computer end turn", "Player end turn", "Red end turn", "Black end turn", "Computer moving",
        "Player Turn", "Red Turn", "Black Turn", "Computer", "Player", "Red Player", "Black Player",
        "Not your chess", "Cannot put here", "Put back", "Red Win", "Black Win",
        "Sound On", "Sound Off", "Music On", "Music Off",
        "Options", "Resume", "Quit", "Quit to Menu", "Resign", "Draw", "Offer Draw", "Draw Game", "Game Draw",
    };

    // Characters written differently in the two scripts; a text in the wrong script shows one of them.
    private const string TraditionalOnly = "設戲對認紅電開關擇單雙語樂選結輪這獲勝隱權廣規則強級較敵將帥卻線過時贏輸離繼續議暫確閉車馬遊";
    /// <summary>
    /// Pairs with the constant above by position, such as 設 with 设. A character added to one needs
    /// its partner in the other.
    /// </summary>
    private const string SimplifiedOnly = "设戏对认红电开关择单双语乐选结轮这获胜隐权广规则强级较敌将帅却线过时赢输离继续议暂确闭车马游";

    [Fact]
    public void Every_text_of_the_menus_and_the_match_exists_in_all_three_languages()
    {
        using var host = MenuDriver.Start();
        var keys = new HashSet<string>(MatchKeys);
        foreach (var scene in new[] { SceneCatalog.Main, SceneCatalog.Rule, SceneCatalog.Game })
        {
            // Labels are read right after each load, while that scene is the current one.
            host.Engine.Scenes.LoadNow(scene);
            foreach (var label in host.Engine.FindAll<Label>())
                if (label.Key != null) keys.Add(label.Key);
        }
        var table = host.Engine.Localization;
        // Each gap becomes an entry such as "Chinese-S: Draw", so a failure lists them all at
        // once.
        var missing = keys.SelectMany(k => Languages.Where(l => !table.Has(l, k)).Select(l => $"{l}: {k}")).ToList();
        Assert.Empty(missing);
        // This key is not in MatchKeys, so it can only have come from a scene label; it proves
        // that the scan above found something.
        Assert.Contains("Rule Cannon", keys);
    }

    [Fact]
    public void Each_Chinese_text_is_written_in_its_own_script()
    {
        using var host = MenuDriver.Start();
        var table = host.Engine.Localization;
        foreach (var key in table.Keys("Chinese-T"))
        {
            // Get takes no language and answers in the current one, so the language is switched
            // before each lookup.
            host.Engine.Localization.SetLanguage("Chinese-T");
            var traditional = table.Get(key);
            host.Engine.Localization.SetLanguage("Chinese-S");
            var simplified = table.Get(key);
            Assert.False(traditional.Any(c => SimplifiedOnly.Contains(c)), $"Chinese-T \"{key}\": {traditional}");
            Assert.False(simplified.Any(c => TraditionalOnly.Contains(c)), $"Chinese-S \"{key}\": {simplified}");
        }
    }
}
