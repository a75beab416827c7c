using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;

namespace Banqi.Tests.Core;

/// <summary>
/// A player's action carried out on a running match the way a person does it: with a drag, with
/// two clicks, or from the keyboard (cursor keys and Enter).
/// </summary>
public static class PlayerHands
{
    public enum Hand { Drag, Clicks, Keys }

    public static void Act(MatchDriver m, Hand hand, MatchAction a)
    {
        switch (hand)
        {
            case Hand.Drag:
                if (a.isOpen) m.Tap(a.from.x, a.from.z);
                else m.Drag(a.from.x, a.from.z, a.to.x, a.to.z);
                break;
            case Hand.Clicks:
                m.Tap(a.from.x, a.from.z);
                if (!a.isOpen)
                {
                    m.Host.Input.MoveTo(m.Cell(a.to.x, a.to.z));
                    m.Host.Frame();
                    m.Tap(a.to.x, a.to.z);
                }
                break;
            case Hand.Keys:
                CursorTo(m, a.from.x, a.from.z);
                m.Host.PressKey(Key.Enter);
                if (a.isOpen) break;
                CursorTo(m, a.to.x, a.to.z);
                m.Host.PressKey(Key.Space);
                break;
        }
    }

    /// <summary>Moves the board cursor with the arrow keys, choosing each key by where the cells lie on screen.</summary>
    public static void CursorTo(MatchDriver m, int x, int z)
    {
        var cursor = m.Control.gameObject.GetComponent<BoardCursor>()!;
        if (!cursor.IsShown) m.Host.PressKey(Key.Up);
        for (int presses = 0; (cursor.x, cursor.z) != (x, z); presses++)
        {
            Assert.True(presses < 20, $"the cursor did not reach ({x}, {z})");
            var from = m.Cell(cursor.x, cursor.z);
            var to = m.Cell(cursor.x != x ? cursor.x + Math.Sign(x - cursor.x) : cursor.x, cursor.x != x ? cursor.z : cursor.z + Math.Sign(z - cursor.z));
            var d = to - from;
            m.Host.PressKey(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up));
        }
    }

    /// <summary>A plain choice: a capture if there is one, else every other turn a face-down piece, else the first move.</summary>
    public static MatchAction Choose(GameControl control, int turn)
    {
        var actions = new List<MatchAction>();
        LegalActions.Collect(control, control.playerColor, actions);
        var board = control.GetBoard;
        var moves = actions.Where(a => !a.isOpen).ToList();
        var captures = moves.Where(a => board[a.to.x, a.to.z] != null).ToList();
        if (captures.Count > 0) return captures[turn % captures.Count];
        var open = actions.Where(a => a.isOpen).ToList();
        if (open.Count > 0 && (moves.Count == 0 || turn % 2 == 0)) return open[turn * 7 % open.Count];
        return moves[turn * 5 % moves.Count];
    }
}
