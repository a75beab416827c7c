using System.Numerics;
using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tests.Support;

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
        var discBottom = At(GameScene.SideIndexPosition - new Vector3(0, 0.55f, 0));
        var boardFar = At(new Vector3(3.5f, 0, 3.9f));
        Assert.InRange(caption.Center.X, width / 2f - 2, width / 2f + 2);
        Assert.True(caption.Y >= discBottom.Y - 1, $"caption top {caption.Y} is over the indicator (bottom {discBottom.Y})");
        Assert.True(caption.Y + caption.Height <= boardFar.Y, $"caption bottom {caption.Y + caption.Height} is over the board (far edge {boardFar.Y})");

        var controls = new[] { m.Ui.optionButton!, m.Ui.defeatButton, m.Ui.drawButton! }.Select(b => b.ScreenRect()).ToList();
        foreach (var r in controls.Append(caption))
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} is cut off");
        foreach (var r in controls) Assert.False(Overlap(r, caption), $"{r} covers the caption {caption}");
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
