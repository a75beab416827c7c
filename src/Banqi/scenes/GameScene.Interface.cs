using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Ui;

namespace Banqi.Scenes;

// The in-game interface of "GameScene": the playing panel, the option panel and the two end panels.
public static partial class GameScene
{
    /// <summary>Design height on screens of 16:9 and wider; narrower screens get more (see GameControlUI).</summary>
    public const float WideDesignHeight = 720f;

    private static GameControlUI BuildInterface(GameControl control, out Label caption)
    {
        var uiCam = new GameObject("UI Camera").AddComponent<Camera>();
        uiCam.IsMain = false;
        var root = UiKit.Root("Game Interface", WideDesignHeight);
        // Awake of the interface runs once the scene is built, so every reference below is in place by then.
        var ui = root.gameObject.AddComponent<GameControlUI>();
        ui.root = root;
        ui.uiCam = uiCam;
        ui.control = control;
        var canvas = root.gameObject;

        var main = UiKit.Group(canvas, "Main Menu");
        ui.mainMenu = main;
        // Placed under the side indicator each frame (see BuildSideIndex).
        caption = UiKit.Label(main.gameObject, "Player Side", null, Anchor.TopLeft, Vector2.Zero, new Vector2(280, 48),
            30, UiKit.Gold);
        caption.Shadow = true;
        // On the root, not in the playing panel: the line outlives the panel when a match ends.
        ui.gameMessage = UiKit.Label(canvas, "Game Message", null, Anchor.Bottom, new Vector2(0, -30), new Vector2(760, 56),
            34, UiKit.Paper);
        ui.gameMessage.Shadow = true;
        ui.gameMessage.Text = "";
        ui.optionButton = UiKit.IconButton(main.gameObject, "Option Button", "Options", IconKind.Gear, ui.OnClickOptionButton,
            Anchor.TopRight, new Vector2(-24, 22), new Vector2(230, 64), 28);
        ui.defeatButton = UiKit.IconButton(main.gameObject, "Defeat Button", "Resign", IconKind.Flag, ui.OnClickDefeatButton,
            Anchor.BottomRight, new Vector2(-24, -24), new Vector2(230, 70), 30, accent: true);
        ui.drawButtons = UiKit.Group(main.gameObject, "Draw Buttons", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(230, 70));
        ui.drawButton = UiKit.IconButton(ui.drawButtons.gameObject, "Draw Button", "Draw", IconKind.Handshake, ui.OnClickDrawButton,
            Anchor.Center, Vector2.Zero, new Vector2(230, 70), 30);

        var option = BuildOptionPanel(canvas, ui, uiCam);
        BuildHint(control, ui, main.gameObject);

        var (drawn, _, _) = Dialog(canvas, "Game Draw Menu", "Game Draw", shade: false);
        ui.gameDrawMenu = drawn;
        (ui.drawQuitButton, ui.drawPlayAgainButton, ui.drawReason) = EndControls(drawn, ui, GameCompleteMenu.ReasonKey(MatchEndReason.DrawAgreed));

        var (complete, _, title) = Dialog(canvas, "Game Complete Menu", null, shade: false);
        ui.gameCompleteMenu = complete;
        var menu = complete.gameObject.AddComponent<GameCompleteMenu>();
        menu.control = control;
        menu.title = title;
        (ui.completeQuitButton, ui.completePlayAgainButton, menu.reason) = EndControls(complete, ui, null);

        foreach (var hidden in new Widget[] { option, drawn, complete, ui.drawButtons, ui.defeatButton })
            hidden.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>An end panel's controls: "Play Again" (accented) beside "Quit", and the line that says why the match ended.</summary>
    private static (Button Quit, Button PlayAgain, Label Reason) EndControls(Panel box, GameControlUI ui, string? reasonKey)
    {
        var quit = UiKit.Button(box.gameObject, "Quit Button", "Quit", ui.QuitGame, Anchor.Center, new Vector2(135, 70), new Vector2(240, 70), 30);
        var again = UiKit.Button(box.gameObject, "Play Again Button", "Play Again", ui.PlayAgain, Anchor.Center, new Vector2(-135, 70),
            new Vector2(240, 70), 30, accent: true);
        var reason = UiKit.Label(box.gameObject, "End Reason", reasonKey, Anchor.Center, new Vector2(0, -20), new Vector2(500, 40), 26, UiKit.Muted);
        return (quit, again, reason);
    }

    /// <summary>
    /// A centred box with a title line. The option panel also dims the board behind it; the end
    /// panels leave the final board in view. Returns what is shown or hidden, the box and its title.
    /// </summary>
    private static (Panel Shown, Panel Box, Label Title) Dialog(GameObject canvas, string name, string? titleKey, bool shade)
    {
        Panel? dim = shade ? UiKit.Panel(canvas, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, UiKit.Shade) : null;
        var box = UiKit.Panel(dim?.gameObject ?? canvas, shade ? name + " Box" : name, Anchor.Center, new Vector2(0, -40),
            new Vector2(560, 320));
        // The decided panel's title is set when it opens (GameCompleteMenu); until then it names no side.
        var title = UiKit.Heading(box.gameObject, name + " Title", titleKey ?? "", new Vector2(0, 24), 500);
        title.Font = FontKind.Brush;
        if (titleKey is null) title.Text = "";
        // While a panel is up the keyboard stays among its controls.
        (dim ?? box).Modal = true;
        return (dim ?? box, box, title);
    }
}
