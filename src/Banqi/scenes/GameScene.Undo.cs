using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Scenes;

// The "Undo" control, under the option control; and the keeper that saves the running match.
public static partial class GameScene
{
    private static void BuildUndo(GameControl control)
    {
        var ui = control.controlUI;
        var undo = ui.root.gameObject.AddComponent<UndoControl>();
        undo.control = control;
        undo.button = UiKit.IconButton(ui.mainMenu.gameObject, "Undo Button", "Undo", IconKind.Undo, undo.OnClickUndo,
            Anchor.TopRight, new Vector2(-24, 98), new Vector2(230, 64), 28);
        undo.button.gameObject.SetActive(false);
        control.gameObject.AddComponent<MatchKeeper>().control = control;
    }
}
