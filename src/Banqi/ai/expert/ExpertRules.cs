using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

/// <summary>Whether an answer is one of the actions the rules allow the side to move on a view.</summary>
public static class ExpertRules
{
    public static bool IsLegal(ExpertView view, ExpertChoice choice) =>
        choice.Action is { } action && Rules.IsLegal(view, view.SideToMove, action);
}
