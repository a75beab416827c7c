using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// Taking actions back. In a one-player match the player's last action goes, and with it the
/// computer's reply, so it is the player's turn again; between two players the last action goes.
/// The history is popped back and the board settled on the position it then names, so everything
/// the history's views show follows by itself. Offered only on a settled turn of a person.
/// </summary>
public static class MatchRewind
{
    public const string UndoneKey = "Undone";
    public const float UndoneSeconds = 2f;

    /// <summary>How many actions stay after an undo now; -1 when there is nothing to take back.</summary>
    public static int KeepCount(GameControl control)
    {
        var entries = control.history.Entries;
        if (!control.isOnePlayerMode) return entries.Count - 1;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (!entries[i].byComputer) return i;
        return -1;
    }

    /// <summary>Long enough for a piece taken back to glide one cell, turn and lie down.</summary>
    public const float RedealSeconds = (float)MatchRestore.DropSeconds + 0.15f;

    private static IEnumerator<Wait> LayRedeal(GameControl control)
    {
        yield return Wait.Seconds(RedealSeconds);
        if (control.history.Current is { } now) MatchRestore.PlaceFaceDown(control, now);
        control.isBusy = control.isRedealing = false;
    }

    public static bool CanUndo(GameControl control) =>
        control.cast != null && control.history.HasStart && control.online == null && KeepCount(control) >= 0 &&
        !control.isBusy && !control.isComputerAction && !control.isGameCompleted && !control.isPaused && !control.isTouched &&
        control.controlUI != null && !control.IsComputerSide(control.playerColor);

    /// <summary>Takes back as the mode asks; false when it is not offered now.</summary>
    public static bool Undo(GameControl control)
    {
        if (!CanUndo(control)) return false;
        int keep = KeepCount(control);
        bool turnedOver = false;
        for (int i = keep; i < control.history.Count; i++) turnedOver |= control.history[i].isOpen;
        if (!MatchRestore.Settle(control, control.cast!, control.history, keep, glide: true)) return false;
        while (control.history.Count > keep) control.history.Pop();
        control.assisted = true;
        // A piece seen and then turned face down again must not be known: the face-down pieces are
        // dealt anew at once, and laid on their cells once the turn back has played.
        if (turnedOver && control.RedealFaceDown(n => Rng.Range(0, n)))
        {
            control.isBusy = control.isRedealing = true;
            control.StartCoroutine(LayRedeal(control));
        }
        var ui = control.controlUI;
        ui.drawButtons.gameObject.SetActive(MatchRestore.DrawOffered(control.history, keep, control.isOnePlayerMode));
        ui.ShowDefeatButton(control.isAllChessOpened() && !control.IsComputerSide(control.playerColor));
        control.ShowPlayerColor();
        ui.ShowMessage(UndoneKey, UndoneSeconds);
        Banqi.Settings.SoundManager.share?.PlaySound(2);
        return true;
    }
}
