/*
 * Plays whole matches through Play, which listens to the history and stores a copy of the live
 * board at each change. The first test compares those boards with the positions the history
 * rebuilds, forwards by PositionAfter and then backwards by Pop. The second reads the JSON lines
 * that the self-play record wrote for a match and compares them with the history entry by entry.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.History;

/// <summary>
/// Whole matches of the real scene on the headless host, the computer against a second player:
/// the history written as they are played replays from the deal to the board after every action,
/// walks back to every earlier step, and says what the self-play record of the same match says.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HistoryReplayTests
{
    /// <summary>
    /// What is left of a match after Play has returned and its host is disposed; the tests work on
    /// this alone.
    /// </summary>
    private sealed class WatchedMatch
    {
        /// <summary>
        /// Boards[0] is the deal and Boards[k] the board after k actions, so there is one more
        /// board than there are entries.
        /// </summary>
        public readonly List<MatchPosition> Boards = new();
        public readonly List<string> Mismatches = new();
        public readonly List<string> Record = new();
        public GameControl Control = null!;
        public SelfPlayResult Result = null!;
        /// <summary>
        /// Set once the match is over, so that changes made later, such as the Pop calls of the
        /// first test, no longer add boards.
        /// </summary>
        public bool Done;
    }

    private static WatchedMatch Play(Opponent opponent, int seed, Banqi.Core.ComputerLevel computer = Banqi.Core.ComputerLevel.Classic, int actionLimit = 600)
    {
        var watched = new WatchedMatch();
        var text = new StringWriter();
        using var host = new HeadlessHost(seed: seed);
        BanqiGame.Configure(host.Engine, null);
        var match = new SelfPlayMatch(host, new MatchRecord(text), 1, seed, opponent, actionLimit, computer);
        var c = watched.Control = match.Control;
        // Must be attached before match.Play runs, since the first change expected is the start of
        // the history, which supplies Boards[0].
        c.history.Changed += () =>
        {
            if (watched.Done) return;
            // The board the moment an action is written down, with the twist of every face-down piece.
            var live = BoardPosition.Of(c, c.history.Last is { } last ? 1 - last.side : c.history.start!.sideToMove);
            // The count of entries must equal the boards stored so far: 0 and 0 at the deal, 1 and
            // 1 at the first action. A change that is missed or raised twice breaks this.
            if (c.history.Count != watched.Boards.Count) watched.Mismatches.Add($"entry {c.history.Count} after {watched.Boards.Count} boards");
            watched.Boards.Add(live);
            if (!Same(c.history.Current!, live)) watched.Mismatches.Add($"after {c.history.Count}: history {c.history.Current} board {live}");
        };
        watched.Result = match.Play();
        watched.Done = true;
        watched.Record.AddRange(text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return watched;
    }

    /// <summary>
    /// Compares the cells as one flat sequence in a fixed order, besides the draw count and the
    /// side to move, so a piece on another cell counts as a difference.
    /// </summary>
    private static bool Same(MatchPosition a, MatchPosition b) =>
        a.drawCount == b.drawCount && a.sideToMove == b.sideToMove &&
        a.cells.Cast<PositionCell?>().SequenceEqual(b.cells.Cast<PositionCell?>());

    [Theory]
    [InlineData(Opponent.Random, 5)]
    [InlineData(Opponent.Classic, 9)]
    [InlineData(Opponent.Random, 23)]
    [InlineData(Opponent.Expert, 13)]   // the expert's own turn-overs and moves; it thinks slowly, so 40 actions
    public void History_replays_to_the_board_after_every_action_and_walks_back_to_each_step(Opponent opponent, int seed)
    {
        bool expert = opponent == Opponent.Expert;
        var m = expert ? Play(opponent, seed, Banqi.Core.ComputerLevel.Expert, actionLimit: 40) : Play(opponent, seed);
        // A "win" fails here for any opponent. Only the expert match may be "aborted", because its
        // limit of 40 actions can end it early.
        Assert.Contains(m.Result.Result, expert ? new[] { "loss", "draw", "aborted" } : new[] { "loss", "draw" });
        Assert.Empty(m.Mismatches);
        var history = m.Control.history;
        Assert.Equal(m.Result.Actions, history.Count);
        Assert.Equal(history.Count + 1, m.Boards.Count);
        // These two checks make sure the match contained a capture and a computer move, so the
        // replay below has exercised both.
        Assert.Contains(history.Entries, e => e.isCapture);
        Assert.Contains(history.Entries, e => e.byComputer && !e.isOpen);
        for (int k = 0; k <= history.Count; k++)
            Assert.True(Same(history.PositionAfter(k)!, m.Boards[k]), $"position after {k}");
        // The end turns the remaining pieces over: no action, so nothing written after the last.
        Assert.True(m.Control.outcome != null || expert);
        int version = history.Version;
        // Taking back the entry with index k leaves k actions, so the current position must be
        // Boards[k]; the last round arrives at the deal. Version must still rise on each step
        // back, as a view that watches it would otherwise miss the change.
        for (int k = history.Count - 1; k >= 0; k--)
        {
            int before = history.Version;
            Assert.Equal(k, history.Pop()!.index);
            Assert.True(history.Version > before);
            Assert.True(Same(history.Current!, m.Boards[k]), $"walked back to {k}");
        }
        // Popping an empty history gives null and doesn't throw.
        Assert.Null(history.Pop());
        Assert.True(history.Version > version);
    }

    [Fact]
    public void History_and_the_self_play_record_of_a_match_say_the_same()
    {
        // Every line of the record is a JSON object with an "event"; only the "action" lines have
        // a counterpart in the history.
        var m = Play(Opponent.Random, 17);
        var actions = m.Record.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() == "action").ToList();
        var history = m.Control.history;
        Assert.Equal(actions.Count, history.Count);
        // Keeps the loop below from passing on a match with next to no actions.
        Assert.True(actions.Count > 10);
        // Writes a piece as the record does: side 0 with rank 4 becomes "r4", side 1 with rank 4
        // "b4".
        static string Code(PieceKind p) => $"{(p.side == 0 ? 'r' : 'b')}{p.rank}";
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var e = history[i];
            string where = $"action {i}: {a} / {e}";
            Assert.True(a.GetProperty("side").GetInt32() == e.side, where);
            Assert.True((a.GetProperty("actor").GetString() == "computer") == e.byComputer, where);
            // The record holds the board before the action, so action i is matched with the
            // position after i actions, not i + 1.
            Assert.True(a.GetProperty("board").EnumerateArray().Select(r => r.GetString()).SequenceEqual(history.PositionAfter(i)!.ToRows()), where);
            if (a.GetProperty("kind").GetString() == "open")
            {
                Assert.True(e.isOpen, where);
                // Cells are recorded as [x, z], in that order, here and in "from" and "to".
                Assert.True(a.GetProperty("at")[0].GetInt32() == e.from.x && a.GetProperty("at")[1].GetInt32() == e.from.z, where);
                Assert.True(a.GetProperty("piece").GetString() == Code(e.piece), where);
            }
            else
            {
                Assert.False(e.isOpen, where);
                Assert.True(a.GetProperty("from")[0].GetInt32() == e.from.x && a.GetProperty("from")[1].GetInt32() == e.from.z, where);
                Assert.True(a.GetProperty("to")[0].GetInt32() == e.to.x && a.GetProperty("to")[1].GetInt32() == e.to.z, where);
                var captured = a.GetProperty("captured");
                // A move without a capture has JSON null here, and the entry must then have no
                // captured piece either.
                Assert.True(captured.ValueKind == System.Text.Json.JsonValueKind.Null ? e.captured == null : captured.GetString() == Code(e.captured!.Value), where);
                // The count is the one after the move, unlike the board above, which is the one
                // before it.
                Assert.True(a.GetProperty("drawCount").GetInt32() == e.drawCountAfter, where);
            }
        }
    }
}
