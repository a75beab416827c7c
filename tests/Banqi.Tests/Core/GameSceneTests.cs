/*
 * Builds matches through MatchDriver and reads the scene's state back to check what a player meets
 * at the start: camera and interface scale, the deal, and the names of the sides. The first two
 * tests read values that stand as soon as the driver is built, while the others run frames until
 * the turn message is up or the board unlocks. Which side begins depends on the deal, so expected
 * captions are worked out from playerColor and not fixed.
 */
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>The set-up of "GameScene" and the deal, as the player sees them.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameSceneTests
{
    [Theory]
    [InlineData(1024, 768, 24f)]  // 4:3 gets the wider view
    [InlineData(1600, 1010, Banqi.Scenes.GameScene.WideFieldOfView)] // 160:101 is not below the limit
    [InlineData(1280, 720, Banqi.Scenes.GameScene.WideFieldOfView)]  // 16:9 keeps the scene's
    public void Field_of_view_follows_the_screen_shape(int width, int height, float fov)
    {
        using var m = new MatchDriver(width: width, height: height);
        Assert.Equal(fov, m.Control.cam!.FieldOfView);
    }

    [Theory]
    [InlineData(1024, 768, 850f)] // 4:3
    [InlineData(1280, 800, 800f)]  // 16:10
    [InlineData(1280, 720, 720f)]  // 16:9 keeps the scene's own height
    [InlineData(2400, 1080, 720f)]
    public void Interface_design_height_follows_the_screen_shape(int width, int height, float designHeight)
    {
        using var m = new MatchDriver(width: width, height: height);
        Assert.Equal(designHeight, m.Ui.root.DesignHeight);
    }

    [Fact]
    public void Deal_puts_every_piece_face_down_on_its_cell_and_keeps_the_board_locked()
    {
        using var m = new MatchDriver();
        // Read before any further frame is run: the deal is still in progress, so the board is
        // locked and no message has been shown.
        Assert.True(m.Control.isBusy);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.False(m.Ui.IsResignShown);
        Assert.False(m.Ui.IsDrawOffered);
        Assert.Null(m.Ui.MessageKey);

        Assert.True(m.Host.RunUntil(() => m.Ui.MessageKey != null, 10));
        Assert.True(m.Control.isBusy); // the turn message is up, the board unlocks 0.05 s later
        m.WaitForTurn();

        var all = m.Control.allChess;
        Assert.Equal(32, all.Count);
        // Pieces lie in the order dealt, row by row: index 9 belongs on column 1, row 1. The board
        // array and the piece's own x and z must agree on that.
        for (int i = 0; i < all.Count; i++)
        {
            Assert.Same(all[i], m.Control.board[i % 8, i / 8]);
            Assert.True(all[i].isClosed);
            Assert.Equal((i % 8, i / 8), (all[i].x, all[i].z));
            // Half a turn about Z is what face down looks like in the scene; isClosed above is the
            // same fact in the rules.
            Assert.Equal(180f, all[i].transform.Rotation.Z, 3);
        }
        // The deal is a shuffle of both sides' pieces, not the scene order.
        Assert.NotEqual(m.Control.manager.chessList0.Concat(m.Control.manager.chessList1), all);
        Assert.Equal(16, m.Control.chesses[0].Count);
        Assert.Equal(16, m.Control.chesses[1].Count);
        Assert.Equal(m.Control.playerColor == 1 ? "Black Turn" : "Red Turn", m.Ui.MessageKey);
        Assert.Equal(m.Control.playerColor == 1 ? "Black Player" : "Red Player", m.Control.sideIndex.CaptionKey);
    }

    [Fact]
    public void The_same_seed_deals_the_same_board()
    {
        string Deal(int seed)
        {
            // Disposed when the function returns, so one match is gone before the next is built.
            using var m = new MatchDriver(seed: seed);
            m.WaitForTurn();
            // The side to begin is part of the text, so the seed must settle that as well as the
            // order of the pieces.
            return string.Join(" ", m.Control.allChess.Select(c => $"{c.sideIndex}{c.chessIndex}")) + $" first {m.Control.playerColor}";
        }
        Assert.Equal(Deal(7), Deal(7));
        Assert.NotEqual(Deal(7), Deal(8));
    }

    [Fact]
    public void One_player_match_names_computer_and_player()
    {
        using var m = new MatchDriver(mode: 0);
        Assert.True(m.Host.RunUntil(() => m.Ui.MessageKey != null, 10));
        Assert.True(m.Control.isOnePlayerMode);
        // The same list object, not an equal copy: what changes in the side's pieces is seen by
        // the computer too.
        Assert.Same(m.Control.chesses[m.Control.computer.computerColor], m.Control.computer.myChess);
        // Either side may begin, so both wordings are accepted, each only in its own case.
        bool computerMoves = m.Control.playerColor == m.Control.computer.computerColor;
        Assert.Equal(computerMoves ? "Computer moving" : "Player Turn", m.Ui.MessageKey);
        Assert.Equal(computerMoves ? "Computer" : "Player", m.Control.sideIndex.CaptionKey);
    }
}
