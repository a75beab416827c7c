using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ai;

/// <summary>The computer's turn in the real game scene, on boards arranged at the player's turn.</summary>
[Collection(EngineCollection.Name)]
public sealed class TurnDriverTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>A one-player match at the player's turn, with the board arranged as the computer's side of Red or Black.</summary>
    private static MatchDriver AtComputerTurn(params string[] rows) => AtComputerTurn(4, rows);

    private static MatchDriver AtComputerTurn(int seed, params string[] rows)
    {
        var m = new MatchDriver(mode: 0, seed: seed);
        m.WaitForTurn();
        int computer = m.Control.computer.computerColor;
        // Rows are written for a computer playing Red; swap the letters when it plays Black.
        if (computer == 1) rows = rows.Select(SwapSides).ToArray();
        m.Arrange(rows);
        m.Control.playerColor = computer;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Messages.Clear();
        return m;
    }

    private static string SwapSides(string row) => new(row.Select(c => c switch
    {
        'r' => 'b', 'b' => 'r', 'R' => 'B', 'B' => 'R', _ => c,
    }).ToArray());

    /// <summary>Frames from the start of the turn until the piece on (x, z) is lit, or -1.</summary>
    private static int FramesUntilLit(MatchDriver m, int x, int z, int max = 60)
    {
        for (int frame = 1; frame <= max; frame++)
        {
            m.Host.Frame();
            if (m.Control.boardLight[x, z]!.ShownColor == BoardLight.Dark) return frame;
        }
        return -1;
    }

    /// <summary>Runs frames until the condition holds and answers the time it first held.</summary>
    private static double TimeWhen(MatchDriver m, Func<bool> condition, double maxSeconds = 10)
    {
        Assert.True(m.Host.RunUntil(condition, maxSeconds), "the awaited moment never came");
        return m.Now;
    }

    private static bool Lit(MatchDriver m, int x, int z) => m.Control.boardLight[x, z]!.ShownColor == BoardLight.Dark;

    [Theory]
    // one face-up piece: two frames before the analysis, one for it, two before the capture
    [InlineData(new[] { "r4 b5 .. .. .. .. .. ..", Empty, Empty, "R6 .. .. .. .. .. .. .." }, 5)]
    [InlineData(new[] { "r4 b5 .. .. r6 .. r6 ..", ".. .. r6 .. .. .. .. ..", Empty, ".. .. .. r5 .. .. .. R6" }, 9)]
    public void The_analysis_takes_one_frame_per_face_up_piece(string[] rows, int frames)
    {
        using var m = AtComputerTurn(rows);
        m.Control.computer.ComputerSeqeunce();
        Assert.True(m.Control.isComputerAction);
        Assert.Equal(frames, FramesUntilLit(m, 0, 0));
        Assert.True(m.Host.RunUntil(() => m.Control.isBusy && !m.Control.isComputerAction, 5));
        Assert.Null(m.Control.board[0, 0]);
        Assert.Equal(1, m.Messages.Count(msg => msg.Key == "Computer end turn"));
    }

    [Fact]
    public void Without_a_face_up_piece_it_turns_one_over_off_the_enemy_lines_and_passes_at_once()
    {
        using var m = AtComputerTurn("b3 R6 .. R5 .. .. .. ..", Empty, Empty, "R4 .. .. .. .. .. .. ..");
        m.Control.computer.ComputerSeqeunce();
        m.Host.RunFrames(2);
        var opened = m.Control.allChess.Where(c => !c.isClosed && c.chessIndex != 3).Select(c => (c.x, c.z)).ToList();
        Assert.Single(opened);
        Assert.Contains(opened[0], new[] { (1, 0), (0, 3) });
        Assert.False(m.Control.isComputerAction);
        Assert.Equal("Computer end turn", m.Ui.MessageKey);
    }

    [Fact]
    public void A_computer_without_pieces_loses_without_acting()
    {
        using var m = AtComputerTurn(Empty, ".. .. .. b4 .. .. .. ..", Empty, Empty);
        m.Control.computer.myChess.Clear();
        m.Control.computer.ComputerSeqeunce();
        m.Host.RunSeconds(3);
        Assert.True(m.Control.isGameCompleted);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
        Assert.True(m.Control.isComputerAction);
        Assert.DoesNotContain(m.Messages, msg => msg.Key == "Computer end turn");
    }

    [Fact]
    public void A_turn_under_way_when_the_match_ends_stops_without_acting()
    {
        using var m = AtComputerTurn("r4 b5 .. .. .. .. .. ..", Empty, Empty, "R6 .. .. .. .. .. .. ..");
        m.Control.computer.ComputerSeqeunce();
        m.Host.RunFrames(3);
        m.Control.GameDraw();
        m.Host.RunSeconds(3);
        Assert.NotNull(m.Control.board[1, 0]);
        Assert.Equal(BoardLight.Hidden, m.Control.boardLight[0, 0]!.ShownColor);
        Assert.DoesNotContain(m.Messages, msg => msg.Key == "Computer end turn");
    }

    [Fact]
    public void Two_turns_on_the_same_position_may_act_differently()
    {
        // Two pieces with safe steps and nothing else to do: the piece that moves is the first of
        // the turn's random order.
        var moved = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var m = AtComputerTurn(seed, "r4 .. .. .. .. .. .. ..", Empty, ".. .. .. .. b5 .. .. ..", ".. .. .. .. .. .. .. r4");
            m.Control.computer.ComputerSeqeunce();
            Assert.True(m.Host.RunUntil(() => !m.Control.isComputerAction, 10));
            moved.Add(m.Control.board[0, 0] == null ? "west" : m.Control.board[7, 3] == null ? "east" : "none");
        }
        Assert.Equal(new[] { "east", "west" }, moved.Order());
    }

    [Theory]
    // A quiet move: one frame after the threats are looked at. A threatened piece that cannot flee
    // costs one frame more before the move into danger that follows.
    [InlineData(new[] { "r4 .. .. .. .. .. .. ..", Empty, ".. .. .. .. b5 .. .. ..", Empty }, 9)]
    [InlineData(new[] { "r5 b4 .. .. .. .. .. ..", ".. b4 .. .. .. .. .. ..", Empty, Empty }, 10)]
    public void The_choice_waits_a_frame_more_when_a_threatened_piece_could_not_be_rescued(string[] rows, int frames)
    {
        using var m = AtComputerTurn(rows);
        m.Control.computer.ComputerSeqeunce();
        Assert.Equal(frames, FramesUntilLit(m, 0, 0));
    }

    [Fact]
    public void A_move_is_lit_a_quarter_second_before_the_lift_and_the_turn_passes_three_tenths_after_the_lights_go()
    {
        using var m = AtComputerTurn("r4 .. .. .. .. .. .. ..", Empty, ".. .. .. .. b5 .. .. ..", Empty);
        m.Control.computer.ComputerSeqeunce();
        double lit = TimeWhen(m, () => Lit(m, 0, 0));
        double lifted = TimeWhen(m, () => m.Host.Platform.Audio.Played.Any(p => p.Clip == MatchDriver.Sound(1)));
        double dark = TimeWhen(m, () => !Lit(m, 0, 0));
        double passed = TimeWhen(m, () => !m.Control.isComputerAction);
        // A wait ends on the first frame after its time: up to a frame late for each of two waits.
        double frame = m.Host.FrameDuration;
        Assert.InRange(lifted - lit, 0.25 - frame, 0.25 + 2 * frame);
        // 0.2 s after the lights, then 0.1 s after the move
        Assert.InRange(passed - dark, 0.3 - frame, 0.3 + 2 * frame);
    }

    [Fact]
    public void A_piece_turned_over_by_the_choice_leaves_the_turn_0_35_seconds_later()
    {
        // Every step of the rank 5 is dangerous: a face-down piece off the Cannon lines is turned over.
        using var m = AtComputerTurn("r5 b4 .. .. .. .. .. ..", ".. b4 .. .. .. .. .. ..", Empty, ".. .. .. .. .. .. .. B6");
        m.Control.computer.ComputerSeqeunce();
        double opened = TimeWhen(m, () => !m.Control.board[7, 3]!.isClosed);
        double passed = TimeWhen(m, () => !m.Control.isComputerAction);
        double frame = m.Host.FrameDuration;
        Assert.InRange(passed - opened, 0.35 - frame, 0.35 + 2 * frame);
    }
}
