/*
 * Replays one match outside the self-play code that wrote it. For each action the recorded board
 * is loaded into a GameControl, LegalActions judges the action, and the action is then applied to
 * the board's text to give the board expected next. Legality thus comes from the game's rules,
 * while the succession of boards is worked out here on plain strings.
 */
using System.Text.Json;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;

namespace Banqi.Tests.SelfPlay;

/// <summary>
/// Re-checks a match's recorded actions against the rules: each is legal for its side on the board
/// written with it, sides alternate, and each board is the one before it with its action applied.
/// </summary>
internal static class RecordReplay
{
    /// <summary>
    /// Expects one match's action lines alone, in order, with sides numbered 0 and 1. An empty list
    /// passes without a check.
    /// </summary>
    public static void Check(List<JsonElement> actions, int firstMover, int computerColor)
    {
        using var host = new HeadlessHost();
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        // Null until one action has been applied, so the first board is taken as given.
        string[]? expected = null;
        // Counts moves without a capture. An open leaves it as it is: quiet move, open, quiet move
        // gives 2, and a capture sets it back to 0.
        int drawCount = 0;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            int side = a.GetProperty("side").GetInt32();
            string where = $"action {i}: {a}";
            Assert.True(i == a.GetProperty("index").GetInt32(), where);
            Assert.True((i % 2 == 0 ? firstMover : 1 - firstMover) == side, where);
            Assert.True((side == computerColor ? "computer" : "opponent") == a.GetProperty("actor").GetString(), where);
            var board = a.GetProperty("board").EnumerateArray().Select(r => r.GetString()!).ToArray();
            if (expected != null) Assert.True(expected.SequenceEqual(board), $"{where}: board should be {string.Join(" / ", expected)}");
            Assert.True(BoardSetup.TryLoad(control, board), where);
            // Rows come first, so a cell is addressed as [z][x].
            var cells = board.Select(r => r.Split(' ')).ToArray();
            if (a.GetProperty("kind").GetString() == "open")
            {
                var (x, z) = Cell(a.GetProperty("at"));
                Assert.True(LegalActions.IsLegal(control, side, MatchAction.Open(x, z)), where);
                // Capitals stand for face-down pieces: opening "R3" must be recorded as "r3", and
                // the cell becomes that too.
                Assert.True(cells[z][x].ToLowerInvariant() == a.GetProperty("piece").GetString(), where);
                cells[z][x] = cells[z][x].ToLowerInvariant();
            }
            else
            {
                var (fx, fz) = Cell(a.GetProperty("from"));
                var (tx, tz) = Cell(a.GetProperty("to"));
                Assert.True(LegalActions.IsLegal(control, side, MatchAction.Move(fx, fz, tx, tz)), where);
                var captured = a.GetProperty("captured");
                string target = cells[tz][tx];
                Assert.True(target == BoardText.EmptyCell ? captured.ValueKind == JsonValueKind.Null : captured.GetString() == target, where);
                drawCount = target == BoardText.EmptyCell ? drawCount + 1 : 0;
                Assert.True(drawCount == a.GetProperty("drawCount").GetInt32(), where);
                cells[tz][tx] = cells[fz][fx];
                cells[fz][fx] = BoardText.EmptyCell;
            }
            expected = cells.Select(r => string.Join(' ', r)).ToArray();
        }
    }

    private static (int X, int Z) Cell(JsonElement at) => (at[0].GetInt32(), at[1].GetInt32());
}
