/*
 * Checks in pixels that the game scene fits its window: world points go through the camera's
 * projection, widgets give their screen rectangles, and both are compared in one space where Y
 * grows downward. Each test builds a MatchDriver at a given size, sets the full-screen flag and
 * waits for a turn before it measures. AssertTopRowClear holds the checks for the row above the
 * board and serves two of the tests, while Inside and Overlap do the rectangle arithmetic. A
 * failed check names the offending rectangle in its message.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>
/// The game scene's picture on window shapes a player has: the board and the controls on screen,
/// the side caption under its indicator and clear of the board and of the controls.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameSceneLayoutTests
{
    [Theory]
    [InlineData(1024, 768)]  // 4:3 window
    [InlineData(1280, 800)]  // 16:10 full screen
    [InlineData(1280, 720)]  // 16:9 full screen
    [InlineData(2100, 900)]  // 21:9 full screen
    public void Board_caption_and_controls_fit_without_overlap(int width, int height)
    {
        using var m = new MatchDriver(width: width, height: height);
        // A desktop window is held at 4:3; the wide shapes are full screens.
        m.Host.Platform.Screen.FullScreen = width * 3 != height * 4;
        m.WaitForTurn();
        // Guards the checks below: they project with width and height, so a window resized during
        // the wait would make them compare points and widgets of different scales.
        Assert.Equal((width, height), (m.Host.Platform.Screen.Width, m.Host.Platform.Screen.Height));
        var cam = m.Control.cam!;
        Vector2 At(Vector3 p) => cam.WorldToScreenPoint(p, width, height);

        // The board's frame reaches 0.4 beyond the cell edges.
        foreach (var corner in new[] { new Vector3(-0.9f, 0, -0.9f), new Vector3(7.9f, 0, -0.9f), new Vector3(-0.9f, 0, 3.9f), new Vector3(7.9f, 0, 3.9f) })
        {
            var p = At(corner);
            Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"board corner {corner} is off screen at {p}");
        }

        var caption = m.Control.sideIndex.playerSide!.ScreenRect();
        // The indicator is a scene object, so its lower edge is taken as a world point 0.55 below
        // its centre and projected to pixels.
        var discBottom = At(GameScene.SideIndexPosition - new Vector3(0, 0.55f, 0));
        // Cells are centred on whole numbers, so 3.5 is the middle of columns 0 to 7 and 3.9 the
        // far edge of the frame behind row 3.
        var boardFar = At(new Vector3(3.5f, 0, 3.9f));
        // Two pixels of slack on either side of the middle: at a width of 1024 the caption's
        // centre may lie from 510 to 514.
        Assert.InRange(caption.Center.X, width / 2f - 2, width / 2f + 2);
        Assert.True(caption.Y >= discBottom.Y - 1, $"caption top {caption.Y} is over the indicator (bottom {discBottom.Y})");
        Assert.True(caption.Y + caption.Height <= boardFar.Y, $"caption bottom {caption.Y + caption.Height} is over the board (far edge {boardFar.Y})");

        var controls = new[] { m.Ui.optionButton!, m.Ui.defeatButton, m.Ui.drawButton! }.Select(b => b.ScreenRect()).ToList();
        foreach (var r in controls.Append(caption))
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} is cut off");
        // The caption is left out of this list, since a rectangle would overlap itself.
        foreach (var r in controls) Assert.False(Overlap(r, caption), $"{r} covers the caption {caption}");
    }

    public static TheoryData<int, int, string> ShapesAndLanguages()
    {
        // Four shapes times three languages give twelve cases, because the length of a translated
        // text can change what fits.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720), (2100, 900) })
            foreach (var language in new[] { "English", "Chinese-T", "Chinese-S" })
                data.Add(w, h, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void Trays_move_list_and_end_panels_fit_beside_the_board_and_the_controls(int width, int height, string language)
    {
        // One player, so the hint control beside the options is there too.
        using var m = new MatchDriver(mode: 0, width: width, height: height);
        // Cross-multiplied to test for 4:3 without rounding: 1024x768 gives 3072 on both sides and
        // stays a window, 1280x720 gives 3840 against 2880 and becomes full screen.
        m.Host.Platform.Screen.FullScreen = width * 3 != height * 4;
        // Chosen before anything is measured, so the rectangles and texts checked below belong to
        // this language.
        m.Host.Engine.Localization.SetLanguage(language);
        m.WaitForTurn();
        AssertTopRowClear(m, width, height);
        var list = GameObject.FindObjectOfType<MoveListPanel>()!;
        var screen = new UiRect(0, 0, width, height);
        var trays = m.Host.Engine.FindAll<CapturedTray>().Select(t => t.gameObject.GetComponent<Widget>()!.ScreenRect()).ToList();
        var cam = m.Control.cam!;
        Vector2 At(Vector3 p) => cam.WorldToScreenPoint(p, width, height);
        // Two opposite corners of a square around the indicator, 0.6 from its centre in world
        // units.
        var (d0, d1) = (At(GameScene.SideIndexPosition + new Vector3(-0.6f, 0.6f, 0)), At(GameScene.SideIndexPosition + new Vector3(0.6f, -0.6f, 0)));
        // Min and Abs give a rectangle with a positive size whichever of the two corners lands
        // further left or higher up.
        var disc = new UiRect(MathF.Min(d0.X, d1.X), MathF.Min(d0.Y, d1.Y), MathF.Abs(d1.X - d0.X), MathF.Abs(d1.Y - d0.Y));

        // The top row was checked with the list closed; the click opens it, and only then is its
        // panel measured.
        m.Host.Click(list.toggleButton!);
        Assert.True(list.IsOpen);
        var panel = list.panel.ScreenRect();
        Assert.True(Inside(panel, screen), $"move list {panel} is cut off");
        Assert.False(Overlap(panel, m.Ui.optionButton!.ScreenRect()) || Overlap(panel, trays[1]) || Overlap(panel, disc), $"move list {panel} covers a control");
        // The board's frame, as the near and far corners draw it: the list lies beside it or above it.
        var corners = new[] { new Vector3(-0.9f, 0, -0.9f), new Vector3(-0.9f, 0, 3.9f), new Vector3(7.9f, 0, 3.9f) }.Select(At).ToArray();
        // The perspective draws near and far corners at different places, so the top is the higher
        // far corner and the left edge the leftmost of the two left corners.
        float boardTop = MathF.Min(corners[1].Y, corners[2].Y), boardLeft = MathF.Min(corners[0].X, corners[1].X);
        // One of the two is enough: a panel that ends above the far edge may reach over the
        // board's columns, and one that ends left of it may reach down beside it.
        Assert.True(panel.Y + panel.Height <= boardTop || panel.X + panel.Width <= boardLeft,
            $"move list {panel} covers the board (top {boardTop}, left {boardLeft})");
        Assert.InRange(list.VisibleLines, MoveListPanel.MinLines, MoveListPanel.MaxLines);

        AssertTextsShown(list.panel.gameObject, language);

        // Ending the match brings up the draw panel; one frame then runs before its buttons are
        // measured.
        m.Control.GameDraw();
        m.Host.Frame();
        foreach (var (box, buttons) in new[] { (m.Ui.gameDrawMenu, new[] { m.Ui.drawPlayAgainButton!, m.Ui.drawQuitButton! }) })
        {
            var b = box.ScreenRect();
            var rects = buttons.Select(x => x.ScreenRect()).ToList();
            Assert.True(rects.All(r => Inside(r, b)) && !Overlap(rects[0], rects[1]), $"end panel buttons {string.Join(", ", rects)} in {b}");
            AssertTextsShown(box.gameObject, language);
        }
    }

    [Theory]
    // A match begun in full screen, then back in a window (F11, or Continue in full screen and F11).
    [InlineData(1366, 768, true, 756, 568, false)]
    [InlineData(1280, 720, true, 1024, 768, false)]
    // A window maximised by the window manager, which the 4:3 rule cannot resize; and back.
    [InlineData(756, 568, false, 1366, 749, false)]
    [InlineData(1366, 749, false, 756, 568, false)]
    public void The_layout_follows_every_change_of_the_window(int width, int height, bool full, int toWidth, int toHeight, bool toFull)
    {
        using var m = new MatchDriver(mode: 0, width: width, height: height);
        m.Host.Platform.Screen.FullScreen = full;
        m.WaitForTurn();
        // The new size is written straight to the platform's screen, as a change from outside the
        // game, while the match is already under way.
        m.Host.Platform.Screen.Width = toWidth;
        m.Host.Platform.Screen.Height = toHeight;
        m.Host.Platform.Screen.FullScreen = toFull;
        // Frames have to run between the change and the measuring, or the old layout would be
        // checked against the new size.
        m.Host.Frame();
        m.Host.Frame();
        AssertTopRowClear(m, toWidth, toHeight);
    }

    /// <summary>The top row (controls, trays, indicator and its caption) on screen, nothing over anything, the trays above the board.</summary>
    private static void AssertTopRowClear(MatchDriver m, int width, int height)
    {
        var cam = m.Control.cam!;
        Vector2 At(Vector3 p) => cam.WorldToScreenPoint(p, width, height);
        var screen = new UiRect(0, 0, width, height);
        var trays = m.Host.Engine.FindAll<CapturedTray>().Select(t => t.gameObject.GetComponent<Widget>()!.ScreenRect()).ToList();
        var list = GameObject.FindObjectOfType<MoveListPanel>()!;
        var listButton = list.toggleButton!.ScreenRect();
        var (d0, d1) = (At(GameScene.SideIndexPosition + new Vector3(-0.6f, 0.6f, 0)), At(GameScene.SideIndexPosition + new Vector3(0.6f, -0.6f, 0)));
        var disc = new UiRect(MathF.Min(d0.X, d1.X), MathF.Min(d0.Y, d1.Y), MathF.Abs(d1.X - d0.X), MathF.Abs(d1.Y - d0.Y));
        var named = new List<(string Name, UiRect Rect)>
        {
            ("options", m.Ui.optionButton!.ScreenRect()), ("moves", listButton), ("red tray", trays[0]), ("black tray", trays[1]),
            ("caption", m.Control.sideIndex.playerSide!.ScreenRect()), ("indicator", disc),
            ("undo", m.Host.Engine.FindObjectOfType<UndoControl>()!.button.ScreenRect()),
        };
        // The hint control is looked up by name and joins the checks only where it exists; without
        // it the pattern fails and the list stays as it is.
        if (GameObject.Find("Hint Button")?.GetComponent<Button>() is { } hint) named.Add(("hint", hint.ScreenRect()));
        float boardTop = MathF.Min(At(new Vector3(-0.9f, 0, 3.9f)).Y, At(new Vector3(7.9f, 0, 3.9f)).Y);
        foreach (var (name, r) in named)
            Assert.True(Inside(r, screen), $"{name} {r} is cut off");
        // Starting j at i + 1 compares each pair once and no rectangle with itself.
        for (int i = 0; i < named.Count; i++)
            for (int j = i + 1; j < named.Count; j++)
                Assert.False(Overlap(named[i].Rect, named[j].Rect), $"{named[i].Name} {named[i].Rect} and {named[j].Name} {named[j].Rect} overlap");
        foreach (var tray in trays) Assert.True(tray.Y + tray.Height <= boardTop, $"tray {tray} reaches the board (top {boardTop})");
    }

    /// <summary>Every label shown has a text, and in Chinese a translated one (English keys may read as their text).</summary>
    private static void AssertTextsShown(GameObject obj, string language)
    {
        var labels = new List<Label>();
        // Disabled labels are passed over, as they show nothing to the player.
        UiInput.Visit(obj, w => { if (w is Label l && l.enabled) labels.Add(l); });
        // Labels without a key have no translation to check. In Chinese a text equal to its key
        // counts as untranslated; in English it passes.
        foreach (var l in labels.Where(l => l.Key != null))
            Assert.True(l.Text.Length > 0 && (language == "English" || l.Text != l.Key), $"{l.gameObject.Name}: '{l.Text}' for {l.Key}");
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: on a screen 1024 wide a right edge at
    /// 1024.5 still passes.
    /// </summary>
    private static bool Inside(UiRect r, UiRect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.X + screen.Width + 0.5f && r.Y + r.Height <= screen.Y + screen.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and one starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
