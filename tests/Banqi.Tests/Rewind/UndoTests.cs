using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Rewind;

/// <summary>Taking actions back in the real scene: the board, the lists, the counters and the controls come back exactly.</summary>
[Collection(EngineCollection.Name)]
public sealed class UndoTests
{
    private static readonly string[] Mixed =
    {
        "r1 b2 .. .. .. .. .. ..",
        ".. .. .. B6 .. .. R3 ..",
        ".. b4 .. .. .. .. .. ..",
        ".. .. .. .. .. .. b6 r6",
    };

    private static readonly string[] AllFaceUp =
    {
        "r1 .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. b2",
    };

    /// <summary>A match on a board of the test's own, its history begun there, as a turn of toMove begins.</summary>
    internal static MatchDriver Arranged(int mode, int toMove, int drawCount, string[] rows, int seed = 1)
    {
        var m = new MatchDriver(mode, seed);
        m.WaitForTurn();
        m.Arrange(rows);
        // Face-down pieces lie with a twist of their own, which a turn-over taken back must restore.
        int twist = 17;
        foreach (var p in m.Control.allChess.Where(p => p.isClosed)) p.transform.Rotation = new Vector3(0, twist += 40, 180);
        m.Control.drawCount = drawCount;
        m.Control.playerColor = toMove;
        if (mode == 0)
        {
            m.Control.computer.computerColor = 1 - toMove;
            m.Control.computer.myChess = m.Control.chesses[1 - toMove];
            m.Control.sideIndex.computerColor = 1 - toMove;
        }
        m.Control.BeginHistory(toMove);
        m.Ui.ShowDefeatButton(m.Control.isAllChessOpened());
        m.Ui.drawButtons.gameObject.SetActive(false);
        m.Host.Frame();
        return m;
    }

    private static Button UndoButton(MatchDriver m) => m.Host.Engine.FindObjectOfType<UndoControl>()!.button;

    private static void Act(MatchDriver m, string action)
    {
        var a = action.Split(' ');
        if (a[0] == "tap") m.Tap(int.Parse(a[1]), int.Parse(a[2]));
        else m.Drag(int.Parse(a[1]), int.Parse(a[2]), int.Parse(a[3]), int.Parse(a[4]));
        m.WaitForTurn();
        m.Host.Frame();
    }

    private static void Undo(MatchDriver m, bool byKey = false)
    {
        m.Host.Frame();
        Assert.True(UndoButton(m).gameObject.ActiveInHierarchy, "undo is not offered");
        if (byKey) m.Host.PressKey(Key.Undo);
        else m.Host.Click(UndoButton(m));
        // The pieces glide back; once they are there the board reads as before.
        m.Host.RunSeconds(1);
    }

    [Theory]
    [InlineData("after a capture", 0, "drag 0 0 1 0")]
    [InlineData("after a turn-over, which lies face down again with its twist", 0, "tap 3 1")]
    [InlineData("after a plain move by Black", 1, "drag 1 2 2 2")]
    [InlineData("after the Cannon turned over in a capture's place", 0, "tap 6 1")]
    public void Two_players_take_back_the_last_action_and_everything_is_as_before(string why, int toMove, string action)
    {
        using var m = Arranged(2, toMove, 5, Mixed);
        var before = MatchSnapshot.Of(m);
        Act(m, action);
        Assert.NotEqual(before, MatchSnapshot.Of(m));
        Undo(m);
        // A turn-over taken back deals the face-down pieces anew: which lies where is not compared.
        bool opened = action.StartsWith("tap");
        var after = MatchSnapshot.Of(m);
        Assert.True(opened ? before.Seen() == after.Seen() : before == after, why + "\nbefore " + before + "\nafter  " + after);
        Assert.Equal("Undone", m.Ui.MessageKey);
    }

    [Fact]
    public void The_draw_control_that_appeared_goes_again_with_the_move_that_brought_it()
    {
        using var m = Arranged(2, 0, GameControl.TwoPlayerDrawMoves - 1, AllFaceUp);
        var before = MatchSnapshot.Of(m);
        Act(m, "drag 0 0 0 1");
        Assert.True(m.Ui.IsDrawOffered);
        Undo(m, byKey: true);
        Assert.False(m.Ui.IsDrawOffered);
        Assert.Equal(before, MatchSnapshot.Of(m));
        // And it comes back when the same move is made again.
        Act(m, "drag 0 0 0 1");
        Assert.True(m.Ui.IsDrawOffered);
    }

    [Fact]
    public void Two_undos_in_a_row_take_back_two_actions()
    {
        using var m = Arranged(2, 0, 0, Mixed);
        var before = MatchSnapshot.Of(m);
        Act(m, "drag 0 0 1 0");
        var middle = MatchSnapshot.Of(m);
        Act(m, "tap 3 1");
        Undo(m);
        Assert.Equal(middle.Seen(), MatchSnapshot.Of(m).Seen());
        Undo(m);
        Assert.Equal(before.Seen(), MatchSnapshot.Of(m).Seen());
        Assert.False(UndoButton(m).gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_turn_over_taken_back_deals_the_face_down_pieces_anew_and_the_history_says_so()
    {
        using var m = Arranged(2, 0, 0, Mixed);
        var shown = new HashSet<PieceKind>();
        for (int round = 0; round < 8; round++)
        {
            Act(m, "tap 3 1");
            shown.Add(m.Control.history.Last!.piece);
            Undo(m);
            Assert.False(m.Control.isBusy);
            // The history's start names what lies face down on every cell now, as the objects there are.
            var start = m.Control.history.start!;
            foreach (var p in m.Control.allChess.Where(p => p.isClosed))
            {
                Assert.Equal(p.Kind, start[p.x, p.z]!.Value.piece);
                Assert.Same(p, m.Control.board[p.x, p.z]);
                Assert.Same(p, m.Control.cast!.start[p.x, p.z]);
            }
            // The saved match is the match now: Continue would lay this same board.
            var saved = SavedMatch.FromJson(MatchKeeper.Snapshot(m.Control, m.Control.matchLevel)!.ToJson());
            Assert.True(MatchFile.SameCells(saved.deal, start));
        }
        // The two face-down pieces, a Black Soldier and a Red Cannon, took turns on c2.
        Assert.Equal(new[] { new PieceKind(0, 3), new PieceKind(1, 6) }, shown.OrderBy(k => k.side));
        Assert.True(m.Control.assisted);
    }

    [Fact]
    public void Against_the_computer_its_capture_goes_back_with_the_players_action()
    {
        // The computer's General stands by the player's rank 5, which it takes in its reply.
        using var m = Arranged(0, 0, 0, new[]
        {
            "r5 b1 .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. r6",
            ".. .. .. .. .. .. .. ..",
        });
        var before = MatchSnapshot.Of(m);
        m.Drag(7, 2, 7, 3);
        Assert.True(m.Host.RunUntil(() => m.Control.history.Count == 2 && !m.Control.isBusy && !m.Control.isComputerAction, 20));
        Assert.NotNull(m.Control.history.Last!.captured);
        Assert.True(m.Control.history.Last.byComputer);
        // A hint given for the position taken back goes with it.
        var hint = m.Host.Engine.FindObjectOfType<HintMarker>()!;
        hint.ShowOpen(3, 1);
        Undo(m);
        Assert.False(hint.IsShown);
        Assert.Equal(before, MatchSnapshot.Of(m));
        Assert.Equal(0, m.Control.playerColor);
        // The computer then answers the next action with a choice of its own.
        m.Drag(7, 2, 6, 2);
        Assert.True(m.Host.RunUntil(() => m.Control.history.Count == 2 && !m.Control.isBusy, 20));
    }

    [Fact]
    public void Undo_is_not_offered_before_the_first_action_during_a_hand_over_or_the_computers_turn_or_after_the_end()
    {
        using var m = Arranged(0, 0, 0, Mixed);
        Assert.False(m.Control.CanUndo);
        Assert.False(UndoButton(m).gameObject.ActiveInHierarchy);
        m.Tap(3, 1);
        var seen = new List<(bool Busy, bool Computer, bool Offered)>();
        while (m.Control.history.Count < 2 || m.Control.isBusy || m.Control.isComputerAction)
        {
            m.Host.Frame();
            if (m.Control.isBusy || m.Control.isComputerAction) seen.Add((m.Control.isBusy, m.Control.isComputerAction, UndoButton(m).gameObject.ActiveInHierarchy));
            Assert.True(m.Now < 60);
        }
        Assert.Contains(seen, s => s.Computer);
        Assert.DoesNotContain(seen, s => s.Offered);
        m.Host.Frame();
        Assert.True(UndoButton(m).gameObject.ActiveInHierarchy);
        m.Host.PressKey(Key.Back);
        Assert.False(m.Control.CanUndo); // the option panel is open
        m.Host.PressKey(Key.Back);
        m.Control.LossGame();
        m.Host.Frame();
        Assert.False(m.Control.CanUndo);
        Assert.False(m.Control.Undo());
    }

    [Fact]
    public void Against_the_computer_nothing_is_taken_back_while_only_the_computer_has_acted()
    {
        using var m = Arranged(0, 1, 0, Mixed);
        // Black is the player here; the computer (Red) acts first.
        m.Control.playerColor = 0;
        m.Control.NextPlayer();
        m.Host.RunUntil(() => m.Control.history.Count == 1 && !m.Control.isBusy && !m.Control.isComputerAction, 20);
        Assert.Equal(1, m.Control.playerColor);
        Assert.False(m.Control.CanUndo);
    }
}
