using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

/// <summary>What a make takes back: the piece that stood on the target, the draw counter, the key, the side and the chain before.</summary>
public readonly record struct Undo(sbyte Captured, int DrawCount, ulong Key, sbyte Side = 0, sbyte Chain = -1);

/// <summary>
/// The search's own board, built from what a player sees: cells (empty, face down, or a face-up
/// kind = side * 7 + rank), the face-down counts per kind, the pieces alive per kind, the side to
/// move and the draw counter, with a hash key over all of them. Make and unmake change it in place.
/// </summary>
public sealed class SearchBoard
{
    public const int Cells = ExpertView.Cells;
    public const int Kinds = 14;
    public const sbyte Empty = ExpertView.Empty, FaceDown = ExpertView.FaceDown;
    public const int Width = GameControl.Columns, Height = GameControl.Rows;

    public readonly sbyte[] Cell = new sbyte[Cells];
    /// <summary>Face-down pieces per kind: the odds of every turn-over.</summary>
    public readonly int[] Hidden = new int[Kinds];
    /// <summary>Pieces on the board per kind, face up or face down.</summary>
    public readonly int[] Alive = new int[Kinds];
    public readonly int[] AliveBySide = new int[2];
    public int HiddenTotal;
    public int SideToMove;
    public int DrawCount;
    /// <summary>Quiet moves after which, with every piece face up, a draw may be taken.</summary>
    public int DrawMoves = GameControl.OnePlayerDrawMoves;
    public ulong Key;
    /// <summary>The house rules searched under.</summary>
    public RuleSet Rules { get; private set; }
    /// <summary>What a face-up kind may take with a step, [a * Kinds + t], under these rules.</summary>
    public bool[] Takes { get; private set; } = MoveGenerator.TakesFor(RuleSet.Standard);
    /// <summary>Cells that hold a piece, face up or face down, a bit each (bit z * Width + x).</summary>
    public uint Occupied;
    /// <summary>
    /// Cells of the face-up pieces of each kind: what the evaluation counts with shifts of a word.
    /// </summary>
    public readonly uint[] Up = new uint[Kinds];
    /// <summary>
    /// Per kind, the enemy ranks it may take with a step (victims), those that may take it
    /// (attackers), and those it may take that cannot take it back (prey), each as runs of ranks
    /// [from, to): six bits a run (from, then to, three bits each), the first run lowest.
    /// </summary>
    public readonly uint[] VictimRuns = new uint[Kinds], AttackerRuns = new uint[Kinds], PreyRuns = new uint[Kinds];
    /// <summary>The cell of the piece whose chain of captures goes on, or -1.</summary>
    public int Chain = -1;
    /// <summary>Position keys the side had to move in earlier in the match.</summary>
    public ulong[] Seen = Array.Empty<ulong>();
    /// <summary>Every earlier position of the match that could come back, either side to move.</summary>
    public ulong[] Earlier = Array.Empty<ulong>();

    public static int SideOf(int kind) => kind / 7;
    public static int RankOf(int kind) => kind % 7;
    public static int X(int cell) => cell % Width;
    public static int Z(int cell) => cell / Width;

    /// <summary>The key without the draw counter, to tell a position come back to.</summary>
    public ulong PositionKey => Key ^ Zobrist.Draw(DrawCount);
    public int PiecesLeft => AliveBySide[0] + AliveBySide[1];
    /// <summary>The draw may be taken at this turn's start: everything face up and a long quiet stretch.</summary>
    public bool DrawAvailable => Rules.TournamentDraw ? DrawCount >= RuleSet.TournamentDrawActions : HiddenTotal == 0 && DrawCount >= DrawMoves;

    /// <summary>May the face-up kind a take the face-up kind t with a step?</summary>
    public bool CanTake(int a, int t) => Takes[a * Kinds + t];

    public static SearchBoard From(ExpertView view)
    {
        var b = new SearchBoard { SideToMove = view.SideToMove, DrawCount = view.DrawCount, DrawMoves = view.DrawMoves, Seen = view.Seen, Earlier = view.Earlier };
        b.Rules = view.Rules;
        b.Takes = MoveGenerator.TakesFor(view.Rules);
        b.Chain = view.Chain is { } chain ? chain.z * Width + chain.x : -1;
        Array.Copy(view.Cell, b.Cell, Cells);
        Array.Copy(view.Hidden, b.Hidden, Kinds);
        for (int k = 0; k < Kinds; k++)
        {
            b.Alive[k] = b.Hidden[k];
            b.HiddenTotal += b.Hidden[k];
        }
        for (int i = 0; i < Cells; i++)
        {
            sbyte c = b.Cell[i];
            if (c != Empty) b.Occupied |= 1u << i;
            if (c < 0) continue;
            b.Alive[c]++;
            b.Up[c] |= 1u << i;
        }
        for (int k = 0; k < Kinds; k++) b.AliveBySide[SideOf(k)] += b.Alive[k];
        Span<bool> takes = stackalloc bool[7], taken = stackalloc bool[7], prey = stackalloc bool[7];
        for (int k = 0; k < Kinds; k++)
        {
            int enemy = (1 - SideOf(k)) * 7;
            for (int t = 0; t < 7; t++)
            {
                takes[t] = b.CanTake(k, enemy + t);
                taken[t] = b.CanTake(enemy + t, k);
                prey[t] = takes[t] && !taken[t];
            }
            b.VictimRuns[k] = Runs(takes);
            b.AttackerRuns[k] = Runs(taken);
            b.PreyRuns[k] = Runs(prey);
        }
        b.Key = b.ComputeKey();
        return b;
    }

    /// <summary>The ranks 0 to 6 for which the test holds, as runs: at most four in seven ranks.</summary>
    private static uint Runs(ReadOnlySpan<bool> holds)
    {
        uint runs = 0;
        int shift = 0;
        for (int t = 0; t < 7; t++)
        {
            if (!holds[t] || (t > 0 && holds[t - 1])) continue;
            int end = t;
            while (end < 7 && holds[end]) end++;
            runs |= (uint)(t << 3 | end) << shift;
            shift += 6;
        }
        return runs;
    }

    /// <summary>The key from scratch; make and unmake keep it equal to this.</summary>
    public ulong ComputeKey()
    {
        ulong key = SideToMove == 1 ? Zobrist.Side : 0;
        for (int i = 0; i < Cells; i++)
            if (Cell[i] != Empty) key ^= Zobrist.Piece(i, Cell[i]);
        for (int k = 0; k < Kinds; k++) key ^= Zobrist.Hidden(k, Hidden[k]);
        if (Chain >= 0) key ^= Zobrist.Chain(Chain);
        return key ^ Zobrist.Draw(DrawCount);
    }

    /// <summary>Moves the piece on from to to, taking what stands there; a capture whose piece may capture again keeps the turn under chain captures.</summary>
    public Undo MakeMove(int from, int to)
    {
        var undo = new Undo(Cell[to], DrawCount, Key, (sbyte)SideToMove, (sbyte)Chain);
        sbyte mover = Cell[from];
        ulong key = Key ^ Zobrist.Piece(from, mover) ^ Zobrist.Piece(to, mover) ^ Zobrist.Draw(DrawCount);
        if (Chain >= 0) key ^= Zobrist.Chain(Chain);
        if (undo.Captured >= 0)
        {
            key ^= Zobrist.Piece(to, undo.Captured);
            Alive[undo.Captured]--;
            AliveBySide[SideOf(undo.Captured)]--;
            DrawCount = 0;
        }
        else DrawCount++;
        Cell[to] = mover;
        Cell[from] = Empty;
        Up[mover] ^= (1u << from) | (1u << to);
        if (undo.Captured >= 0) Up[undo.Captured] ^= 1u << to;
        Occupied = (Occupied & ~(1u << from)) | (1u << to);
        Chain = undo.Captured >= 0 && Rules.Chain && MoveGenerator.CanCaptureFrom(this, to) ? to : -1;
        if (Chain >= 0) key ^= Zobrist.Chain(Chain);
        else
        {
            SideToMove ^= 1;
            key ^= Zobrist.Side;
        }
        Key = key ^ Zobrist.Draw(DrawCount);
        return undo;
    }

    public void UnmakeMove(int from, int to, in Undo undo)
    {
        Cell[from] = Cell[to];
        Cell[to] = undo.Captured;
        Up[Cell[from]] ^= (1u << from) | (1u << to);
        Occupied |= 1u << from;
        if (undo.Captured == Empty) Occupied &= ~(1u << to);
        if (undo.Captured >= 0)
        {
            Up[undo.Captured] ^= 1u << to;
            Alive[undo.Captured]++;
            AliveBySide[SideOf(undo.Captured)]++;
        }
        DrawCount = undo.DrawCount;
        SideToMove = undo.Side;
        Chain = undo.Chain;
        Key = undo.Key;
    }

    /// <summary>Ends the chain of captures going on: the piece stays, the turn passes.</summary>
    public Undo MakeStop()
    {
        var undo = new Undo(Empty, DrawCount, Key, (sbyte)SideToMove, (sbyte)Chain);
        Key ^= Zobrist.Chain(Chain) ^ Zobrist.Side;
        Chain = -1;
        SideToMove ^= 1;
        return undo;
    }

    public void UnmakeStop(in Undo undo)
    {
        SideToMove = undo.Side;
        Chain = undo.Chain;
        Key = undo.Key;
    }

    /// <summary>Turns the face-down piece on the cell over as the given kind: one outcome of the chance.</summary>
    public Undo MakeOpen(int cell, int kind)
    {
        var undo = new Undo(FaceDown, DrawCount, Key, (sbyte)SideToMove, (sbyte)Chain);
        Key ^= Zobrist.Piece(cell, FaceDown) ^ Zobrist.Piece(cell, kind) ^ Zobrist.Side
             ^ Zobrist.Hidden(kind, Hidden[kind]) ^ Zobrist.Hidden(kind, Hidden[kind] - 1);
        // The tournament draw counts from the last turn-over as well as the last capture.
        if (Rules.TournamentDraw && DrawCount != 0)
        {
            Key ^= Zobrist.Draw(DrawCount) ^ Zobrist.Draw(0);
            DrawCount = 0;
        }
        Cell[cell] = (sbyte)kind;
        Up[kind] |= 1u << cell;
        Hidden[kind]--;
        HiddenTotal--;
        SideToMove ^= 1;
        return undo;
    }

    public void UnmakeOpen(int cell, in Undo undo)
    {
        Hidden[Cell[cell]]++;
        Up[Cell[cell]] &= ~(1u << cell);
        HiddenTotal++;
        Cell[cell] = FaceDown;
        SideToMove ^= 1;
        DrawCount = undo.DrawCount;
        Key = undo.Key;
    }

    /// <summary>One row per z, "r3" face up, "??" face down, ".." empty; for tests and logs.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                sbyte c = Cell[z * Width + x];
                if (x > 0) text.Append(' ');
                text.Append(c == Empty ? ".." : c == FaceDown ? "??" : $"{(SideOf(c) == 0 ? 'r' : 'b')}{RankOf(c)}");
            }
            text.Append('\n');
        }
        return text.Append($"side {SideToMove} draw {DrawCount} hidden {string.Join(",", Hidden)}").ToString();
    }
}

/// <summary>Fixed random keys for the position hash; a face-down piece is one kind of its own.</summary>
internal static class Zobrist
{
    private const int Codes = SearchBoard.Kinds + 1;
    private const int MaxDraw = 64;
    private static readonly ulong[] Pieces = new ulong[SearchBoard.Cells * Codes];
    private static readonly ulong[] Counts = new ulong[SearchBoard.Kinds * 6];
    private static readonly ulong[] Draws = new ulong[MaxDraw];
    private static readonly ulong[] Chains = new ulong[SearchBoard.Cells];
    public static readonly ulong Side;

    static Zobrist()
    {
        ulong state = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < Pieces.Length; i++) Pieces[i] = Next(ref state);
        for (int i = 0; i < Counts.Length; i++) Counts[i] = Next(ref state);
        for (int i = 0; i < Draws.Length; i++) Draws[i] = Next(ref state);
        Side = Next(ref state);
        // Drawn after the others, so the keys of every position without a chain stay what they were.
        for (int i = 0; i < Chains.Length; i++) Chains[i] = Next(ref state);
    }

    /// <summary>SplitMix64: the same keys in every run, so node counts repeat.</summary>
    private static ulong Next(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static ulong Piece(int cell, int code) => Pieces[cell * Codes + (code == SearchBoard.FaceDown ? SearchBoard.Kinds : code)];
    public static ulong Hidden(int kind, int count) => Counts[kind * 6 + count];
    public static ulong Draw(int count) => Draws[Math.Min(count, MaxDraw - 1)];
    public static ulong Chain(int cell) => Chains[cell];
}
