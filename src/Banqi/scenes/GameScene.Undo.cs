using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Ui;

namespace Banqi.Scenes;

// The "Undo" control, in the top row beside the move list's control (as the hint sits beside the
// options); and the keeper that saves the running match.
public static partial class GameScene
{
    public static readonly Vector2 UndoButtonPosition = new(24 + 230 + 14, 22);
    public static readonly Vector2 UndoButtonSize = new(200, 64);

    private static void BuildUndo(GameControl control)
    {
        var ui = control.controlUI;
        var undo = ui.root.gameObject.AddComponent<UndoControl>();
        undo.control = control;
        undo.hint = GameObject.FindObjectOfType<HintMarker>();
        undo.button = UiKit.IconButton(ui.mainMenu.gameObject, "Undo Button", "Undo", IconKind.Undo, undo.OnClickUndo,
            Anchor.TopLeft, UndoButtonPosition, UndoButtonSize, 28);
        undo.button.gameObject.SetActive(false);
        if (BanqiGame.Options.KeepsMatches) control.gameObject.AddComponent<MatchKeeper>().control = control;
    }
}
