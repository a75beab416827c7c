using Banqi.Core;

namespace Banqi.Online;

/// <summary>
/// A deal and its entries from an online match's actions as a player knows them (turn-overs with
/// what they showed). A face-down piece never moves, so each turn-over names the piece dealt to its
/// cell; the cells still face down get the pieces not yet shown, in any order (nobody can tell them
/// apart, and the server's deal replaces them at the end).
/// </summary>
public static class OnlineDeal
{
    /// <summary>Null when the actions do not make a match of the game's rules.</summary>
    public static (MatchPosition Deal, List<MatchEntry> Entries)? Rebuild(int firstMover, IReadOnlyList<string> actions, int otherSide, Func<int, int, int> random)
    {
        var known = new PieceKind?[Rules.Columns, Rules.Rows];
        var left = Rules.FullSet();
        foreach (var text in actions)
        {
            if (!Notation.TryParse(text, out var action)) return null;
            if (!action.isOpen) continue;
            if (!OnlineState.TryReveal(text, out _, out var shown) || known[action.from.x, action.from.z] != null || !left.Remove(shown)) return null;
            known[action.from.x, action.from.z] = shown;
        }
        var deal = new MatchPosition { sideToMove = firstMover };
        int next = 0;
        for (int z = 0; z < Rules.Rows; z++)
            for (int x = 0; x < Rules.Columns; x++)
            {
                var piece = known[x, z] ?? left[next++];
                deal.cells[x, z] = new PositionCell(piece, true, random(0, 180));
            }
        var entries = new List<MatchEntry>(actions.Count);
        var now = deal.Clone();
        for (int i = 0; i < actions.Count; i++)
        {
            Notation.TryParse(actions[i], out var action);
            if (!Rules.IsLegal(now, now.sideToMove, action, default, now.chain)) return null;
            if (Rules.Describe(now, action, i, now.sideToMove == otherSide) is not { } entry) return null;
            now.Apply(entry);
            entries.Add(entry);
        }
        return (deal, entries);
    }
}
