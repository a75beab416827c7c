using System.Globalization;

namespace Banqi.Tests.EndToEnd;

/// <summary>A cell as the game's log writes it: "x,z".</summary>
public readonly record struct Cell(int X, int Z)
{
    public static IEnumerable<Cell> All => Enumerable.Range(0, 32).Select(i => new Cell(i % 8, i / 8));

    public static Cell Parse(string text)
    {
        var parts = text.Split(',');
        return new Cell(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public override string ToString() => $"{X},{Z}";
}

/// <summary>
/// What the player driving the window knows of the board: the pieces turned over so far, as the
/// log named them. Cells are turned over in a snake so each new piece lies next to the last.
/// </summary>
public sealed class MatchBoard
{
    private readonly Dictionary<Cell, (int Side, int Rank)> _faceUp = new();
    private readonly HashSet<Cell> _empty = new();

    public string Code(Cell c) => $"{(_faceUp[c].Side == 0 ? 'r' : 'b')}{_faceUp[c].Rank}";
    public int SideAt(Cell c) => _faceUp[c].Side;
    public IEnumerable<Cell> FaceUpCells() => _faceUp.Keys;

    public Cell NextFaceDown() =>
        Enumerable.Range(0, 32).Select(i => new Cell(i / 8 % 2 == 0 ? i % 8 : 7 - i % 8, i / 8))
            .First(c => !_faceUp.ContainsKey(c) && !_empty.Contains(c));

    /// <summary>Reads "... turned over r3 at 2,1".</summary>
    public void TurnedOver(string line)
    {
        var words = line.Split(' ');
        string code = words[^3];
        _faceUp[Cell.Parse(words[^1])] = (code[0] == 'r' ? 0 : 1, code[1] - '0');
    }

    public void Move(Cell from, Cell to)
    {
        _faceUp[to] = _faceUp[from];
        _faceUp.Remove(from);
        _empty.Add(from);
    }

    /// <summary>A step capture the side may make by rank, or none.</summary>
    public (Cell From, Cell To)? CaptureFor(int side)
    {
        foreach (var (from, mine) in _faceUp.Where(p => p.Value.Side == side))
            foreach (var to in new[] { new Cell(from.X + 1, from.Z), new Cell(from.X - 1, from.Z), new Cell(from.X, from.Z + 1), new Cell(from.X, from.Z - 1) })
                if (_faceUp.TryGetValue(to, out var theirs) && theirs.Side != side && MayTake(mine.Rank, theirs.Rank))
                    return (from, to);
        return null;
    }

    // The Soldier takes only the General and Soldiers; the General never takes a Soldier; else a rank takes its own and weaker ones.
    private static bool MayTake(int rank, int target) => rank == 6 ? target is 0 or 6 : !(rank == 0 && target == 6) && target >= rank;
}
