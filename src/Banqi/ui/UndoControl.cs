using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>The in-game "Undo" control and its key: shown only while there is something a player may take back.</summary>
public sealed class UndoControl : Behaviour
{
    public GameControl control = null!;
    public Button button = null!;
    /// <summary>A hint shown for the position that is taken back no longer fits; it goes with it.</summary>
    public HintMarker? hint;

    protected override void Update()
    {
        if (Input.KeyDown(Key.Undo)) OnClickUndo();
        bool offered = control.CanUndo;
        if (button.gameObject.ActiveSelf != offered) button.gameObject.SetActive(offered);
    }

    public void OnClickUndo()
    {
        if (control.Undo()) hint?.Hide();
    }
}
