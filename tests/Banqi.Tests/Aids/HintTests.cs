/*
 * Plays one-player matches through MatchDriver and asks for a hint by the button, the H key or a
 * direct call to HintControl.Ask. A test first waits for the player's turn, then asks, then steps
 * frames until the search is no longer thinking, and reads the outcome from the hint's marker. The
 * cases cover a legal answer that leaves the match untouched, a marker that goes once its position
 * is out of date, and requests that must be refused. The search runs beside the frames, so waiting
 * for it takes real time, while the match itself advances only as frames are run.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Aids;

/// <summary>The hint of a one-player match: asked on the player's turn, shown on the board, never acting.</summary>
[Collection(EngineCollection.Name)]
public sealed class HintTests
{
    private static HintControl Hint(MatchDriver m) => m.Host.Engine.FindObjectOfType<HintControl>()!;

    /// <summary>
    /// PlayerTurn.Open gives a negative value while no player may act, so zero or more means the
    /// turn is open.
    /// </summary>
    private static void WaitForPlayer(MatchDriver m) =>
        Assert.True(m.Host.RunUntil(() => PlayerTurn.Open(m.Control) >= 0, 30), "the player's turn never came");

    /// <summary>Frames until the worker's answer is taken in; real time, since the search runs beside the frames.</summary>
    private static void WaitForAnswer(MatchDriver m, HintControl hint)
    {
        // The limit of 20 seconds is wall-clock time, since running frames faster would not hurry
        // the worker. One frame runs before the first look at IsThinking, and the short sleep
        // leaves the worker time to compute.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        m.Host.Frame();
        while (hint.IsThinking && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            m.Host.Frame();
        }
        // IsThinking is also false when no search was started or its answer was dropped, so
        // callers must check the marker themselves.
        Assert.False(hint.IsThinking, "the search never answered");
    }

    /// <summary>Every piece with its cell, face and the place it stands, so that any change shows.</summary>
    private static string Board(GameControl c) => string.Join(" ", c.allChess.Select(p => $"{p}{p.transform.Position}{p.isDead}"))
        + string.Join(" ", Enumerable.Range(0, 32).Select(i => c.board[i % 8, i / 8]?.ToString() ?? ".."));

    [Theory]
    [InlineData(false)] // the control
    [InlineData(true)]  // the H key
    public void A_hint_is_a_legal_action_for_the_player_and_changes_nothing(bool key)
    {
        using var m = new MatchDriver(mode: 0);
        WaitForPlayer(m);
        var hint = Hint(m);
        Assert.True(hint.button!.IsActiveAndEnabled);
        int side = m.Control.playerColor;
        // Taken before the question, so that a change made while the search runs is caught as
        // well.
        string before = Board(m.Control);
        int draws = m.Control.drawCount;

        if (key) m.Host.PressKey(Key.H);
        else m.Host.Click(hint.button);
        WaitForAnswer(m, hint);
        Assert.True(hint.marker.IsShown, "no hint came");

        // The marker is turned back into a MatchAction so that LegalActions can judge it; an
        // opening uses only the From cell.
        var (from, to) = (hint.marker.From, hint.marker.To);
        var action = hint.marker.IsOpen ? MatchAction.Open(from.X, from.Z) : MatchAction.Move(from.X, from.Z, to.X, to.Z);
        Assert.True(LegalActions.IsLegal(m.Control, side, action), $"{action} is not legal for side {side}");
        // A further second gives a hint that wrongly acted, or a marker that faded by itself, time
        // to show.
        m.Host.RunSeconds(1);
        Assert.Equal(before, Board(m.Control));
        Assert.Equal(draws, m.Control.drawCount);
        Assert.Equal(side, m.Control.playerColor);
        Assert.True(PlayerTurn.Open(m.Control) >= 0);
        Assert.True(hint.marker.IsShown);
    }

    [Fact]
    public void The_marker_stays_until_the_player_acts()
    {
        using var m = new MatchDriver(mode: 0);
        WaitForPlayer(m);
        var hint = Hint(m);
        hint.Ask();
        WaitForAnswer(m, hint);
        Assert.True(hint.marker.IsShown);
        // Index i counts cells row by row: 13 is (5, 1). Tapping a face-down piece turns it over,
        // which is a full action whatever colours have been dealt.
        var closed = Enumerable.Range(0, 32).Select(i => (X: i % 8, Z: i / 8)).First(c => m.Control.board[c.X, c.Z] is { isClosed: true });
        m.Tap(closed.X, closed.Z);
        m.Host.Frame();
        Assert.False(hint.marker.IsShown);
    }

    [Fact]
    public void A_shown_hint_goes_when_the_board_changes_without_a_hand_over()
    {
        using var m = new MatchDriver(mode: 0);
        WaitForPlayer(m);
        var hint = Hint(m);
        hint.Ask();
        WaitForAnswer(m, hint);
        Assert.True(hint.marker.IsShown);
        // As a move taken back would: the position changes while the turn stays open.
        var piece = m.Control.allChess.First(p => p.isClosed);
        // Setting the field directly passes by the tap and the hand-over, so only the position
        // itself can tell the hint that it is stale.
        piece.isClosed = false;
        m.Host.Frame();
        Assert.False(hint.marker.IsShown);
    }

    [Fact]
    public void A_hint_is_refused_while_paused_out_of_turn_and_after_the_end()
    {
        using var m = new MatchDriver(mode: 0);
        WaitForPlayer(m);
        var hint = Hint(m);

        m.Host.Click(m.Ui.optionButton!);
        m.Host.PressKey(Key.H);
        m.Host.RunSeconds(0.5);
        // Both are checked because a search wrongly started might still be running, with no marker
        // yet.
        Assert.False(hint.IsThinking || hint.marker.IsShown);
        m.Host.Click(m.Ui.resumeButton!);

        // The player turns a piece over: the hand-over and the computer's turn follow.
        var closed = Enumerable.Range(0, 32).Select(i => (X: i % 8, Z: i / 8)).First(c => m.Control.board[c.X, c.Z] is { isClosed: true });
        m.Tap(closed.X, closed.Z);
        // Asking must wait until the turn has really left the player, or the request would be a
        // valid one.
        Assert.True(m.Host.RunUntil(() => m.Control.isComputerAction || m.Control.playerColor == m.Control.computer.computerColor, 5));
        hint.Ask();
        m.Host.RunSeconds(0.3);
        Assert.False(hint.IsThinking || hint.marker.IsShown);

        // The match is ended from an open player's turn, so the refusal can only come from the end
        // itself.
        WaitForPlayer(m);
        m.Control.LossGame();
        hint.Ask();
        m.Host.RunSeconds(0.5);
        Assert.False(hint.IsThinking || hint.marker.IsShown);
        Assert.False(hint.button!.gameObject.ActiveSelf);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_player_acted_is_dropped()
    {
        using var m = new MatchDriver(mode: 0);
        WaitForPlayer(m);
        var hint = Hint(m);
        hint.Ask();
        // The player acts before a single frame has seen the answer.
        var closed = Enumerable.Range(0, 32).Select(i => (X: i % 8, Z: i / 8)).First(c => m.Control.board[c.X, c.Z] is { isClosed: true });
        // The direct call runs no frame between the question and the action, so the answer can
        // only be taken in on a board that has already changed.
        m.Control.OnSelectAtBoardPosition(closed.X, closed.Z);
        WaitForAnswer(m, hint);
        Assert.False(hint.marker.IsShown);
        // Looks again on the player's next turn, when a late answer kept in store could otherwise
        // appear.
        WaitForPlayer(m);
        m.Host.RunSeconds(0.2);
        Assert.False(hint.marker.IsShown);
    }

    [Fact]
    public void A_two_player_match_offers_no_hint()
    {
        using var m = new MatchDriver(mode: 2);
        m.WaitForTurn();
        var hint = Hint(m);
        Assert.False(hint.button!.gameObject.ActiveSelf);
        // With the button hidden, Ask is called directly to show that it refuses by itself.
        hint.Ask();
        m.Host.RunSeconds(0.3);
        Assert.False(hint.IsThinking || hint.marker.IsShown);
    }
}
