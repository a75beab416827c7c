using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>Turn hand-over in a two-player match: messages with their times, waits and the board lock.</summary>
[Collection(EngineCollection.Name)]
public sealed class TurnFlowTests
{
    [Fact]
    public void Turning_a_piece_over_ends_the_turn_with_timed_messages()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        int mover = m.Control.playerColor;
        var piece = m.Control.board[3, 2]!;
        m.Messages.Clear();
        m.Host.Platform.Audio.Played.Clear();

        m.Tap(3, 2);
        double turnEnded = m.Messages[0].Time;
        Assert.False(piece.isClosed);
        Assert.Equal(new[] { MatchDriver.Sound(0) }, m.Sounds);
        m.Host.RunSeconds(7);

        string ended = mover == 1 ? "Black end turn" : "Red end turn";
        string next = mover == 1 ? "Red Turn" : "Black Turn";
        Assert.Equal(new string?[] { ended, next, null }, m.Messages.Select(x => x.Key));
        // The next turn is announced 1.2 s after the turn ended, and its message stays 4 s.
        Assert.Equal(1.2, m.Messages[1].Time - turnEnded, 2);
        Assert.Equal(4.0, m.Messages[2].Time - m.Messages[1].Time, 2);
        Assert.Equal(1 - mover, m.Control.playerColor);
        Assert.False(m.Control.isBusy);
    }

    [Fact]
    public void A_touch_during_the_hand_over_is_ignored()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        int mover = m.Control.playerColor;
        m.Tap(0, 0);
        m.Host.RunSeconds(0.5);
        m.Tap(1, 0); // still handing over
        Assert.True(m.Control.board[1, 0]!.isClosed);
        m.WaitForTurn();
        Assert.Equal(1 - mover, m.Control.playerColor);
        m.Tap(1, 0);
        Assert.False(m.Control.board[1, 0]!.isClosed);
    }

    [Fact]
    public void A_newer_hand_over_keeps_the_board_locked_until_its_own_end()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Tap(0, 0);
        var messagesBefore = m.Messages.Count;
        // The next side's turn message is up: this hand-over unlocks the board 0.05 s from now.
        Assert.True(m.Host.RunUntil(() => m.Messages.Count > messagesBefore, 3));
        m.Control.board[1, 0]!.OpenChess();
        m.Control.NextPlayer(); // that side ends its turn at once, as the computer can
        m.Host.RunSeconds(0.2);
        Assert.True(m.Control.isBusy);
        m.Tap(2, 0);
        Assert.True(m.Control.board[2, 0]!.isClosed);
        m.WaitForTurn(3);
    }
}
