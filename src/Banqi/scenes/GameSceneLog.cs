using System.Globalization;
using System.Text;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Scenes;

/// <summary>
/// Developer aid: one log line per thing a player sees happen on the board, the screen points of
/// the cells and the moments the board accepts input, so a test driving the real window with the
/// mouse knows where to press and can check what its presses did. It only watches the controller.
/// </summary>
public sealed class GameSceneLog : Behaviour
{
    public const string Prefix = "Match: ";

    public GameControl control = null!;
    // Two boards swapped each frame, so that watching makes no garbage while allocations are measured.
    private Dictionary<ChessInfo, (int X, int Z, bool Closed)> _seen = new(), _now = new();
    private (int W, int H) _pointsFor;
    private bool _wasReady;
    private bool _wasCompleted;
    private ChessInfo? _held;

    /// <summary>"r0" is the Red General, "b6" a Black Soldier.</summary>
    public static string Code(ChessInfo c) => $"{(c.sideIndex == 0 ? 'r' : 'b')}{c.chessIndex}";

    protected override void LateUpdate()
    {
        if (control.board.Length == 0) return;
        if (_pointsFor != (Screen.Width, Screen.Height)) LogCellPoints();
        LogHeld();
        LogBoard();
        bool ready = !control.isBusy && !control.isComputerAction && !control.isGameCompleted && !control.isTouched;
        if (ready && !_wasReady) Log.Write($"{Prefix}ready side {control.playerColor}");
        _wasReady = ready;
        if (control.isGameCompleted && !_wasCompleted) Log.Write($"{Prefix}over side {control.playerColor} lost");
        _wasCompleted = control.isGameCompleted;
    }

    private void LogCellPoints()
    {
        _pointsFor = (Screen.Width, Screen.Height);
        var line = new StringBuilder($"{Prefix}cells {Screen.Width}x{Screen.Height}");
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                var p = control.CellToScreenPoint(x, z);
                line.Append(CultureInfo.InvariantCulture, $" {x},{z}={p.X:0.#},{p.Y:0.#}");
            }
        Log.Write(line.ToString());
    }

    private void LogHeld()
    {
        var held = control.isTouched ? control.currentChess : null;
        if (held == _held) return;
        if (held != null) Log.Write($"{Prefix}lifted {Code(held)} at {control.currentX},{control.currentZ}");
        _held = held;
    }

    private void LogBoard()
    {
        var now = _now;
        now.Clear();
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
                if (control.board[x, z] is { } c) now[c] = (x, z, c.isClosed);
        // The deal fills the board one piece a frame: log the board once it is complete.
        if (_seen.Count == 0 && now.Count < GameControl.Columns * GameControl.Rows) return;
        foreach (var (piece, was) in _seen)
            if (!now.ContainsKey(piece)) Log.Write($"{Prefix}captured {Code(piece)} at {was.X},{was.Z}");
        foreach (var (piece, at) in now)
        {
            if (!_seen.TryGetValue(piece, out var was)) continue;
            if (was.Closed && !at.Closed) Log.Write($"{Prefix}turned over {Code(piece)} at {at.X},{at.Z}");
            if ((was.X, was.Z) != (at.X, at.Z)) Log.Write($"{Prefix}moved {Code(piece)} from {was.X},{was.Z} to {at.X},{at.Z}");
        }
        if (_seen.Count == 0) Log.Write($"{Prefix}dealt {now.Count} pieces face down");
        (_seen, _now) = (now, _seen);
    }
}
