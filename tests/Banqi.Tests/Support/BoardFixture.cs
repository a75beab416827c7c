using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;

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
        if (!BoardSetup.TryLoad(Control, rows)) throw new ArgumentException("Not a board: " + string.Join(" / ", rows));
        Control.boardLight = new BoardLight?[GameControl.Columns, GameControl.Rows];
    }

    public HeadlessHost Host { get; }
    public GameControl Control { get; }

    public ChessInfo? this[int x, int z] => Control.board[x, z];

    public static ChessInfo Place(string code, int x, int z) => BoardSetup.NewPiece(code, x, z);

    /// <summary>Picks up the piece on (x, z) as the touch input does, for asking CanPlaceChess.</summary>
    public void Hold(int x, int z)
    {
        Control.currentChess = Control.board[x, z];
        Control.currentX = x;
        Control.currentZ = z;
    }

    public void Dispose() => Host.Dispose();
}
