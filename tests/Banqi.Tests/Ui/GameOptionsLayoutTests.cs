/*
 * Drives a real match to its first open turn, shows as many controls as it can, and measures where
 * they land on the screen. Screens supplies the window sizes, languages and states; the state
 * decides which panel is opened by clicks before measuring. Widgets are gathered from the UI
 * roots, checked against the window edges, and then the buttons of the topmost panel are checked
 * against each other. The rules card gets an extra check of its close control.
 */
using Banqi.Engine;
using Banqi.Tests.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ui;

/// <summary>The game scene's added controls (hint, the option panel's rows, the rules over the board) on every window shape and language.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameOptionsLayoutTests
{
    /// <summary>
    /// Four window shapes, three languages and three states make 4 * 3 * 3 = 36 cases.
    /// </summary>
    public static TheoryData<int, int, string, string> Screens()
    {
        var data = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720), (2100, 900) })
            foreach (var language in new[] { "English", "Chinese-T", "Chinese-S" })
                foreach (var state in new[] { "playing", "options", "rules" })
                    data.Add(w, h, language, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_is_cut_off_or_covered(int width, int height, string language, string state)
    {
        using var m = new MatchDriver(mode: 0, width: width, height: height);
        // Only a 4:3 size stays windowed: 1024 * 3 equals 768 * 4. The wider sizes need full
        // screen, or the window would be pulled back to 4:3.
        m.Host.Platform.Screen.FullScreen = width * 3 != height * 4;
        m.Host.Engine.Localization.SetLanguage(language);
        Assert.True(m.Host.RunUntil(() => Banqi.Ui.PlayerTurn.Open(m.Control) >= 0, 30));
        // Every control a match can show at once.
        m.Ui.ShowDrawButton();
        m.Ui.ShowDefeatButton(true);
        if (state != "playing") m.Host.Click(m.Ui.optionButton!);
        // The rules button is reached through the option panel, so the click above has to come
        // first.
        if (state == "rules") m.Host.Click(MenuDriver.Button("Rules Button"));
        m.Host.Frame();

        var widgets = new List<Widget>();
        foreach (var root in m.Host.Engine.FindAll<UiRoot>()) UiInput.Visit(root.gameObject, widgets.Add);
        // Proves that the wanted panel is really open; otherwise the checks below could pass on
        // the wrong widgets.
        Assert.Contains(widgets, w => w.gameObject.Name == (state switch { "playing" => "Hint Button", "options" => "Rules Button", _ => "Close Rules" }));
        foreach (var w in widgets)
        {
            var r = w.ScreenRect();
            // Half a pixel of slack on each side absorbs rounding in the scaled layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{w.gameObject.Name} at {r} leaves the {width}x{height} screen");
        }
        // Only what lies on top counts: the option panel and the rule card cover the playing controls on purpose.
        var top = state switch { "playing" => "Main Menu", "options" => "Option Menu", _ => "Rule Overlay" };
        var buttons = widgets.OfType<Button>().Where(b => Under(b.gameObject, top)).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].ScreenRect(), buttons[j].ScreenRect()),
                    $"{buttons[i].gameObject.Name} and {buttons[j].gameObject.Name} overlap");
        if (state == "rules")
        {
            var card = widgets.Single(w => w.gameObject.Name == "Rule Card").ScreenRect();
            var close = MenuDriver.Button("Close Rules").ScreenRect();
            var heading = widgets.Single(w => w.gameObject.Name == "Rule Heading").ScreenRect();
            Assert.True(close.X >= card.X && close.X + close.Width <= card.X + card.Width, "the close control leaves the card");
            Assert.False(Overlap(close, heading), "the close control covers the heading");
        }
    }

    private static bool Under(GameObject o, string name)
    {
        // Starts at the object itself, so a panel counts as lying under its own name.
        for (var p = o; p != null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Strict comparisons let controls touch: one ending at x = 10 and one starting at 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
