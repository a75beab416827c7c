using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Gameplay;

// A match resumed from the main menu: instead of a deal, the kept match is laid out at once and its
// turn handed over as after any action.
public sealed partial class GameControl
{
    /// <summary>The level the computer plays this match at (the menu's choice, or the resumed match's).</summary>
    public ComputerLevel matchLevel => computer != null ? computer.level : GameState.share.computerLevel;
    /// <summary>This match was resumed, not dealt.</summary>
    public bool isResumed;

    /// <summary>Takes the match the main menu chose to resume, if any, and sets it up; false starts a new match.</summary>
    private bool TryResume()
    {
        var file = SavedMatchFile.Current;
        var saved = file.Pending;
        file.Pending = null;
        if (saved == null) return false;
        FillCollections();
        rules = saved.rules;
        isOnePlayerMode = saved.isOnePlayer && computer != null;
        if (isOnePlayerMode && computer != null)
        {
            computer.computerColor = saved.computerColor;
            computer.level = saved.level;
            computer.engineCommand = GameState.share.engineCommand;
            computer.myChess = chesses[saved.computerColor];
            sideIndex.hasComputer = true;
            sideIndex.computerColor = saved.computerColor;
            sideIndex.computerLevel = saved.level;
        }
        if (!MatchRestore.Load(this, saved.deal, saved.entries, saved.entries.Count, isOnePlayerMode ? saved.computerColor : -1,
                (x, z) => saved.ordinals[x, z]))
        {
            // The deal that follows begins the history afresh.
            Log.Write("The saved match does not fit the pieces; a new match is dealt.");
            return false;
        }
        boardLight = new BoardLight?[Columns, Rows];
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++) boardLight[x, z] = CreateLight(x, z);
        isResumed = true;
        assisted = saved.assisted;
        controlUI.drawButtons.gameObject.SetActive(MatchRestore.DrawOffered(history, history.Count, isOnePlayerMode));
        // The hand-over switches sides first, so the side to move receives the turn.
        playerColor = otherPlayerColor;
        StartCoroutine(NextPlayerSequence(0.1f));
        return true;
    }
}
