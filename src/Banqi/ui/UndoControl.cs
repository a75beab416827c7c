using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>The in-game "Undo" control and its key: shown only while there is something a player may take back.</summary>
public sealed class UndoControl : Behaviour
{
    public GameControl control = null!;
    public Button button = null!;

    protected override void Update()
    {
        if (Input.KeyDown(Key.Undo)) OnClickUndo();
        bool offered = control.CanUndo;
        if (button.gameObject.ActiveSelf != offered) button.gameObject.SetActive(offered);
    }

    public void OnClickUndo() => control.Undo();
}
