/*
 * Runs the computer's MoveChess coroutine on a small arranged board and checks what it leaves
 * behind: the cells, the mover's own coordinates, the enemy's piece list and the draw count. The
 * capture case also watches each frame, because the order of events cannot be read from the final
 * board.
 */
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

[Collection(EngineCollection.Name)]
public sealed class MoveChessTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    [Theory]
    // (3, 1) holds a black rank 5 or nothing; drawCount starts at 4
    [InlineData(".. .. r4 b5 .. .. .. ..", 0, true)]
    [InlineData(".. .. r4 .. .. .. .. ..", 5, false)]
    public void A_move_captures_first_then_puts_the_mover_down(string row, int drawCount, bool captures)
    {
        using var f = new BoardFixture(Empty, row, Empty, ".. .. .. .. .. .. .. b6");
        var computer = AiBoard.Computer(f);
        f.Control.drawCount = 4;
        var mover = f[2, 1]!;
        int black = f.Control.chesses[1].Count;
        var task = computer.StartCoroutine(computer.MoveChess(2, 1, 3, 1));
        bool victimGoneFirst = false;
        while (task.IsRunning)
        {
            // The condition holds only for some frames in mid-move, so |= keeps it once seen.
            f.Host.Frame();
            // The victim is off the board while the mover is still in the air above its cell.
            victimGoneFirst |= captures && f.Control.chesses[1].Count == black - 1 && mover.transform.Position.Y > Banqi.Gameplay.ChessInfo.LyingHeight;
        }
        Assert.Same(mover, f[3, 1]);
        Assert.Null(f[2, 1]);
        Assert.Equal((3, 1), (mover.x, mover.z));
        // A quiet move raises the count from 4 to 5; a capture sets it back to 0.
        Assert.Equal(drawCount, f.Control.drawCount);
        Assert.Equal(captures ? black - 1 : black, f.Control.chesses[1].Count);
        Assert.Equal(captures, victimGoneFirst);
    }

    [Fact]
    public void A_move_from_an_empty_cell_does_nothing()
    {
        using var f = new BoardFixture(Empty, ".. .. .. b5 .. .. .. ..", Empty, Empty);
        var computer = AiBoard.Computer(f);
        var task = computer.StartCoroutine(computer.MoveChess(2, 1, 3, 1));
        // With no piece on 2,1 the coroutine ends within StartCoroutine, before a frame has run.
        Assert.False(task.IsRunning);
        Assert.NotNull(f[3, 1]);
        Assert.Equal(0, f.Control.drawCount);
    }
}
