using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>
/// Settles a match controller on the position after the first k actions of a match: the pieces on
/// their cells (face down with the twist they were dealt with, or face up; captured ones off the
/// board), `board`, `allChess` and `chesses` in their own order, `drawCount` and the side to move.
/// Undo settles on an earlier k of the running match, with the pieces gliding there; resuming a
/// saved match, or a viewer that shows a recorded one, settles at once on a deal and its actions.
/// The interface (whose turn is shown, the resign and draw controls) is the caller's to set.
/// </summary>
public static class MatchRestore
{
    /// <summary>Height a captured piece flies to; it comes back down from there.</summary>
    public const float FlyHeight = 3f;
    public const double DropSeconds = 0.35;
    public const double TurnSeconds = 0.3;

    /// <summary>
    /// Lays the board out as after the first k actions of the history, with the pieces of the cast.
    /// With glide, pieces move there with the game's animations; otherwise they are put there at once.
    /// False, with nothing changed, when the history does not fit the cast.
    /// </summary>
    public static bool Settle(GameControl control, MatchCast cast, MatchHistory history, int k, bool glide)
    {
        k = Math.Clamp(k, 0, history.Count);
        var position = history.PositionAfter(k);
        var layout = cast.Layout(history.Entries, k);
        if (position == null || layout == null) return false;
        DropTouch(control);
        if (control.board.GetLength(0) != GameControl.Columns || control.board.GetLength(1) != GameControl.Rows)
            control.board = new ChessInfo?[GameControl.Columns, GameControl.Rows];
        var alive = new HashSet<ChessInfo>();
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                control.board[x, z] = layout[x, z];
                if (layout[x, z] is not { } piece || position[x, z] is not { } cell) continue;
                alive.Add(piece);
                Place(piece, x, z, cell.isClosed, cell.twist, glide);
            }
        foreach (var piece in cast.allChess)
            if (!alive.Contains(piece)) TakeOff(piece);
        // In place: the computer player holds its side's list by reference.
        Refill(control.allChess, cast.allChess, alive);
        Refill(control.chesses[0], cast.chesses[0], alive);
        Refill(control.chesses[1], cast.chesses[1], alive);
        control.drawCount = position.drawCount;
        control.playerColor = position.sideToMove;
        return true;
    }

    /// <summary>
    /// Starts a controller's match from a deal and its first k actions, the pieces put in place at
    /// once: the history is begun from the deal and given those actions. <paramref name="ordinal"/>
    /// may name, per cell of the deal, the number of its piece in the side's list (see
    /// <see cref="MatchCast.Deal"/>). False when the deal or an action does not fit the piece set.
    /// </summary>
    public static bool Load(GameControl control, MatchPosition deal, IReadOnlyList<MatchEntry> entries, int k, int computerColor,
        Func<int, int, int?>? ordinal = null)
    {
        var cast = MatchCast.Deal(control.manager, deal, ordinal);
        if (cast == null || cast.Layout(entries, Math.Min(k, entries.Count)) == null) return false;
        control.history.Begin(deal, computerColor, control.rules);
        control.cast = cast;
        for (int i = 0; i < k && i < entries.Count; i++)
            if (!control.history.Append(entries[i])) return false;
        // Every piece of the set starts from the cast: those the deal leaves out are off the board.
        foreach (var piece in control.manager.chessList0.Concat(control.manager.chessList1))
            if (!cast.allChess.Contains(piece)) TakeOff(piece);
        return Settle(control, cast, control.history, control.history.Count, glide: false);
    }

    /// <summary>
    /// Whether the draw control was showing in the turn after the first k actions: it appears at a
    /// turn's start once every piece lies face up and enough moves have passed without a capture,
    /// and then stays.
    /// </summary>
    public static bool DrawOffered(MatchHistory history, int k, bool onePlayer)
    {
        int needed = onePlayer ? GameControl.OnePlayerDrawMoves : GameControl.TwoPlayerDrawMoves;
        var p = history.PositionAfter(0);
        if (p == null) return false;
        for (int i = 0; ; i++)
        {
            if (Rules.DrawOfferable(p, p.drawCount, needed, history.rules)) return true;
            if (i >= k || i >= history.Count) return false;
            p.Apply(history[i]);
        }
    }

    /// <summary>Puts every face-down piece of the board at once on its cell, lying with the cell's twist.</summary>
    public static void PlaceFaceDown(GameControl control, MatchPosition position)
    {
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
                if (control.board[x, z] is { } piece && position[x, z] is { isClosed: true } cell)
                    Place(piece, x, z, closed: true, cell.twist, glide: false);
    }

    private static void Place(ChessInfo piece, int x, int z, bool closed, float twist, bool glide)
    {
        var t = piece.transform;
        // The running animation jumps to its end first, so the board on screen converges on the model;
        // a fly-off's hiding to come is called off, or a piece brought back would vanish again.
        Tweens.Complete(t);
        piece.StopAllCoroutines();
        bool wasOff = piece.isDead || !piece.gameObject.ActiveSelf;
        bool turnsBack = closed && !piece.isClosed;
        piece.isDead = false;
        piece.isClosed = closed;
        piece.gameObject.SetActive(true);
        var rotation = closed ? new Vector3(0, twist, 180) : Vector3.Zero;
        var target = new Vector3(x, ChessInfo.LyingHeight, z);
        if (!glide)
        {
            t.Position = target;
            t.Rotation = rotation;
            return;
        }
        // A captured piece comes back down where it flew off; a turned piece lies down again with its old twist.
        if (wasOff) t.Position = new Vector3(x, FlyHeight, z);
        if (turnsBack) t.Rotation = new Vector3(0, twist, t.Rotation.Z);
        if (t.Position.X != x || t.Position.Z != z) piece.MoveTo(target);
        if (t.Position.Y != ChessInfo.LyingHeight) Tweens.LocalMoveY(t, ChessInfo.LyingHeight, DropSeconds);
        if (t.Rotation != rotation) Tweens.Rotate(t, rotation, TurnSeconds, Ease.Linear);
    }

    private static void TakeOff(ChessInfo piece)
    {
        Tweens.Complete(piece.transform);
        piece.StopAllCoroutines();
        piece.isDead = true;
        piece.gameObject.SetActive(false);
    }

    private static void Refill(List<ChessInfo> list, List<ChessInfo> order, HashSet<ChessInfo> alive)
    {
        list.Clear();
        foreach (var p in order)
            if (alive.Contains(p)) list.Add(p);
    }

    // A piece held or lit belongs to a moment that is gone.
    private static void DropTouch(GameControl control)
    {
        if (control.currentChess != null) control.touchedPoint?.HiddenAll();
        control.currentChess = null;
        control.isTouched = false;
        control.currentBoardLight = null;
        if (control.boardLight.GetLength(0) == GameControl.Columns) control.ClearHighLight();
    }
}
