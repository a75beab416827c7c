/*
 * Opens each menu state at several window sizes and checks the geometry of what is visible.
 * Screens pairs sizes with state names, and the test turns a name into the clicks that lead there.
 * Widgets are then collected from the UI roots; all must lie inside the window, and buttons,
 * titles and rule cards must not cover one another unless one is nested in the other.
 * MainScene.StoreLinks is static and is switched on only for the length of a case.
 */
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ui;

/// <summary>Every screen of the menus fits the window and no two controls cover each other.</summary>
[Collection(EngineCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>
    /// Six sizes and eight states make 48 cases.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (720, 540), (1024, 768), (1280, 800), (1920, 1080), (1280, 1024), (2560, 1080) })
            foreach (var state in new[] { "main", "options", "language", "rules", "statistics", "continue", "house-rules", "options-house" })
                data.Add(w, h, state);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_is_cut_off_or_covered(int width, int height, string state)
    {
        // Set before the game starts so that the store buttons are part of the layout being
        // measured; the finally block resets it, as the flag would otherwise carry over into other
        // tests.
        MainScene.StoreLinks = true;
        try
        {
            // A kept match puts "Continue" on the main panel.
            using var host = MenuDriver.Start(width: width, height: height, fullScreen: true, before: state != "continue" ? null
                : h => File.WriteAllText(Path.Combine(h.DataDirectory, Banqi.Settings.SavedMatchFile.FileName), Banqi.Tests.Rewind.SavedMatchTests.Valid));
            // "main" and "continue" have no case here because both are measured on the panel shown
            // at start. They differ in the saved match, which the callback writes before the game
            // starts.
            switch (state)
            {
                case "options": host.Click("Options"); break;
                case "language": host.Click("Options"); host.Click("Language"); break;
                // Leaves the main scene for the rule screen; the extra frame lets that screen
                // start before it is measured.
                case "rules": host.Click("One Player"); host.Frame(); break;
                case "statistics": host.Click("Statistics"); break;
                case "house-rules": host.Click("House Rules"); host.Click("House chain"); break;
                // With a house rule on, the options say why Classic is not offered.
                case "options-house": host.Click("House Rules"); host.Click("House chain"); host.Click("Back"); host.Click("Options"); break;
            }
            var widgets = new List<Widget>();
            foreach (var root in host.Engine.FindAll<UiRoot>())
                UiInput.Visit(root.gameObject, widgets.Add);
            var screen = new UiRect(0, 0, width, height);
            foreach (var w in widgets)
                Assert.True(Inside(w.ScreenRect(), screen), $"{w.gameObject.Name} at {w.ScreenRect()} leaves the {width}x{height} screen");

            var buttons = widgets.OfType<Button>().ToList();
            // The title and the rule card are not buttons, but a button lying across them would
            // still spoil the screen, so they join the comparison.
            var blocks = buttons.Cast<Widget>().Concat(widgets.Where(w => w.gameObject.Name is "Title" or "Rule Card")).ToList();
            // j starts after i, so each pair is compared once and no block is compared with
            // itself.
            for (int i = 0; i < blocks.Count; i++)
                for (int j = i + 1; j < blocks.Count; j++)
                    Assert.False(Overlap(blocks[i].ScreenRect(), blocks[j].ScreenRect()) && !Contains(blocks[i], blocks[j]),
                        $"{blocks[i].gameObject.Name} and {blocks[j].gameObject.Name} overlap");
        }
        finally
        {
            MainScene.StoreLinks = false;
        }
    }

    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.Width + 0.5f && r.Y + r.Height <= screen.Height + 0.5f;

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // A control inside a card (its own parent chain) is meant to lie on it.
    private static bool Contains(Widget a, Widget b) => IsAncestor(a.gameObject, b.gameObject) || IsAncestor(b.gameObject, a.gameObject);

    private static bool IsAncestor(GameObject a, GameObject b)
    {
        // Begins at the parent, so an object is not its own ancestor.
        for (var o = b.Parent; o != null; o = o.Parent)
            if (o == a) return true;
        return false;
    }
}
