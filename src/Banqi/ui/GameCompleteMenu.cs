using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>
/// Titles the end panel of a decided match: the winner ("You Win" or "Computer Wins" against the
/// computer, else the winning colour), and says why the match ended.
/// </summary>
public sealed class GameCompleteMenu : Behaviour
{
    public GameControl control = null!;
    public Label title = null!;
    public Label? reason;

    protected override void OnEnable()
    {
        // The side to move has lost, unless the match says otherwise.
        var outcome = control.outcome;
        int loser = outcome?.loser ?? control.playerColor;
        bool vsComputer = control.isOnePlayerMode && control.computer != null;
        title.Key = vsComputer ? (loser == control.computer!.computerColor ? "You Win" : control.IsOnline ? "Online You Lose" : "Computer Wins")
            : loser == 0 ? "Black Win" : "Red Win";
        if (reason != null) reason.Key = ReasonKey(outcome?.reason ?? MatchEndReason.Resigned);
    }

    /// <summary>The text of why a match ended, said from the winner's side.</summary>
    public static string ReasonKey(MatchEndReason reason) => reason switch
    {
        MatchEndReason.AllPiecesTaken => "End All Taken",
        MatchEndReason.NoMoveLeft => "End No Move",
        MatchEndReason.DrawAgreed => "End Draw Agreed",
        MatchEndReason.DrawByRule => "End Draw By Rule",
        MatchEndReason.TimeUp => "End Time Up",
        MatchEndReason.Abandoned => "End Abandoned",
        _ => "End Resigned",
    };
}
