using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai.Expert;

/// <summary>What the expert chooses, what it may not see, and how it keeps its budget.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExpertSearchTests
{
    private static readonly SearchLimits Small = new(20_000);

    private static readonly string[] Midgame =
    {
        "R6 b3 .. B0 R1 r4 B5 ..",
        "B6 .. r2 b5 R3 .. B1 r6",
        ".. R5 b6 .. r3 B2 .. B4",
        "R6 .. B6 r6 .. b4 R2 B6",
    };

    private static ExpertChoice Think(string[] rows, int side, SearchLimits limits, int drawCount = 0)
    {
        using var f = new BoardFixture(rows);
        return ExpertPlayer.Think(ExpertPositions.View(f, side, drawCount), limits);
    }

    public static TheoryData<string, string[], string[]> TwoMovesDeep => new()
    {
        {
            // The black rank 4 in the corner cannot get away from a rank 2 that steps next to it.
            "trap the cornered piece",
            new[] { "b4 B6 .. .. .. .. R5 ..", ".. B6 .. .. .. .. .. ..", "r2 .. .. .. .. R6 .. ..", ".. .. .. B3 .. .. .. R1" },
            new[] { "a3-a2" }
        },
        {
            // The General among face-down pieces: the Cannon steps into its column and jumps next turn.
            "line the Cannon up on the walled-in General",
            new[] { "B5 b0 B6 .. .. .. .. ..", ".. B6 .. .. .. .. .. ..", ".. .. .. .. .. .. R4 ..", "r3 .. .. .. .. .. .. R6" },
            new[] { "a4-b4" }
        },
    };

    [Theory]
    [MemberData(nameof(TwoMovesDeep))]
    public void It_finds_a_capture_two_moves_deep_that_the_ladder_passes_over(string reason, string[] rows, string[] allowed)
    {
        var choice = Think(rows, 0, SearchLimits.Standard with { Time = null });
        Assert.True(allowed.Contains(choice.ToString()), $"{reason}: chose {choice}");
        // The classic ladder sees no capture and no threat here, so it mostly turns a piece over.
        using var f = new BoardFixture(rows);
        var classic = AiBoard.Choices(AiBoard.Computer(f, 0), 100);
        var found = allowed.Select(a => Notation.TryParse(a, out var action) ? AiBoard.Describe(action) : throw new ArgumentException(a)).ToList();
        Assert.Equal(100, classic.Values.Sum());
        Assert.True(classic.Where(c => found.Contains(c.Key)).Sum(c => c.Value) < 50, reason);
    }

    public static TheoryData<string, string[], string[]> Blunders => new()
    {
        {
            // The black rank 1 takes a rank 2 that steps next to it.
            "walks into a capture",
            new[] { ".. .. .. .. .. .. .. ..", ".. r2 .. b1 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. b6" },
            new[] { "b2-c2" }
        },
        {
            // Next to the black Soldier the General is taken; it cannot take the Soldier itself.
            "gives the General to a Soldier",
            new[] { ".. .. .. .. .. .. .. ..", ".. r0 .. .. .. .. .. ..", ".. .. b6 .. .. .. .. ..", ".. .. .. .. .. .. .. b5" },
            new[] { "b2-c2", "b2-b3" }
        },
        {
            // On a1 the red rank 4 stands in the black Cannon's row, with the face-down c1 as the screen.
            "steps into a Cannon's line",
            new[] { ".. .. B6 b3 .. .. .. ..", "r4 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. b6" },
            new[] { "a2-a1" }
        },
    };

    [Theory]
    [MemberData(nameof(Blunders))]
    public void It_never_plays_a_blunder(string reason, string[] rows, string[] excluded)
    {
        var choice = Think(rows, 0, SearchLimits.Standard with { Time = null });
        Assert.True(choice.HasAction, reason);
        Assert.DoesNotContain(choice.ToString(), excluded);
    }

    [Fact]
    public void It_takes_a_free_piece_and_saves_a_threatened_one()
    {
        // A rank 1 can take a loose rank 2 at once.
        Assert.Equal("c2-d2", Think(new[] { ".. .. .. .. .. .. .. ..", ".. .. r1 b2 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. b6" }, 0, Small).ToString());
        // The red rank 1 is attacked by the black General and has only one way out that is not next to it.
        var saved = Think(new[] { "b0 r1 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. r6 b6" }, 0, Small).ToString();
        Assert.Contains(saved, new[] { "b1-c1", "b1-b2" });
    }

    [Fact]
    public void Deals_that_differ_only_in_the_face_down_pieces_get_the_same_choice()
    {
        // The same face-down kinds in other cells: a player sees nothing different.
        var shuffled = new[]
        {
            "R1 b3 .. B6 R6 r4 B1 ..",
            "B0 .. r2 b5 B6 .. R3 r6",
            ".. B2 b6 .. r3 R5 .. R6",
            "B4 .. R2 r6 .. b4 B6 B5",
        };
        var a = Think(Midgame, 0, Small);
        var b = Think(shuffled, 0, Small);
        Assert.True(a == b, $"{a.Action} {a.Nodes} {a.Depth} {a.Value} / {b.Action} {b.Nodes} {b.Depth} {b.Value}");
    }

    [Fact]
    public void The_same_position_and_budget_give_the_same_answer_and_node_count()
    {
        var first = Think(Midgame, 1, Small);
        var second = Think(Midgame, 1, Small);
        Assert.Equal(first, second);
        Assert.Equal(Small.Nodes, first.Nodes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(500)]
    [InlineData(20_000)]
    public void The_node_budget_is_kept(long budget)
    {
        var choice = Think(Midgame, 0, new SearchLimits(budget));
        Assert.True(choice.HasAction);
        Assert.InRange(choice.Nodes, 1, budget);
    }

    [Fact]
    public void A_larger_budget_looks_deeper()
    {
        var shallow = Think(Midgame, 0, new SearchLimits(2_000));
        var deep = Think(Midgame, 0, new SearchLimits(200_000));
        Assert.True(deep.Depth > shallow.Depth, $"{shallow.Depth} then {deep.Depth}");
    }

    [Fact]
    public void A_side_with_no_action_gets_none()
    {
        // Black's only piece is boxed in by pieces it cannot take, and nothing lies face down.
        var rows = new[] { "b5 r4 .. .. .. .. .. ..", "r3 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." };
        Assert.False(Think(rows, 1, Small).HasAction);
    }

    [Fact]
    public void Ahead_with_everything_face_up_it_captures_before_the_quiet_stretch_runs_out()
    {
        // Eleven quiet moves: one more would let the opponent take the draw. The rank 1 can take the rank 5 now.
        var rows = new[] { "r1 b5 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. r0 .. .. .. ..", ".. .. .. .. .. .. b4 .." };
        Assert.Equal("a1-b1", Think(rows, 0, Small, drawCount: 11).ToString());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(130, true)]
    public void Far_into_a_quiet_stretch_with_pieces_face_down_it_turns_one_over(int drawCount, bool opens)
    {
        // The red rank 2 is attacked by the black rank 1: stepping away is the move, unless the
        // stretch has gone on so long that it must move things on (no draw can come while pieces
        // lie face down). A board of two players: the draw comes after 24 quiet moves, 130 is five such stretches on.
        var rows = new[] { "r2 b1 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. R6 .. B4", ".. .. .. .. .. .. .. B5" };
        var choice = Think(rows, 0, Small, drawCount);
        Assert.Equal(opens, choice.IsOpen);
    }
}

/// <summary>The chance node's arithmetic on a board small enough to work out from the evaluation.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChanceNodeTests
{
    [Fact]
    public void A_turn_over_is_worth_the_count_weighted_mean_of_its_outcomes()
    {
        // Red has nothing face up: its only actions are the two turn-overs. Face down: one red
        // rank 4 and two black Soldiers, far from the black pieces, so no outcome leads to a capture
        // and each is worth its evaluation for Black, the side to move after it.
        var rows = new[] { "R4 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. B6", ".. .. .. .. .. .. .. ..", ".. .. .. b1 b2 .. .. B6" };
        using var f = new BoardFixture(rows);
        var board = SearchBoard.From(ExpertPositions.View(f, 0));
        double Expected(int cell)
        {
            double sum = 0;
            for (int k = 0; k < SearchBoard.Kinds; k++)
            {
                if (board.Hidden[k] == 0) continue;
                double p = board.Hidden[k] / (double)board.HiddenTotal;
                var undo = board.MakeOpen(cell, k);
                sum += p * -Evaluation.Evaluate(board);
                board.UnmakeOpen(cell, undo);
            }
            return sum;
        }
        // Cells (0,0), (7,1), (7,3); the counts before the turn-over are 1 red rank 4 and 2 black Soldiers.
        double best = new[] { 0, 15, 31 }.Max(Expected);
        var result = new ExpertSearch().Run(board, new SearchLimits(1_000_000, Depth: 1), default);
        Assert.True(Math.Abs(result.Value - best) <= 1, $"searched {result.Value}, worked out {best:0.0}");
        Assert.True(SearchMove.IsOpen(result.Move));
    }

    [Fact]
    public void Picking_the_next_action_gives_the_order_of_a_stable_sort_by_score()
    {
        var rng = new Random(3);
        for (int trial = 0; trial < 200; trial++)
        {
            int n = rng.Next(1, 40);
            // Few distinct scores, so that ties are common and their order shows.
            var scores = Enumerable.Range(0, n).Select(_ => rng.Next(4)).ToArray();
            var moves = Enumerable.Range(0, n).ToArray();
            var expected = moves.OrderByDescending(m => scores[m]).ToArray();
            for (int i = 0; i < n; i++) MoveOrdering.PickNext(moves, scores, i);
            Assert.Equal(expected, moves);
        }
    }
}

/// <summary>The standard budget looks further in an ending with every piece face up, and only there.</summary>
[Collection(EngineCollection.Name)]
public sealed class EndingBudgetTests
{
    [Theory]
    // Ten pieces, all face up: the ending's budget.
    [InlineData(true, "r0 r1 r2 .. .. .. .. ..", ".. .. .. .. .. b4 .. ..", ".. r5 .. .. .. b2 .. ..", "r6 b6 .. .. b3 .. .. b5")]
    // Eleven pieces.
    [InlineData(false, "r0 r1 r2 .. .. .. .. ..", ".. .. .. .. .. b4 .. ..", ".. r5 .. .. .. b2 .. ..", "r6 b6 b6 .. b3 .. .. b5")]
    // Few pieces, but one still face down.
    [InlineData(false, "r0 .. .. .. .. .. .. ..", ".. .. .. .. .. b4 .. ..", ".. .. .. .. .. .. .. ..", ".. B6 .. .. .. .. .. b5")]
    public void The_ending_budget_applies_with_every_piece_face_up_and_ten_or_fewer_left(bool ending, params string[] rows)
    {
        using var f = new BoardFixture(rows);
        var board = SearchBoard.From(ExpertPositions.View(f, 0));
        var standard = SearchLimits.Standard;
        Assert.Equal(ending ? standard.Nodes * standard.Ending : standard.Nodes, standard.NodesFor(board));
        // A budget asked for by number (the engine protocol's go nodes) is kept as it is.
        Assert.Equal(5000, new SearchLimits(5000).NodesFor(board));
        // No budget overflows.
        Assert.Equal(long.MaxValue / 2, (standard with { Nodes = long.MaxValue / 2 }).NodesFor(board));
    }
}

/// <summary>Thinks on the clock keep what the last one learnt; thinks by nodes never see it.</summary>
[Collection(EngineCollection.Name)]
public sealed class KeptTablesTests
{
    private static readonly string[] Middle =
    {
        "r0 .. b1 .. r3 .. .. b6",
        ".. r5 .. b4 .. r6 b2 ..",
        "b3 .. r1 .. b6 .. r4 ..",
        ".. b5 .. r6 .. b0 .. r2",
    };

    private static SearchBoard Board(string[] rows, int side)
    {
        using var f = new BoardFixture(rows);
        return SearchBoard.From(ExpertPositions.View(f, side));
    }

    [Fact]
    public void A_second_think_that_keeps_the_tables_finds_the_first_ones_work()
    {
        var search = new ExpertSearch();
        var keep = new SearchLimits(long.MaxValue / 4, Depth: 5, KeepTables: true);
        var first = search.Run(Board(Middle, 0), keep, default);
        var again = search.Run(Board(Middle, 0), keep, default);
        Assert.Equal(first.Move, again.Move);
        Assert.True(again.Nodes < first.Nodes / 4, $"{again.Nodes} nodes the second time, {first.Nodes} the first");
    }

    [Fact]
    public void A_think_by_nodes_after_thinks_that_kept_their_tables_answers_as_a_fresh_one()
    {
        var byNodes = new SearchLimits(20_000);
        var fresh = new ExpertSearch().Run(Board(Middle, 0), byNodes, default);
        var search = new ExpertSearch();
        // Deeper than the budget reaches: a table kept from it would carry the think further.
        search.Run(Board(Middle, 1), new SearchLimits(long.MaxValue / 4, Depth: 4, KeepTables: true), default);
        search.Run(Board(Middle, 0), new SearchLimits(long.MaxValue / 4, Depth: 7, KeepTables: true), default);
        Assert.Equal(fresh, search.Run(Board(Middle, 0), byNodes, default));
    }
}
