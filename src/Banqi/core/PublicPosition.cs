using System.Text;

namespace Banqi.Core;

/// <summary>
/// A position as a player at the board knows it: every cell (empty, face down, or a face-up piece),
/// how many of each piece still lie face down, the side to move and the moves since the last
/// capture. This is all an engine is ever told; a face-down piece's identity is not in it.
/// </summary>
public sealed class PublicPosition : ISquares
{
    public const int Cells = Rules.Columns * Rules.Rows;
    public readonly sbyte[] cells = new sbyte[Cells];
    /// <summary>Face-down pieces per kind, [side * 7 + rank].</summary>
    public readonly int[] hidden = new int[14];
    public int sideToMove;
    public int drawCount;
    /// <summary>The piece whose chain of captures goes on (house rule): it alone acts, or stops.</summary>
    public BoardCell? chain;

    public Square At(int x, int z) => new(cells[z * Rules.Columns + x]);

    /// <summary>The start of a match: all 32 pieces face down.</summary>
    public static PublicPosition Start(int firstMover)
    {
        var p = new PublicPosition { sideToMove = firstMover };
        Array.Fill(p.cells, Square.FaceDownCode);
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < 7; r++) p.hidden[side * 7 + r] = Rules.SetCounts[r];
        return p;
    }

    /// <summary>What a player sees of a true position.</summary>
    public static PublicPosition Of(MatchPosition truth)
    {
        var p = new PublicPosition { sideToMove = truth.sideToMove, drawCount = truth.drawCount, chain = truth.chain };
        for (int z = 0; z < Rules.Rows; z++)
            for (int x = 0; x < Rules.Columns; x++)
            {
                p.cells[z * Rules.Columns + x] = truth.At(x, z).code;
                if (truth[x, z] is { isClosed: true } c) p.hidden[c.piece.side * 7 + c.piece.rank]++;
            }
        return p;
    }

    public PublicPosition Clone()
    {
        var p = new PublicPosition { sideToMove = sideToMove, drawCount = drawCount, chain = chain };
        Array.Copy(cells, p.cells, Cells);
        Array.Copy(hidden, p.hidden, hidden.Length);
        return p;
    }

    public int HiddenTotal => hidden.Sum();

    /// <summary>
    /// Plays an action of the side to move: a turn-over needs the piece it showed, which must be
    /// one still face down. Null when done, else why it cannot be played (nothing changed then).
    /// </summary>
    public string? TryApply(MatchAction a, PieceKind? revealed, RuleSet rules = default)
    {
        if (!Rules.IsLegal(this, sideToMove, a, rules, chain)) return $"{a} is not an action of {SideName(sideToMove)} here";
        if (a.IsEndChain)
        {
            chain = null;
            sideToMove = 1 - sideToMove;
            return null;
        }
        if (a.isOpen)
        {
            if (revealed is not { } piece) return $"{a} does not say what it showed";
            int kind = piece.side * 7 + piece.rank;
            if (hidden[kind] == 0) return $"{a} shows a piece that no longer lies face down";
            // Under the first turn-over rule the first piece shown is its mover's colour.
            if (Rules.ColoursOpen(this, rules)) sideToMove = piece.side;
            hidden[kind]--;
            cells[a.from.z * Rules.Columns + a.from.x] = (sbyte)kind;
            drawCount = Rules.DrawCountAfter(MatchActionKind.Open, false, drawCount, rules);
        }
        else
        {
            int from = a.from.z * Rules.Columns + a.from.x, to = a.to.z * Rules.Columns + a.to.x;
            bool capture = cells[to] >= 0;
            cells[to] = cells[from];
            cells[from] = Square.EmptyCode;
            drawCount = Rules.DrawCountAfter(MatchActionKind.Move, capture, drawCount, rules);
            if (capture && rules.Chain && Rules.CanCaptureFrom(this, a.to, rules))
            {
                chain = a.to;
                return null;
            }
        }
        chain = null;
        sideToMove = 1 - sideToMove;
        return null;
    }

    public static string SideName(int side) => side == 0 ? "red" : "black";

    /// <summary>
    /// The position in the protocol's form: "ROW4/ROW3/ROW2/ROW1 r|b DRAWCOUNT hidden LETTERS",
    /// rows from 4 down to 1, cells a to h, a letter, "?" or a digit for a run of empty cells.
    /// </summary>
    public string ToFen()
    {
        // Written into a buffer on the stack: a server writes one for every action of every table.
        int letters = 0;
        foreach (int h in hidden) letters += Math.Max(0, h);
        Span<char> text = letters <= FenCapacity - 128 ? stackalloc char[FenCapacity] : new char[128 + letters];
        return new string(text[..WriteFen(text)]);
    }

    /// <summary>Room enough for the text of any position with at most 128 pieces face down.</summary>
    public const int FenCapacity = 256;

    /// <summary>Writes <see cref="ToFen"/>'s text into the span, which must be big enough; its length.</summary>
    public int WriteFen(Span<char> text)
    {
        int n = 0;
        for (int z = Rules.Rows - 1; z >= 0; z--)
        {
            int run = 0;
            for (int x = 0; x < Rules.Columns; x++)
            {
                var s = At(x, z);
                if (s.IsEmpty) { run++; continue; }
                if (run > 0) text[n++] = (char)('0' + run);
                run = 0;
                text[n++] = s.IsFaceDown ? '?' : Notation.Letter(s.Piece);
            }
            if (run > 0) text[n++] = (char)('0' + run);
            if (z > 0) text[n++] = '/';
        }
        foreach (char ch in sideToMove == 0 ? " r " : " b ") text[n++] = ch;
        drawCount.TryFormat(text[n..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        foreach (char ch in " hidden ") text[n++] = ch;
        int before = n;
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < 7; r++)
                for (int k = hidden[side * 7 + r]; k > 0; k--) text[n++] = Notation.Letter(new PieceKind(side, r));
        if (n == before) text[n++] = '-';
        if (chain is { } c)
        {
            foreach (char ch in " chain ") text[n++] = ch;
            foreach (char ch in c.Name) text[n++] = ch;
        }
        return n;
    }

    /// <summary>Reads the words of a position in the protocol's form; null with why when they are not one.</summary>
    public static PublicPosition? TryParseFen(string rows, string side, string drawCount, string hiddenWord, string hiddenLetters, out string why)
    {
        why = "";
        var p = new PublicPosition();
        var parts = rows.Split('/');
        if (parts.Length != Rules.Rows) { why = "the board needs four rows"; return null; }
        for (int i = 0; i < Rules.Rows; i++)
        {
            int z = Rules.Rows - 1 - i, x = 0;
            foreach (char c in parts[i])
            {
                if (c is >= '1' and <= '8')
                {
                    for (int n = c - '0'; n > 0; n--)
                    {
                        if (x >= Rules.Columns) { why = $"row {z + 1} is longer than eight cells"; return null; }
                        p.cells[z * Rules.Columns + x++] = Square.EmptyCode;
                    }
                    continue;
                }
                if (x >= Rules.Columns) { why = $"row {z + 1} is longer than eight cells"; return null; }
                if (c == '?') p.cells[z * Rules.Columns + x++] = Square.FaceDownCode;
                else if (Notation.TryLetter(c, out var piece)) p.cells[z * Rules.Columns + x++] = Square.Up(piece).code;
                else { why = $"'{c}' is no piece"; return null; }
            }
            if (x != Rules.Columns) { why = $"row {z + 1} has {x} cells, not eight"; return null; }
        }
        if (side is not ("r" or "b")) { why = "the side to move is r or b"; return null; }
        p.sideToMove = side == "r" ? 0 : 1;
        if (!int.TryParse(drawCount, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out p.drawCount))
        {
            why = "the draw counter is no number";
            return null;
        }
        if (hiddenWord != "hidden") { why = "\"hidden\" and the face-down pieces follow the draw counter"; return null; }
        if (hiddenLetters != "-")
            foreach (char c in hiddenLetters)
            {
                if (!Notation.TryLetter(c, out var piece)) { why = $"'{c}' is no piece"; return null; }
                p.hidden[piece.side * 7 + piece.rank]++;
            }
        int faceDown = p.cells.Count(c => c == Square.FaceDownCode);
        if (faceDown != p.HiddenTotal) { why = $"{faceDown} cells lie face down but {p.HiddenTotal} pieces are named"; return null; }
        for (int side2 = 0; side2 < 2; side2++)
            for (int r = 0; r < 7; r++)
            {
                int n = p.hidden[side2 * 7 + r] + p.cells.Count(c => c == side2 * 7 + r);
                if (n > Rules.SetCounts[r]) { why = $"more of {Notation.Letter(new PieceKind(side2, r))} than the set has"; return null; }
            }
        return p;
    }
}
