using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

// What follows the match on screen, all read from its history: the last-action marker on the
// board, each side's tray of captured and face-down pieces, the move list, and the end panels'
// reason line and "Play Again".
public static partial class GameScene
{
    /// <summary>Where the trays sit: under the corner controls, clear of the side indicator.</summary>
    public static readonly Vector2 TrayPosition = new(24, 100);
    public static readonly Vector2 MoveListButtonPosition = new(24, 22);
    public static readonly Vector2 MoveListButtonSize = new(230, 64);
    public static readonly Vector2 MoveListPosition = new(20, 94);

    private static void BuildMatchViews(GameControl control)
    {
        var marker = new GameObject("Last Action Marker").AddComponent<LastActionMarker>();
        marker.control = control;
        marker.first = Brackets(marker.gameObject, "First Cell");
        marker.second = Brackets(marker.gameObject, "Second Cell");

        // A root of their own, drawn under the game interface: its option panel's shade dims them too.
        var root = UiKit.Root("Match Views", WideDesignHeight, sortOrder: -1);
        var share = root.gameObject.AddComponent<SharedDesignHeight>();
        share.root = root;
        share.follow = control.controlUI.root;
        root.DesignHeight = control.controlUI.root.DesignHeight;
        CapturedTray.Build(root.gameObject, control, 0, TrayPosition);
        CapturedTray.Build(root.gameObject, control, 1, new Vector2(-TrayPosition.X, TrayPosition.Y));
        MoveListPanel.Build(root.gameObject, control, MoveListButtonPosition, MoveListButtonSize, MoveListPosition);

        ExtendEndPanels(control.controlUI);
    }

    private static QuadRenderer Brackets(GameObject parent, string name)
    {
        var quad = parent.AddChild(name).AddComponent<QuadRenderer>();
        quad.Width = quad.Depth = 0.98f;
        quad.Texture = MatchViewArt.Brackets;
        quad.Order = 1;
        quad.gameObject.SetActive(false);
        return quad;
    }

    /// <summary>Both end panels say why the match ended and offer "Play Again" beside "Quit".</summary>
    private static void ExtendEndPanels(GameControlUI ui)
    {
        foreach (var quit in new[] { ui.completeQuitButton, ui.drawQuitButton })
        {
            if (quit?.gameObject.Parent is not { } box) continue;
            quit.Position = new Vector2(135, 70);
            quit.Size = new Vector2(240, 70);
            Replace(quit, accent: false);
            var again = UiKit.Button(box, "Play Again Button", "Play Again", ui.PlayAgain, Anchor.Center, new Vector2(-135, 70),
                new Vector2(240, 70), 30, accent: true);
            var reason = UiKit.Label(box, "End Reason", quit == ui.drawQuitButton ? GameCompleteMenu.ReasonKey(MatchEndReason.DrawAgreed) : null,
                Anchor.Center, new Vector2(0, -20), new Vector2(500, 40), 26, UiKit.Muted);
            if (quit == ui.completeQuitButton)
            {
                ui.completePlayAgainButton = again;
                if (box.GetComponent<GameCompleteMenu>() is { } menu) menu.reason = reason;
                else if (box.Parent?.GetComponent<GameCompleteMenu>() is { } outer) outer.reason = reason;
            }
            else ui.drawPlayAgainButton = again;
        }
    }

    /// <summary>Quit becomes the plain button beside the accented "Play Again".</summary>
    private static void Replace(Button button, bool accent)
    {
        button.NormalSprite = accent ? UiKit.ButtonAccentTexture : UiKit.ButtonTexture;
        if (UiKit.Caption(button) is { } caption) caption.Color = accent ? UiKit.Paper : UiKit.Ink;
    }
}
