namespace Banqi.Core;

/// <summary>
/// The one way a match goes into a file and comes out again: the deal as rows of piece codes (the
/// record's board and the saved match's deal alike), and every action read back through the rules
/// module on the position it is played on, so a reader never trusts a field it can work out.
/// </summary>
public static class MatchFile
{
    /// <summary>
    /// A board from rows of piece codes, z = 0 first; null with why when it is not one, or when it
    /// holds more pieces of a kind than the set has (16 a side: one General, two of ranks 1 to 5, five Soldiers).
    /// </summary>
    public static MatchPosition? ReadBoard(IReadOnlyList<string?> rows, out string? why)
    {
        why = null;
        if (rows.Count != Rules.Rows) { why = $"is not {Rules.Rows} rows"; return null; }
        var p = new MatchPosition();
        var counts = new int[2, Rules.SetCounts.Length];
        for (int z = 0; z < Rules.Rows; z++)
        {
            var cells = rows[z]?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells is not { Length: Rules.Columns }) { why = $"row {z} is not {Rules.Columns} cells"; return null; }
            for (int x = 0; x < Rules.Columns; x++)
            {
                if (cells[x] == BoardText.EmptyCell) continue;
                if (!BoardText.TryParsePiece(cells[x], out var piece, out bool closed)) { why = $"row {z} has \"{cells[x]}\", not a piece"; return null; }
                if (++counts[piece.side, piece.rank] > Rules.SetCounts[piece.rank])
                {
                    why = $"has more {(piece.side == 0 ? "red" : "black")} pieces of rank {piece.rank} than the set's {Rules.SetCounts[piece.rank]}";
                    return null;
                }
                p.cells[x, z] = new PositionCell(piece, closed, 0f);
            }
        }
        return p;
    }

    /// <summary>Do two positions hold the same pieces, face up or down alike, on every cell (the twists aside)?</summary>
    public static bool SameCells(MatchPosition a, MatchPosition b)
    {
        for (int x = 0; x < Rules.Columns; x++)
            for (int z = 0; z < Rules.Rows; z++)
            {
                var ca = a[x, z];
                var cb = b[x, z];
                if (ca.HasValue != cb.HasValue) return false;
                if (ca is { } u && cb is { } v && (u.piece != v.piece || u.isClosed != v.isClosed)) return false;
            }
        return true;
    }

    /// <summary>
    /// Plays the actions of a file, written in the action notation, on its deal: each must be
    /// allowed by the rules, and what its text says it shows or takes must be what the board holds.
    /// The entries come out as the game writes them. Throws InvalidDataException naming the action and why.
    /// </summary>
    public static List<MatchEntry> Replay(MatchPosition deal, IEnumerable<string> actions, int computerColor, RuleSet rules = default)
    {
        var p = deal.Clone();
        var entries = new List<MatchEntry>();
        foreach (var text in actions)
        {
            int index = entries.Count;
            string where = $"action {index + 1} ({text})";
            if (!Notation.TryParse(text, out var action)) throw new InvalidDataException($"{where} is not an action");
            var entry = Rules.Describe(p, action, index, p.sideToMove == computerColor, rules)
                ?? throw new InvalidDataException($"{where} is against the rules");
            // The first piece shown gave its mover the other colour: so did the computer's side change.
            if (index == 0 && entry.side != p.sideToMove && computerColor >= 0) computerColor = 1 - computerColor;
            if (entry.ActionText != text && Notation.Write(action, entry.isCapture, null) != text)
                throw new InvalidDataException($"{where} says what the board does not hold: it is {entry.ActionText}");
            entries.Add(entry);
            p.Apply(entry);
        }
        return entries;
    }
}
