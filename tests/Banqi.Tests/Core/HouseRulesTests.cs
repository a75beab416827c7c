/*
 * Plays the optional rules on small boards written as text, without the game scene. Boards go
 * through Rules, which judges an action with IsLegal, lists the actions with Collect and turns one
 * into a history entry with Describe; Apply or a MatchHistory then carries the entry out. The
 * search is held to the same rules through SearchActions and ExpertPlayer. The later tests take
 * the rules through saved matches, self-play records, rule names, computer levels and the engine
 * protocol. An entry must be described from the position it is played in, so Describe comes before
 * Apply throughout.
 */
using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Protocol;
using Banqi.Replay;
using Banqi.SelfPlay;

namespace Banqi.Tests.Core;

/// <summary>
/// The house rules as switches of the rules module, on text boards: what each allows and refuses,
/// with the search's move generator held to the same answer, and the files that carry them.
/// </summary>
public sealed class HouseRulesTests
{
    /// <summary>
    /// One row of eight empty cells; a board needs four rows.
    /// </summary>
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>
    /// Unreadable rows throw here, so a slip in a test's board fails at once and not as a puzzling
    /// result later.
    /// </summary>
    private static MatchPosition Board(params string[] rows) => BoardText.TryReadPosition(rows) ?? throw new ArgumentException("no board");

    /// <summary>
    /// Each case gives a reason, the rules by name, the board, an action and whether it is allowed.
    /// In a cell the letter is the side, small when face up and capital when face down, and the
    /// digit is the kind of piece. Cells are named by column letter and row number, so a1 is the
    /// first cell of the first row and d1 is column 3, row 0. Several cases come in pairs, with and
    /// without the rule, to show that the rule makes the difference.
    /// </summary>
    public static TheoryData<string, string, string[], string, bool> Moves => new()
    {
        { "the Chariot rushes to capture", "rushing-chariot", new[] { "r4 .. .. b5 .. .. .. ..", Empty, Empty, Empty }, "a1xd1", true },
        { "the Chariot's rush, without the rule", "", new[] { "r4 .. .. b5 .. .. .. ..", Empty, Empty, Empty }, "a1xd1", false },
        { "the Chariot rushes onto an empty cell", "rushing-chariot", new[] { "r4 .. .. .. .. .. .. ..", Empty, Empty, Empty }, "a1-h1", true },
        { "the rush blocked by a face-down piece", "rushing-chariot", new[] { "r4 .. B0 b5 .. .. .. ..", Empty, Empty, Empty }, "a1xd1", false },
        { "no rush onto the face-down piece itself", "rushing-chariot", new[] { "r4 .. B6 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "the rush ends only on a piece it may take", "rushing-chariot", new[] { "r4 .. b2 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "the rush along a column", "rushing-chariot", new[] { "r4 .. .. .. .. .. .. ..", Empty, Empty, "b6 .. .. .. .. .. .. .." }, "a1xa4", true },
        { "only the Chariot rushes", "rushing-chariot", new[] { "r5 .. b6 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", false },
        { "the tournament Cannon takes by no step", "tournament-ranks", new[] { "r3 b6 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "the Cannon's step, without the rule", "", new[] { "r3 b6 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", true },
        { "the tournament Cannon still jumps onto the General", "tournament-ranks", new[] { "r3 R1 b0 .. .. .. .. ..", Empty, Empty, Empty }, "a1xc1", true },
        { "the Horse outranks the tournament Cannon", "tournament-ranks", new[] { "r5 b3 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", true },
        { "the Horse below the Cannon, without the rule", "", new[] { "r5 b3 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "the tournament Soldier does not take the Cannon", "tournament-ranks", new[] { "r6 b3 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "the tournament General still spares the Soldier", "tournament-ranks", new[] { "r0 b6 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
        { "the Chariot above the Horse both ways", "tournament-ranks", new[] { "r5 b4 .. .. .. .. .. ..", Empty, Empty, Empty }, "a1xb1", false },
    };

    /// <summary>
    /// Red, side 0, is to move in each case. The action is put to IsLegal and looked up in
    /// Collect's list, and that whole list is then compared with the search's, so a stray extra
    /// move on the board also fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_rule_allows_and_refuses_its_moves_in_the_rules_module_and_the_search_alike(string why, string rules, string[] rows, string text, bool allowed)
    {
        var set = RuleSet.Parse(rules);
        Assert.True(Notation.TryParse(text, out var action), why);
        var p = Board(rows);
        Assert.Equal(allowed, Rules.IsLegal(p, 0, action, set));
        var all = new List<MatchAction>();
        Rules.Collect(p, 0, all, set);
        Assert.Equal(allowed, all.Contains(action));
        // The search generates exactly the actions of the rules module.
        Assert.Equal(all.Select(a => a.ToString()).Order(), SearchActions(p, set).Order());
    }

    /// <summary>
    /// Translates the search's packed moves back into the text of the rules module's actions, so
    /// that the two can be compared as strings.
    /// </summary>
    private static IEnumerable<string> SearchActions(MatchPosition p, RuleSet rules)
    {
        var board = SearchBoard.From(ExpertPlayer.Capture(p, rules: rules));
        var moves = new int[MoveGenerator.MaxMoves];
        // Only the first n places of the buffer are filled; the rest must not be read.
        int n = MoveGenerator.All(board, moves);
        for (int i = 0; i < n; i++)
        {
            // Cells are single numbers in the search; SearchBoard.X and Z split them into column
            // and row. Stops and turn-overs are sorted out first, because only a plain move or
            // capture has a target cell of its own.
            int from = SearchMove.From(moves[i]), to = SearchMove.To(moves[i]);
            var a = SearchMove.IsStop(moves[i]) ? MatchAction.EndChain(new BoardCell(SearchBoard.X(from), SearchBoard.Z(from)))
                : SearchMove.IsOpen(moves[i]) ? MatchAction.Open(SearchBoard.X(from), SearchBoard.Z(from))
                : MatchAction.Move(SearchBoard.X(from), SearchBoard.Z(from), SearchBoard.X(to), SearchBoard.Z(to));
            yield return a.ToString();
        }
    }

    // Red's Chariot on b1 may take the Horse on c1, and from there the Soldier on c2.
    private static MatchPosition ChainBoard() => Board(
        "r1 r4 b5 .. .. .. .. B0",
        ".. .. b6 .. .. .. .. ..",
        Empty,
        ".. .. .. .. .. .. .. b2");

    [Fact]
    public void A_chain_goes_on_with_the_same_piece_and_ends_when_stopped_or_when_nothing_is_left()
    {
        var chain = new RuleSet(HouseRule.Chain);
        var p = ChainBoard();
        // Started above zero so that the reset by the capture can be seen.
        p.drawCount = 5;
        var first = Rules.Describe(p, MatchAction.Move(1, 0, 2, 0), 0, false, chain)!;
        Assert.True(first.chainGoesOn);
        p.Apply(first);
        // After the capture Red is still to move, the chain stands on c1 where the Chariot landed,
        // and the count of quiet moves has gone from 5 to 0.
        Assert.Equal((0, new BoardCell(2, 0), 0), (p.sideToMove, p.chain!.Value, p.drawCount));
        // Only the chain piece's captures and its stop: no other piece, no turn-over, no plain step.
        var legal = new List<MatchAction>();
        // The chain cell is handed over as an argument; it is what narrows the list to one piece.
        Rules.Collect(p, 0, legal, chain, p.chain);
        // An action's own text has a hyphen even for a capture, so c1-c2 is the taking of the
        // Soldier. A stop is written as a move from a cell to itself.
        Assert.Equal(new[] { "c1-c2", "c1-c1" }, legal.Select(a => a.ToString()));
        // Three actions refused within the chain: turning over h1, a step by the piece on a1, and
        // a plain step of the chain piece to the empty d1.
        Assert.False(Rules.IsLegal(p, 0, MatchAction.Open(7, 0), chain, p.chain));
        Assert.False(Rules.IsLegal(p, 0, MatchAction.Move(0, 0, 0, 1), chain, p.chain));
        Assert.False(Rules.IsLegal(p, 0, MatchAction.Move(2, 0, 3, 0), chain, p.chain));

        // Stopped by the player: the turn passes, the piece stays.
        var stopped = p.Clone();
        // Played on a clone, so that p still stands in the middle of the chain for the other
        // branch below.
        var stop = Rules.Describe(stopped, MatchAction.EndChain(new BoardCell(2, 0)), 1, false, chain)!;
        Assert.Equal((MatchActionKind.EndChain, "c1-c1"), (stop.kind, stop.ActionText));
        stopped.Apply(stop);
        Assert.Equal((1, (BoardCell?)null, "r4"), (stopped.sideToMove, stopped.chain, BoardText.Code(stopped[2, 0]!.Value.piece, false)));

        // Gone on: the second capture leaves nothing to take, so the chain ends by itself.
        var second = Rules.Describe(p, MatchAction.Move(2, 0, 2, 1), 1, false, chain)!;
        // From c2 the Chariot has no enemy piece beside it, so the entry itself says that the
        // chain is over.
        Assert.False(second.chainGoesOn);
        p.Apply(second);
        Assert.Equal((1, (BoardCell?)null, 0), (p.sideToMove, p.chain, p.drawCount));

        // Without the rule the same capture hands the turn on.
        Assert.False(Rules.Describe(ChainBoard(), MatchAction.Move(1, 0, 2, 0), 0, false)!.chainGoesOn);
    }

    [Fact]
    public void The_search_goes_on_with_a_chain_worth_taking_and_stops_one_that_loses()
    {
        var chain = new RuleSet(HouseRule.Chain);
        var p = ChainBoard();
        // The first capture is played before the search is asked, so its only choices are to take
        // on c2 or to stop.
        p.Apply(Rules.Describe(p, MatchAction.Move(1, 0, 2, 0), 0, false, chain)!);
        var view = ExpertPlayer.Capture(p, rules: chain);
        Assert.Equal("c1-c2", ExpertPlayer.Think(view, new SearchLimits(20_000)).Action!.Value.ToString());

        // Taking the Soldier on c2 would leave the Chariot to Black's rank-1 piece on c3: the search
        // stops the chain instead.
        var risky = Board(
            "r1 .. r4 .. .. .. .. B0",
            ".. .. b6 .. .. .. .. ..",
            ".. .. b1 .. .. .. .. ..",
            Empty);
        // The chain is set by hand, as if the Chariot had just captured on c1, which spares
        // playing the move before it.
        risky.chain = new BoardCell(2, 0);
        var answer = ExpertPlayer.Think(ExpertPlayer.Capture(risky, rules: chain), new SearchLimits(20_000)).Action!.Value;
        Assert.True(answer.IsEndChain, answer.ToString());
    }

    [Fact]
    public void The_search_sees_a_chain_coming_before_it_starts()
    {
        // Taking the Horse on c1 loses the Chariot to the Chariot on d1, unless the capture goes on.
        var p = Board(
            ".. r4 b5 b4 .. .. .. ..",
            Empty,
            Empty,
            "r6 .. .. .. .. .. .. b6");
        // The same board and search limit for both rule sets, so that only the rules can change
        // the answer.
        string Best(RuleSet rules) => ExpertPlayer.Think(ExpertPlayer.Capture(p, rules: rules), new SearchLimits(20_000)).Action!.Value.ToString();
        // Under the chain rule the Chariot takes the Horse on c1 and then the Chariot on d1 in the
        // same turn, before that one can take back.
        Assert.Equal("b1-c1", Best(new RuleSet(HouseRule.Chain)));
        // Only the losing capture is ruled out; which other move the search prefers is left open.
        Assert.NotEqual("b1-c1", Best(RuleSet.Standard));
    }

    [Fact]
    public void The_first_turn_over_gives_its_mover_the_colour_it_shows()
    {
        var deal = EngineMatch.Deal(3).Deal;
        deal.sideToMove = 0;
        // Cells are counted row by row: 13 would be column 5, row 1. Any face-down Black piece
        // serves, as the mover is side 0 and must be seen to change.
        int blackCell = Enumerable.Range(0, 32).First(i => deal[i % 8, i / 8]!.Value.piece.side == 1);
        var at = new BoardCell(blackCell % 8, blackCell / 8);
        var first = new RuleSet(HouseRule.FirstTurn);

        var history = new MatchHistory();
        history.Begin(deal, computerSide: 0, first);
        var e = Rules.Describe(history.Current!, MatchAction.Open(at), 0, byComputer: true, first)!;
        // The entry carries the colour shown, not the side that was to move when it was described.
        Assert.Equal(1, e.side);
        // Appending the entry also changes what Begin was given: the computer's side goes from 0
        // to 1, and so does the side to move in the start position.
        Assert.True(history.Append(e));
        // The computer moved first and showed Black: it plays Black, and Red moves next.
        Assert.Equal((1, 1, 0), (history.computerColor, history.start!.sideToMove, history.Current!.sideToMove));

        // The second turn-over decides nothing more.
        var next = history.Current!;
        // Looks for another Black piece still face down; the pattern passes over empty cells and
        // the piece already turned.
        int other = Enumerable.Range(0, 32).First(i => next[i % 8, i / 8] is { isClosed: true } c && c.piece.side == 1);
        // Red is to move and shows a Black piece again, yet the entry stays with Red.
        Assert.Equal(0, Rules.Describe(next, MatchAction.Open(other % 8, other / 8), 1, false, first)!.side);

        // The game's own rules: the colour was drawn, the first turn-over keeps it.
        var standard = new MatchHistory();
        standard.Begin(deal, 0);
        var plain = Rules.Describe(standard.Current!, MatchAction.Open(at), 0, true)!;
        Assert.Equal(0, plain.side);
    }

    [Fact]
    public void The_tournament_draw_comes_at_the_third_repetition_and_after_180_quiet_actions()
    {
        var draw = new RuleSet(HouseRule.TournamentDraw);
        var p = Board("r1 .. .. .. .. .. .. ..", Empty, Empty, ".. .. .. .. .. .. .. b1");
        var history = new MatchHistory();
        history.Begin(p, -1, draw);
        // Four actions bring both pieces back to where they began, so each round ends in the start
        // position.
        string[] round = { "a1-b1", "h4-g4", "b1-a1", "g4-h4" };
        // Stays at -1 until the draw comes. The loop stops there, and after 12 actions at the
        // latest, so a draw that never comes fails the check and does not hang the test.
        int drawnAt = -1;
        for (int i = 0; i < 12 && drawnAt < 0; i++)
        {
            Notation.TryParse(round[i % 4], out var a);
            Assert.True(history.Append(Rules.Describe(history.Current!, a, history.Count, false, draw)!));
            if (history.TournamentDrawnAfter(history.Count)) drawnAt = history.Count;
        }
        // The start comes back after 4 and 8 actions: the third time it stands there is the draw.
        Assert.Equal(8, drawnAt);

        var standard = new MatchHistory();
        standard.Begin(p, -1);
        // A history begun without the rule reports no draw.
        Assert.False(standard.TournamentDrawnAfter(0));

        // 180 actions with neither a capture nor a turn-over; a turn-over starts the count again.
        var quiet = Board("r1 .. .. .. .. .. .. ..", Empty, Empty, ".. .. .. .. .. .. B0 b1");
        // One short of the limit, so that a single action decides it.
        quiet.drawCount = 179;
        Assert.False(Rules.DrawOfferable(quiet, 179, 12, draw));
        var longRun = new MatchHistory();
        longRun.Begin(quiet, -1, draw);
        // Described from the same position as the step below but not appended: the turn-over would
        // set the count to 0, while the step takes it from 179 to 180.
        var open = Rules.Describe(quiet, MatchAction.Open(6, 3), 0, false, draw)!;
        Assert.Equal(0, open.drawCountAfter);
        var step = Rules.Describe(quiet, MatchAction.Move(0, 0, 1, 0), 0, false, draw)!;
        Assert.Equal(180, step.drawCountAfter);
        longRun.Append(step);
        Assert.True(longRun.TournamentDrawnAfter(1));
    }

    [Fact]
    public void A_match_under_house_rules_keeps_them_in_its_file_and_the_game_s_own_rules_write_nothing_new()
    {
        var rules = RuleSet.Parse("chain,tournament-draw");
        var p = ChainBoard();
        // The deal is a clone because p is moved on in the loop, and the file must hold the
        // position before the first action.
        var saved = new SavedMatch { mode = 2, deal = p.Clone(), rules = rules };
        foreach (var text in new[] { "b1xc1", "c1-c1", "c2-d2" })
        {
            Notation.TryParse(text, out var a);
            // The number of entries so far serves as the index of the new one: 0, 1, 2.
            var e = Rules.Describe(p, a, saved.entries.Count, false, rules)!;
            saved.entries.Add(e);
            p.Apply(e);
        }
        // The third action is Black's, so reading the file back also shows that the stop passed
        // the turn.
        string json = saved.ToJson();
        Assert.Contains("\"rules\": [", json);
        var back = SavedMatch.FromJson(json);
        Assert.Equal(rules, back.rules);
        Assert.Equal(new[] { "b1xc1", "c1-c1", "c2-d2" }, back.entries.Select(e => e.ActionText));
        // Read as the game's own rules, the stop is refused.
        Assert.Throws<InvalidDataException>(() => SavedMatch.FromJson(json.Replace("\"rules\"", "\"ignored\"")));
        // A match under the game's own rules has no such key at all, not even an empty list.
        Assert.DoesNotContain("rules", new SavedMatch { mode = 2, deal = ChainBoard() }.ToJson());
    }

    [Fact]
    public void A_record_under_house_rules_names_them_on_its_start_line_and_replays_clean()
    {
        var rules = RuleSet.Parse("chain");
        var text = new StringWriter();
        var record = new MatchRecord(text);
        record.Start(1, 7, 1, 0, "random", "expert", rules);
        var p = ChainBoard();
        int i = 0;
        foreach (var move in new[] { "b1xc1", "c1-c1" })
        {
            Notation.TryParse(move, out var a);
            var e = Rules.Describe(p, a, i++, false, rules)!;
            // The record is given the position the action is played from, so it has to be written
            // before Apply changes p.
            record.Action(1, e, p);
            p.Apply(e);
        }
        record.Finish(1, new SelfPlayResult("aborted", null, "stopped", 2, 0, 1));
        string lines = text.ToString();
        Assert.Contains("\"rules\":[\"chain\"]", lines);
        Assert.Contains("\"kind\":\"stop\"", lines);
        // Reading replays the actions under the rules named on the start line, and exactly one
        // match must come out.
        var match = Assert.Single(RecordReader.Read(new StringReader(lines)));
        Assert.Equal((rules, 2), (match.Rules, match.Actions.Count));
        // Without its rules line the stop is no action of the game's own rules.
        var bare = lines.Replace(",\"rules\":[\"chain\"]", "");
        Assert.Throws<RecordException>(() => RecordReader.Read(new StringReader(bare)));
        // Rules given by the caller fill in for the missing line, so the same text now reads.
        Assert.Single(RecordReader.Read(new StringReader(bare), rules));
        // Rules given by the caller do not override the line in the record: where the two differ,
        // the reading is refused.
        Assert.Throws<RecordException>(() => RecordReader.Read(new StringReader(lines), RuleSet.Standard));

        var standard = new StringWriter();
        new MatchRecord(standard).Start(1, 7, 1, 0, "random", "expert");
        Assert.DoesNotContain("rules", standard.ToString());
    }

    /// <summary>
    /// Commas and spaces both separate names, and the text written back has an order of its own:
    /// tournament-draw chain comes back as chain,tournament-draw. An empty text and the word
    /// standard both mean no house rule.
    /// </summary>
    [Theory]
    [InlineData("chain,rushing-chariot", true, "chain,rushing-chariot")]
    [InlineData("tournament-draw chain", true, "chain,tournament-draw")]
    [InlineData("", true, "")]
    [InlineData("standard", true, "")]
    [InlineData("chain,flying-general", false, "")]
    public void Rule_names_read_in_any_order_and_refuse_an_unknown_one(string text, bool ok, string written)
    {
        Assert.Equal(ok, RuleSet.TryParse(text, out var rules, out string why));
        // Checked for a refused text too: one unknown name leaves the whole set empty, so chain is
        // not kept from chain,flying-general.
        Assert.Equal(written, rules.ToString());
        if (!ok) Assert.Contains("flying-general", why);
    }

    [Fact]
    public void The_classic_level_gives_way_to_the_expert_under_house_rules_only()
    {
        Assert.Equal(ComputerLevel.Expert, ComputerLevels.Under(ComputerLevel.Classic, new RuleSet(HouseRule.Chain)));
        Assert.Equal(ComputerLevel.Classic, ComputerLevels.Under(ComputerLevel.Classic, RuleSet.Standard));
        // The beginner level stays as it is under house rules; only the classic one is replaced.
        Assert.Equal(ComputerLevel.Beginner, ComputerLevels.Under(ComputerLevel.Beginner, new RuleSet(HouseRule.Chain)));

        var lines = new List<string>();
        var session = new EngineSession(new ClassicLevel(), lines.Add);
        // The session answers through the callback, so its refusal turns up in lines and not as an
        // exception.
        session.Handle("setoption name Rules value chain");
        Assert.Contains(lines, l => l.Contains("classic level plays the game's own rules only"));
    }

    [Fact]
    public void The_engine_protocol_takes_the_rules_and_answers_within_a_chain()
    {
        var lines = new List<string>();
        var session = new EngineSession(new ExpertLevel(), lines.Add);
        session.Handle("banqi");
        Assert.Contains("option name Rules type string default <empty>", lines);
        // The rules are set before the position is sent, because that position names a chain,
        // which exists only under them.
        session.Handle("setoption name Rules value chain,rushing-chariot");
        // Red's Chariot on b1 has taken on c1 and may take again on c2.
        session.Handle("position fen ?6b/8/2p5/A1R5 r 0 hidden K chain c1");
        // The rows of the position run from row 4 down to row 1, so 2p5 is row 2 with the Soldier
        // on c2, and A1R5 is row 1 with the Chariot on c1.
        session.Handle("go nodes 5000");
        // Waits for the search to finish; until then lines may not hold the answer yet.
        session.Await();
        var best = lines.Last(l => l.StartsWith("bestmove", StringComparison.Ordinal));
        // Either answer is accepted, since the test asks only that the reply keeps to the chain:
        // going on with it or stopping it.
        Assert.Contains(best, new[] { "bestmove c1xc2", "bestmove c1-c1" });
        // Shows that none of the commands above drew a refusal, which the best move alone would
        // not prove.
        Assert.DoesNotContain(lines, l => l.Contains("not taken"));
    }
}
