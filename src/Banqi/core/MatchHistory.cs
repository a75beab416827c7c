namespace Banqi.Core;

/// <summary>
/// The match written down: its start (the deal) and the actions taken since, in order. Everything
/// that follows a match (the last-action marker, captured pieces, hidden counts, the move list,
/// undo, replay, the record) reads this rather than watching the board, so they cannot disagree.
/// Undo is <see cref="Pop"/>; the position after k actions is the start plus the first k.
/// </summary>
public sealed class MatchHistory
{
    private readonly List<MatchEntry> _entries = new();

    /// <summary>The position the match started from (sideToMove is the first mover); null before the deal is done.</summary>
    public MatchPosition? start { get; private set; }
    /// <summary>The computer's side in a one-player match, else -1.</summary>
    public int computerColor { get; private set; } = -1;
    /// <summary>The house rules the match is played under.</summary>
    public RuleSet rules { get; private set; }

    public bool HasStart => start != null;
    public IReadOnlyList<MatchEntry> Entries => _entries;
    public int Count => _entries.Count;
    public MatchEntry this[int index] => _entries[index];
    public MatchEntry? Last => _entries.Count > 0 ? _entries[^1] : null;

    /// <summary>
    /// Rises with every change, so a view can tell whether it is up to date. Numbers are never
    /// shared between histories, so a view also notices a history put in place of another.
    /// </summary>
    public int Version { get; private set; }

    private static int _lastVersion;
    /// <summary>Raised after every change: a new start, an action added, an action taken back.</summary>
    public event Action? Changed;

    /// <summary>Starts afresh from a position, with no actions.</summary>
    public void Begin(MatchPosition startPosition, int computerSide, RuleSet houseRules = default)
    {
        start = startPosition.Clone();
        computerColor = computerSide;
        rules = houseRules;
        _entries.Clear();
        Bump();
    }

    /// <summary>Adds an action, numbered as the next one; one numbered otherwise or without a start is refused.</summary>
    public bool Append(MatchEntry entry)
    {
        if (start == null || entry.index != _entries.Count) return false;
        // The first turn-over rule: the first piece shown gave its mover the colour, so the colours
        // of the start are swapped when it is the other one (both players keep who moves first).
        if (_entries.Count == 0 && entry.side != start.sideToMove)
        {
            if (!rules.FirstTurn) return false;
            var recoloured = start.Clone();
            recoloured.sideToMove = entry.side;
            start = recoloured;
            if (computerColor >= 0) computerColor = 1 - computerColor;
        }
        _entries.Add(entry);
        Bump();
        return true;
    }

    /// <summary>Takes the newest action off; null when there is none.</summary>
    public MatchEntry? Pop()
    {
        if (_entries.Count == 0) return null;
        var last = _entries[^1];
        _entries.RemoveAt(_entries.Count - 1);
        Bump();
        return last;
    }

    /// <summary>
    /// Deals the pieces that lie face down now anew among their cells: the same pieces, each cell
    /// keeping the twist it lies with. A face-down piece has never moved, so the start is rewritten
    /// and every action so far still fits it. <paramref name="next"/>(n) is a random number below n.
    /// False when fewer than two pieces lie face down.
    /// </summary>
    public bool RedealFaceDown(Func<int, int> next)
    {
        if (Current is not { } now || start == null) return false;
        var cells = new List<BoardCell>();
        var kinds = new List<PieceKind>();
        for (int z = 0; z < Rules.Rows; z++)
            for (int x = 0; x < Rules.Columns; x++)
                if (now[x, z] is { isClosed: true } c && start[x, z] is { isClosed: true })
                {
                    cells.Add(new BoardCell(x, z));
                    kinds.Add(c.piece);
                }
        if (cells.Count < 2) return false;
        for (int i = kinds.Count - 1; i > 0; i--)
        {
            int j = next(i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        var dealt = start.Clone();
        for (int i = 0; i < cells.Count; i++)
            dealt.cells[cells[i].x, cells[i].z] = dealt[cells[i]]!.Value with { piece = kinds[i] };
        start = dealt;
        Bump();
        return true;
    }

    /// <summary>
    /// Swaps the pieces of two cells that lie face down now, each cell keeping its twist: the deal
    /// as a player could know it is the same, and every action so far still fits it (a face-down
    /// piece has never moved). False, with nothing changed, when either cell is not face down.
    /// </summary>
    public bool SwapFaceDown(BoardCell a, BoardCell b)
    {
        if (Current is not { } now || start == null) return false;
        if (now[a] is not { isClosed: true } || now[b] is not { isClosed: true } || start[a] is not { isClosed: true } sa || start[b] is not { isClosed: true } sb) return false;
        if (a == b) return true;
        var dealt = start.Clone();
        dealt.cells[a.x, a.z] = sa with { piece = sb.piece };
        dealt.cells[b.x, b.z] = sb with { piece = sa.piece };
        start = dealt;
        Bump();
        return true;
    }

    /// <summary>The position after the first k actions (k is clamped to what there is); null before the start.</summary>
    public MatchPosition? PositionAfter(int k)
    {
        if (start == null) return null;
        var p = start.Clone();
        k = Math.Clamp(k, 0, _entries.Count);
        for (int i = 0; i < k; i++) p.Apply(_entries[i]);
        return p;
    }

    /// <summary>
    /// Is the match drawn by the tournament draw after the first k actions: as many actions without
    /// a capture or a turn-over as the rule allows, or the position (same side to move) come a third time?
    /// </summary>
    public bool TournamentDrawnAfter(int k)
    {
        if (!rules.TournamentDraw || start == null) return false;
        k = Math.Clamp(k, 0, _entries.Count);
        var p = start.Clone();
        var seen = new List<string> { KeyOf(p) };
        for (int i = 0; i < k; i++)
        {
            p.Apply(_entries[i]);
            // A capture or a turn-over changes what is left: nothing before it can come back.
            if (_entries[i].isCapture || _entries[i].isOpen) seen.Clear();
            seen.Add(KeyOf(p));
        }
        if (p.drawCount >= RuleSet.TournamentDrawActions) return true;
        string now = seen[^1];
        return seen.Count(s => s == now) >= RuleSet.TournamentRepetitions;
    }

    private static string KeyOf(MatchPosition p) => $"{p}|{p.sideToMove}|{p.chain}";

    /// <summary>The position now: the start with every action applied.</summary>
    public MatchPosition? Current => PositionAfter(_entries.Count);

    private void Bump()
    {
        Version = Interlocked.Increment(ref _lastVersion);
        Changed?.Invoke();
    }
}
