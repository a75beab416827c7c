/*
 * Pins down which action the computer picks on a given board, and how often, where its choice is
 * partly random. Several tests call AiBoard.Choices, which thinks many times about an unchanged
 * position and counts the results. ChooseInOrder instead judges the pieces in a fixed order and
 * asks for one choice, to show that the order does not decide a rescue. Boards are text rows, with
 * z running down and x to the right, and upper-case codes face down.
 */
using Banqi.Ai;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

/// <summary>The computer plays Red; each case lists every action it may take over many turns.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChoiceTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>
    /// Each entry holds the reason, the four rows and the full set of actions, written as x,z
    /// cells. A lower rank number is worth more, which decides between capture and rescue: taking a
    /// rank 4 comes before saving a rank 4, but saving a rank 2 comes before taking a rank 5.
    /// </summary>
    public static TheoryData<string, string[], string[]> Positions => new()
    {
        {
            "victim of rank 4 against a threatened rank 4: the capture, not the rescue",
            new[] { "r4 b2 .. .. .. .. .. ..", Empty, ".. .. .. .. .. r1 b4 ..", Empty },
            new[] { "move 5,2>6,2" }
        },
        {
            "victim of rank 5 against a threatened rank 2 with a safe cell: the rescue first",
            new[] { "r2 b1 .. .. .. .. .. ..", Empty, ".. .. .. .. .. r1 b5 ..", Empty },
            new[] { "move 0,0>0,1" }
        },
        {
            "the same when every cell of the threatened piece is dangerous: the capture",
            new[] { "r2 b1 .. .. .. .. .. ..", ".. b1 .. .. .. .. .. ..", ".. .. .. .. .. r1 b5 ..", Empty },
            new[] { "move 5,2>6,2" }
        },
        {
            "the General is taken at any price, before a safe capture",
            new[] { Empty, ".. .. .. r6 b0 b6 .. ..", Empty, "r1 b2 .. .. .. .. .. .." },
            new[] { "move 3,1>4,1" }
        },
        {
            "a threatened piece that can capture safely rescues itself by that capture",
            new[] { "r4 b4 .. .. .. .. .. ..", Empty, Empty, Empty },
            new[] { "move 0,0>1,0" }
        },
        {
            "a threatened piece that cannot move is not rescued; a quiet position turns pieces over or steps next to a victim",
            new[] { "r5 b4 .. .. .. .. .. ..", "B5 .. .. r4 .. b5 .. ..", Empty, "R6 .. .. .. .. .. .. B6" },
            new[] { "open 0,1", "open 0,3", "open 7,3", "move 3,1>4,1" }
        },
        {
            "nothing safe and a face-down piece off the Cannon lines: it is turned over",
            new[] { "r5 b4 .. .. .. .. .. ..", ".. b4 .. .. .. .. .. ..", Empty, ".. .. .. .. .. .. .. B6" },
            new[] { "open 7,3" }
        },
        {
            "nothing safe and every face-down piece on a Cannon line: that piece or the move into danger",
            new[] { "r5 b4 .. .. .. .. .. b3", ".. b4 .. .. .. .. .. b6", ".. .. .. .. .. .. .. R6", Empty },
            new[] { "open 7,2", "move 0,0>0,1" }
        },
        {
            "no piece can move and nothing is face down: the computer has lost",
            new[] { "r5 b4 .. .. .. .. .. ..", "b4 .. .. .. .. .. .. ..", Empty, Empty },
            new[] { "nomove" }
        },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_computer_chooses_only_allowed_actions(string why, string[] rows, string[] allowed)
    {
        using var f = new BoardFixture(rows);
        var chosen = AiBoard.Choices(AiBoard.Computer(f));
        foreach (var action in chosen.Keys) Assert.True(allowed.Contains(action), $"{why}: chose {action}");
        // Every allowed action is reachable: the choice is random, not stuck on one branch.
        foreach (var action in allowed) Assert.True(chosen.ContainsKey(action), $"{why}: never chose {action}");
    }

    [Fact]
    public void A_quiet_turn_turns_a_piece_over_nine_times_in_ten()
    {
        // No piece is threatened and no capture is in reach, so only the random split between
        // opening and moving decides.
        using var f = new BoardFixture(Empty, ".. .. .. r4 .. .. .. ..", Empty, "R6 .. .. .. .. .. .. B6");
        var chosen = AiBoard.Choices(AiBoard.Computer(f), turns: 400);
        int opens = chosen.Where(c => c.Key.StartsWith("open")).Sum(c => c.Value);
        // Nine in ten of 400 turns is 360; the band of 30 either side is five standard deviations
        // (the square root of 400 x 0.9 x 0.1 is 6), so chance alone hardly ever fails it.
        Assert.InRange(opens, 330, 390);
        Assert.All(chosen.Keys.Where(k => k.StartsWith("move")), k => Assert.StartsWith("move 3,1>", k));
    }

    [Fact]
    public void A_computer_without_face_up_pieces_turns_one_over_off_the_enemy_lines()
    {
        // The black Cannon on (0, 0) fires over the face-down (1, 0) and hits (3, 0), so that
        // piece is left alone. Its column has no screen before (0, 3), which stays allowed, as
        // does the screen itself.
        using var f = new BoardFixture("b3 B6 .. R5 .. .. .. ..", Empty, Empty, "R6 .. .. .. .. .. .. ..");
        var chosen = AiBoard.Choices(AiBoard.Computer(f));
        Assert.Equal(new[] { "open 0,3", "open 1,0" }, chosen.Keys.Order());
    }

    /// <summary>The choice of one turn with the computer's pieces judged in the order given, as the turn's random order may put them.</summary>
    private static string ChooseInOrder(BoardFixture f, params (int x, int z)[] order)
    {
        var computer = AiBoard.Computer(f);
        // The Cannon maps must be built before the pieces are judged, in the same sequence as
        // AiBoard.Judge.
        computer.FindSpecialZone();
        var states = new List<ComputerControl.ChessState>();
        // TestChess adds its verdict to the shared list, so the list keeps the order given.
        foreach (var (x, z) in order) computer.TestChess(f[x, z]!, states);
        var d = computer.ChooseAction(states);
        // Only the starting cell of a move is returned, because the destination may be drawn among
        // equal cells.
        return d.kind == ComputerControl.ActionKind.Move ? $"{d.mover!.currentChess.x},{d.mover.currentChess.z}" : AiBoard.Describe(d);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_threatened_pieces_that_can_flee_the_more_valuable_is_rescued_whatever_the_order(bool valuableFirst)
    {
        // A rank 2 beside a black General and a rank 5 beside a black rank 4, each with a safe cell.
        using var f = new BoardFixture("r2 b1 .. .. .. .. .. ..", Empty, ".. .. .. .. .. r5 b4 ..", Empty);
        var order = valuableFirst ? new[] { (0, 0), (5, 2) } : new[] { (5, 2), (0, 0) };
        // Repeated because parts of the choice are random; a single turn could be right by luck.
        for (int turn = 0; turn < 20; turn++) Assert.Equal("0,0", ChooseInOrder(f, order));
    }

    [Fact]
    public void When_the_most_valuable_cannot_flee_the_next_threatened_piece_that_can_is_rescued_before_any_quiet_move()
    {
        // The rank 2 has only dangerous cells; the rank 5 can flee; the Soldier, first in the order,
        // has safe steps and nothing is face down, so a quiet move would be the Soldier's.
        using var f = new BoardFixture("r2 b1 .. .. .. .. .. ..", ".. b1 .. .. .. .. .. ..", ".. .. .. .. .. r5 b4 ..", ".. .. .. r6 .. .. .. ..");
        for (int turn = 0; turn < 20; turn++) Assert.Equal("5,2", ChooseInOrder(f, (3, 3), (0, 0), (5, 2)));
    }

    [Fact]
    public void Equal_destinations_are_chosen_at_random()
    {
        // A lone rank 4 in the open: four safe steps, none better than another.
        using var f = new BoardFixture(Empty, ".. .. .. r4 .. .. .. ..", Empty, ".. .. .. .. .. .. .. b6");
        var s = AiBoard.Judge(AiBoard.Computer(f), 3, 1);
        var seen = new HashSet<(int, int)>();
        // The piece is judged once and BestMove read 200 times, so the variety comes from the read
        // itself. With four equally likely cells, the chance of missing one is about 4 x 0.75^200,
        // practically nil.
        for (int i = 0; i < 200; i++)
        {
            var to = s.BestMove;
            seen.Add((to.x, to.z));
        }
        Assert.Equal(new[] { (2, 1), (3, 0), (3, 2), (4, 1) }, seen.Order());
    }
}
