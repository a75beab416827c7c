using Banqi.Core;

namespace Banqi.Gameplay;

/// <summary>Every action the rules allow a side on a controller's board as it stands, found without touching the board.</summary>
public static class LegalActions
{
    /// <summary>Fills the list (cleared first) with the side's actions: every face-down piece, then every move.</summary>
    public static void Collect(GameControl control, int side, List<MatchAction> into) => Rules.Collect(control.Squares, side, into, control.rules, control.Chain);

    public static bool IsLegal(GameControl control, int side, MatchAction action) => Rules.IsLegal(control.Squares, side, action, control.rules, control.Chain);
}
