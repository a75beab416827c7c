/*
 * Builds the option panel shown over a running match, and the rule card that opens from it.
 * BuildOptionPanel stacks its controls in the box made by Dialog and hands the panel to the
 * GameControlUI, whose methods handle resume and quit, while the sound and music buttons are wired
 * to a MainOptionMenu on the box. BuildRuleOverlay puts the card on a separate root and returns
 * the overlay, so that the Rules button can open it. BuildInterface hides the finished panel; the
 * rule card is hidden here.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

// The in-game option panel: resume, the rules over the board, the sound and music switches, quit.
public static partial class GameScene
{
    /// <summary>Above the game interface, so the rule card covers its controls too.</summary>
    public const int RuleOverlayOrder = 20;
    /// <summary>
    /// Two HalfRow buttons take 470 of the 480 width, which leaves a gap of 10 between sound and
    /// music.
    /// </summary>
    private static readonly Vector2 WideRow = new(480, 62), HalfRow = new(235, 56), FullRow = new(480, 56);

    private static Panel BuildOptionPanel(GameObject canvas, GameControlUI ui, Camera uiCam)
    {
        var (option, box, _) = Dialog(canvas, "Option Menu", "Options", shade: true);
        ui.optionMenu = option;
        var switches = box.gameObject.AddComponent<MainOptionMenu>();
        // Built before the rows because the Rules button binds to rules.Open.
        var rules = BuildRuleOverlay(ui, uiCam);

        ui.resumeButton = UiKit.IconButton(box.gameObject, "Resume Button", "Resume", IconKind.Play, ui.BackFromOptionMenu, Anchor.Top,
            Vector2.Zero, WideRow, 30, accent: true);
        var rulesButton = UiKit.IconButton(box.gameObject, "Rules Button", "Rules", IconKind.Book, rules.Open, Anchor.Top, Vector2.Zero, FullRow, 28);
        var pair = UiKit.Group(box.gameObject, "Sound and Music", Anchor.Top, Vector2.Zero, new Vector2(FullRow.X, HalfRow.Y));
        var sound = UiKit.IconButton(pair.gameObject, "Sound", "Sound On", IconKind.Speaker, switches.OnClickSoundLabel, Anchor.Left,
            Vector2.Zero, HalfRow, 26);
        var music = UiKit.IconButton(pair.gameObject, "Music", "Music On", IconKind.Music, switches.OnClickMusicLabel, Anchor.Right,
            Vector2.Zero, HalfRow, 26);
        switches.soundLabel = UiKit.Caption(sound);
        switches.musicLabel = UiKit.Caption(music);
        switches.soundIcon = sound.gameObject.GetComponentInChildren<SpriteWidget>();
        switches.musicIcon = music.gameObject.GetComponentInChildren<SpriteWidget>();
        ui.quitButton = UiKit.IconButton(box.gameObject, "Quit Button", "Quit", IconKind.Close, ui.QuitGame, Anchor.Top, Vector2.Zero, FullRow, 28);

        // The rows were created at position zero, so Arrange has to run after items and the
        // distances are set. gapBefore shares its index with items: 3 is Quit, set a little apart.
        var stack = box.gameObject.AddComponent<StackLayout>();
        stack.items = new Widget[] { ui.resumeButton, rulesButton, pair, ui.quitButton };
        stack.top = 96;
        stack.spacing = 10;
        stack.bottom = 28;
        stack.gapBefore[3] = 8;
        stack.Arrange();
        // Keeps the height left by Arrange, and drops the -40 offset that Dialog gave the box.
        box.Size = new Vector2(560, box.Size.Y);
        box.Position = Vector2.Zero;
        return option;
    }

    /// <summary>The rule screen's card over a dimmed board, on a root of its own so it keeps the rule screen's proportions.</summary>
    private static RuleOverlay BuildRuleOverlay(GameControlUI ui, Camera uiCam)
    {
        var root = UiKit.Root("Rule Overlay", RuleScene.DesignHeight, RuleOverlayOrder);
        root.gameObject.AddComponent(new DesignHeightFit { root = root, uiCam = uiCam });
        var overlay = root.gameObject.AddComponent<RuleOverlay>();
        overlay.ui = ui;
        ui.ruleOverlay = overlay;
        var shade = UiKit.Panel(root.gameObject, "Rule Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, UiKit.Shade);
        var card = RuleScene.BuildCard(shade.gameObject);
        overlay.closeButton = UiKit.IconButton(card, "Close Rules", "Close", IconKind.Close, overlay.Close, Anchor.TopRight,
            new Vector2(-22, 20), new Vector2(190, 56), 26);
        overlay.houseRules = UiKit.Label(card, "House Rules Line", null, Anchor.Bottom, new Vector2(0, -14), new Vector2(1040, 30), 22, UiKit.Lacquer);
        overlay.shown = shade.gameObject;
        // Only the shade and the card under it are switched off; the RuleOverlay sits on the root,
        // which stays active.
        shade.gameObject.SetActive(false);
        return overlay;
    }
}
