/*
 * Plays short seeded matches in memory and checks their records: how matches end, who begins,
 * whether the actions are legal and which fields a line carries. A SelfPlayRun gives both the
 * runner's summary and the parsed lines, and the tests hold one against the other. Legality and
 * the succession of boards are left to RecordReplay. The seeds are fixed, so a failing run can be
 * played again.
 */
using System.Text.Json;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.SelfPlay;

[Collection(EngineCollection.Name)]
public sealed class SelfPlayTests
{
    [Theory]
    [InlineData(Opponent.Classic)]
    [InlineData(Opponent.Random)]
    public void Every_match_ends_and_a_seeded_run_repeats_itself(Opponent opponent)
    {
        var first = new SelfPlayRun(3, seed: 11, opponent);
        var again = new SelfPlayRun(3, seed: 11, opponent);
        // The whole record is compared as text, so a difference in a single action, board or field
        // order is enough to fail.
        Assert.Equal(first.Text, again.Text);
        Assert.Equal(3, first.Summary.Matches);
        Assert.Equal(0, first.Summary.Aborted);
        for (int m = 1; m <= 3; m++)
        {
            var lines = first.OfMatch(m).ToList();
            Assert.Equal("start", lines[0].GetProperty("event").GetString());
            // The end line must be the last of its match, so nothing may be recorded for a match
            // once its result is written.
            var end = lines[^1];
            Assert.Equal("end", end.GetProperty("event").GetString());
            Assert.Equal(lines.Count(l => l.GetProperty("event").GetString() == "action"), end.GetProperty("actions").GetInt32());
            Assert.Contains(end.GetProperty("result").GetString(), new[] { "loss", "draw" });
        }
        // A match without a winner or a draw, or one counted twice, would upset this sum.
        Assert.Equal(first.Summary.Matches, first.Summary.RedWins + first.Summary.BlackWins + first.Summary.Draws);
    }

    [Fact]
    public void Self_play_matches_are_neither_kept_for_continue_nor_counted_in_the_statistics()
    {
        // A run pointed at a player's own data folder must leave their statistics and kept match alone.
        var dir = Directory.CreateTempSubdirectory("banqi-selfplay-").FullName;
        try
        {
            var run = new SelfPlayRun(new SelfPlayOptions { Matches = 2, Seed = 4, Opponent = Opponent.Random, DataDirectory = dir });
            Assert.Equal(2, run.Summary.Matches);
            Assert.False(File.Exists(Path.Combine(dir, Banqi.Settings.StatisticsFile.FileName)));
            Assert.False(File.Exists(Path.Combine(dir, Banqi.Settings.SavedMatchFile.FileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Either_side_moves_first_about_half_the_time()
    {
        // One action a match is enough to know who began; the limit ends each match there.
        var run = new SelfPlayRun(40, seed: 3, Opponent.Random, actionLimit: 1);
        var firsts = run.Events("start").Select(s => s.GetProperty("firstMover").GetInt32()).ToList();
        Assert.Equal(40, firsts.Count);
        // An even chance gives about 20 of 40 with a standard deviation near 3.2, so 8 to 32 lies
        // almost four deviations either way. It catches a lopsided choice without demanding an
        // exact split.
        Assert.InRange(firsts.Count(f => f == 0), 8, 32);
        var computer = run.Events("start").Select(s => s.GetProperty("computerColor").GetInt32()).ToList();
        Assert.InRange(computer.Count(c => c == 0), 8, 32);
        // The first action is always the first mover's.
        foreach (var a in run.Events("action"))
        {
            // The start line is the first of its match, so First finds it without looking at the
            // event name.
            var start = run.OfMatch(a.GetProperty("match").GetInt32()).First();
            Assert.Equal(start.GetProperty("firstMover").GetInt32(), a.GetProperty("side").GetInt32());
        }
        Assert.All(run.Events("end"), e => Assert.Equal("limit", e.GetProperty("reason").GetString()));
    }

    [Theory]
    [InlineData(Opponent.Random, 5)]
    [InlineData(Opponent.Classic, 6)]
    public void Every_recorded_action_is_legal_and_the_boards_follow_from_each_other(Opponent opponent, int seed)
    {
        var run = new SelfPlayRun(2, seed, opponent);
        foreach (var start in run.Events("start"))
        {
            int match = start.GetProperty("match").GetInt32();
            int computerColor = start.GetProperty("computerColor").GetInt32();
            // Other events, such as a draw offer, are left out because the replay expects an
            // action's index to equal its place in the list.
            var actions = run.OfMatch(match).Where(l => l.GetProperty("event").GetString() == "action").ToList();
            Assert.NotEmpty(actions);
            RecordReplay.Check(actions, start.GetProperty("firstMover").GetInt32(), computerColor);
        }
    }

    [Fact]
    public void A_side_with_no_piece_never_acts_not_even_while_the_end_turns_the_rest_over()
    {
        // Thirty matches are played because the ending sought below does not come in every one;
        // the count at the end makes sure it came at all.
        var run = new SelfPlayRun(30, seed: 7, Opponent.Random);
        // The case that matters: the loser's last piece taken while face-down pieces remain,
        // which the end of the match turns over by itself.
        int endsWithHiddenPieces = 0;
        foreach (var end in run.Events("end"))
        {
            int match = end.GetProperty("match").GetInt32();
            var actions = run.OfMatch(match).Where(l => l.GetProperty("event").GetString() == "action").ToList();
            // A piece turned over by the end of the match must not be counted as an action that
            // has no line.
            Assert.Equal(end.GetProperty("actions").GetInt32(), actions.Count);
            foreach (var a in actions)
            {
                // Side 0 owns the letters r and R, side 1 b and B. Both cases count, so a side
                // whose remaining pieces are all face down still has pieces and may act.
                string own = a.GetProperty("side").GetInt32() == 0 ? "rR" : "bB";
                var cells = a.GetProperty("board").EnumerateArray().SelectMany(r => r.GetString()!.Split(' '));
                Assert.True(cells.Any(c => own.Contains(c[0])), $"match {match}: a side with no piece acts: {a}");
            }
            // A board is written before its action is applied, so a capital here means a piece was
            // still face down when the last action began.
            if (end.GetProperty("reason").GetString() == "no-pieces" &&
                actions[^1].GetProperty("board").EnumerateArray().Any(r => r.GetString()!.Any(char.IsUpper)))
                endsWithHiddenPieces++;
        }
        // Without this the test could pass on a run that never reached the case it is about.
        Assert.True(endsWithHiddenPieces > 0, "the run has no match that ends with face-down pieces left");
    }

    [Fact]
    public void A_record_line_has_the_documented_fields()
    {
        // The match must contain at least one move and one open, or the First calls below throw.
        var run = new SelfPlayRun(1, seed: 21, Opponent.Random);
        var start = run.Events("start").Single();
        // The names are compared as a sequence, so a field added, dropped or moved fails as well.
        Assert.Equal(new[] { "event", "match", "seed", "computerColor", "firstMover", "opponent", "computer" },
            start.EnumerateObject().Select(p => p.Name));
        Assert.Equal("random", start.GetProperty("opponent").GetString());
        Assert.Equal("classic", start.GetProperty("computer").GetString());
        var move = run.Events("action").First(a => a.GetProperty("kind").GetString() == "move");
        Assert.Equal(new[] { "event", "match", "index", "side", "actor", "kind", "from", "to", "captured", "drawCount", "board" },
            move.EnumerateObject().Select(p => p.Name));
        // An open has one square and the piece it showed, and carries neither captured nor
        // drawCount.
        var open = run.Events("action").First(a => a.GetProperty("kind").GetString() == "open");
        Assert.Equal(new[] { "event", "match", "index", "side", "actor", "kind", "at", "piece", "board" },
            open.EnumerateObject().Select(p => p.Name));
        Assert.Matches("^[rb][0-6]$", open.GetProperty("piece").GetString());
        var end = run.Events("end").Single();
        Assert.Equal(new[] { "event", "match", "result", "loser", "reason", "actions" }, end.EnumerateObject().Select(p => p.Name));
        // Whether this seed ends in a draw is left open. If it does, the offer's index equals the
        // number of actions: after n actions, numbered 0 to n - 1, the offer stands at n.
        if (end.GetProperty("result").GetString() == "draw")
        {
            var offer = run.Events("drawOffered").Single();
            Assert.Equal(end.GetProperty("actions").GetInt32(), offer.GetProperty("index").GetInt32());
            Assert.Equal(JsonValueKind.Null, end.GetProperty("loser").ValueKind);
        }
    }
}
