/*
 * Plays matches through MatchDriver and checks when the host may sleep and what wakes it. Settle
 * brings a match to the point where no frame is needed at once, and the sleep tests go on from
 * there with Host.Idle, which carries the clock to the next wake-up. The last test plays one
 * seeded turn twice, frame by frame and with sleeps, and compares the two ends through Board.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>A match lets the window sleep while the player thinks, and wakes it for what changes the picture.</summary>
[Collection(EngineCollection.Name)]
public sealed class IdleMatchTests
{
    /// <summary>Runs frames until the window would sleep: the deal, the hand-over and their tweens are over.</summary>
    private static void Settle(MatchDriver m)
    {
        m.WaitForTurn();
        // The turn message may still be showing here: being able to sleep means that no frame is
        // due now, not that no wake-up is planned.
        Assert.True(m.Host.RunUntil(() => m.Host.WouldSleep, 5), "the match never let the window sleep");
    }

    [Fact]
    public void A_match_waiting_for_the_player_sleeps_until_the_turn_message_ends_then_until_input()
    {
        using var m = new MatchDriver(mode: 2);
        Settle(m);
        Assert.NotNull(m.Ui.MessageKey);
        // Read before idling, since the message is gone afterwards and its end is what the wake-up
        // is measured against.
        double end = m.Ui.messageEndsAt;
        // The wait must be what is left of the message: one ending at 12.0 and read at 10.5 gives
        // 1.5.
        Assert.Equal(end - m.Now, m.Host.Pacer.SecondsToWake(0), 9);

        m.Host.Idle();

        Assert.Null(m.Ui.MessageKey);
        // The wake-up may come 0.1 ms early, for rounding, or up to one frame late.
        Assert.InRange(m.Now - end, -1e-4, m.Host.FrameDuration);
        Assert.True(m.Host.WouldSleep);
        Assert.Equal(double.PositiveInfinity, m.Host.Pacer.SecondsToWake(0));
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pointer move")]
    [InlineData("resize")]
    public void Input_and_a_resize_wake_a_sleeping_match(string what)
    {
        using var m = new MatchDriver(mode: 2);
        Settle(m);
        m.Host.Idle();
        Assert.True(m.Host.WouldSleep);
        switch (what)
        {
            case "back key": m.Host.Input.Key(Key.Back); break;
            case "pointer move": m.Host.Input.MoveTo(new Vector2(300, 300)); break;
            case "resize": m.Host.Platform.Screen.Width = 1280; break;
        }
        Assert.False(m.Host.WouldSleep);
        m.Host.Idle();
        // Only the back key has a visible result to check; the other two need only wake the match
        // and let it settle again.
        if (what == "back key") Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        Assert.True(m.Host.RunUntil(() => m.Host.WouldSleep, 1));
    }

    [Fact]
    public void The_computer_plays_its_turn_the_same_when_the_window_sleeps_between_its_waits()
    {
        // Seed 1 gives the player the first turn of a one-player match; the player turns over a
        // piece, and the hand-over and the computer's answer follow.
        using var stepped = new MatchDriver(mode: 0, seed: 1);
        using var idle = new MatchDriver(mode: 0, seed: 1);
        int sleeps = 0;
        foreach (var m in new[] { stepped, idle })
        {
            m.WaitForTurn();
            m.Tap(3, 1);
            Assert.True(m.Host.RunUntil(() => m.Control.isBusy, 1));
        }
        // Both flags must clear, because the hand-over and the computer's own turn are tracked
        // separately.
        Assert.True(stepped.Host.RunUntil(() => !stepped.Control.isBusy && !stepped.Control.isComputerAction, 30));
        double end = idle.Now + 30;
        while (idle.Control.isBusy || idle.Control.isComputerAction)
        {
            Assert.True(idle.Now < end, "the computer's turn never ended");
            if (idle.Host.Idle() > 0) sleeps++;
        }

        Assert.True(sleeps > 0, "the window never slept between the hand-over's and the computer's waits");
        // Two open pieces: the one the player tapped and one the computer turned over in answer.
        Assert.Equal(2, idle.Control.GetAllChess.Count(c => !c.isClosed));
        Assert.Equal(Board(stepped), Board(idle));
        Assert.Equal(stepped.Control.playerColor, idle.Control.playerColor);
        Assert.Equal(stepped.Messages.Select(m => m.Key), idle.Messages.Select(m => m.Key));
        // Sleeping may shift the end of the turn by at most 0.05 seconds either way.
        Assert.InRange(idle.Now - stepped.Now, -0.05, 0.05);
    }

    /// <summary>
    /// Lists the 32 cells column by column, so equal strings mean equal boards: a closed piece with
    /// sideIndex 0 and chessIndex 3 reads "03c", an empty cell "..".
    /// </summary>
    private static string Board(MatchDriver m) => string.Join(' ',
        from x in Enumerable.Range(0, 8)
        from z in Enumerable.Range(0, 4)
        let c = m.Control.board[x, z]
        select c is null ? ".." : $"{c.sideIndex}{c.chessIndex}{(c.isClosed ? 'c' : 'o')}");
}
