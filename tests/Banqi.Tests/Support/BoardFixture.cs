using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Tests.Support;

/// <summary>
/// A match controller with a board set up from text, one line per row z = 0..3, eight cells each:
/// "r3" is a face-up red Cannon, "B6" a face-down black Soldier, ".." an empty cell.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public BoardFixture(params string[] rows)
    {
        Host = new HeadlessHost();
        var obj = new GameObject("GameControl");
        Control = obj.AddComponent<GameControl>();
        Control.board = new ChessInfo?[GameControl.Columns, GameControl.Rows];
        Control.boardLight = new BoardLight?[GameControl.Columns, GameControl.Rows];
        Control.allChess = new List<ChessInfo>();
        Control.chesses = new[] { new List<ChessInfo>(), new List<ChessInfo>() };
        for (int z = 0; z < rows.Length; z++)
        {
            var cells = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != GameControl.Columns) throw new ArgumentException($"Row {z} needs 8 cells: '{rows[z]}'");
            for (int x = 0; x < cells.Length; x++)
            {
                if (cells[x] == "..") continue;
                var piece = Place(cells[x], x, z);
                Control.board[x, z] = piece;
                Control.allChess.Add(piece);
                Control.chesses[piece.sideIndex].Add(piece);
            }
        }
    }

    public HeadlessHost Host { get; }
    public GameControl Control { get; }

    public ChessInfo? this[int x, int z] => Control.board[x, z];

    public static ChessInfo Place(string code, int x, int z)
    {
        var piece = new GameObject(code).AddComponent<ChessInfo>();
        piece.sideIndex = char.ToLowerInvariant(code[0]) == 'r' ? 0 : 1;
        piece.chessIndex = code[1] - '0';
        piece.isClosed = char.IsUpper(code[0]);
        piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
        piece.transform.Rotation = piece.isClosed ? new Vector3(0, 0, 180) : Vector3.Zero;
        return piece;
    }

    /// <summary>Picks up the piece on (x, z) as the touch input does, for asking CanPlaceChess.</summary>
    public void Hold(int x, int z)
    {
        Control.currentChess = Control.board[x, z];
        Control.currentX = x;
        Control.currentZ = z;
    }

    public void Dispose() => Host.Dispose();
}
