/*
 * Checks the lookups of the piece set and the animations of single pieces against the scene that
 * MatchDriver loads. Each test builds its own driver, and the animation tests first wait for a
 * turn so that no tween of the deal still moves the piece under test. They then call a piece
 * method directly, advance the headless host by game time and read back the transform, the flags
 * or the sounds played.
 */
using System.Numerics;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>The piece set's grouping and the pieces' animations, on the real scene's pieces.</summary>
[Collection(EngineCollection.Name)]
public sealed class PieceTests
{
    /// <summary>
    /// The index i runs on through both inner loops without a reset, so the flat list must hold the
    /// ranks from 0 to 6 in unbroken blocks, each as long as its ChessCount entry.
    /// </summary>
    [Fact]
    public void Piece_set_groups_each_side_by_rank_in_list_order()
    {
        using var m = new MatchDriver();
        var set = m.Control.manager;
        for (int side = 0; side < 2; side++)
        {
            var list = set.GetChess(side);
            int i = 0;
            for (int rank = 0; rank < 7; rank++)
                for (int n = 0; n < ChessManager.ChessCount[rank]; n++, i++)
                    Assert.Same(list[i], set.GetGhess(side, rank, n));
            // Copies count from 0, so copy 5 of rank 6 lies past the end of its group and gives
            // null instead of a piece of another group.
            Assert.Null(set.GetGhess(side, 6, 5));
        }
        Assert.Same(set.chessList1[0], set.GetChess(2, 0)); // any non-zero side is Black
        Assert.Null(set.GetChess(0, 16));
    }

    [Fact]
    public void Counts_of_pieces_not_captured()
    {
        using var m = new MatchDriver();
        var set = m.Control.manager;
        Assert.Equal(16, set.NumberOfChessNotDead(1));
        // Only isDead is set here, with no capture played, so the count must come from that flag;
        // one live piece is enough to keep IsNoChess false.
        foreach (var c in set.chessList1.Take(15)) c.isDead = true;
        Assert.Equal(1, set.NumberOfChessNotDead(1));
        Assert.False(set.IsNoChess(1));
        set.chessList1[15].isDead = true;
        Assert.True(set.IsNoChess(1));
        Assert.Equal(16, set.NumberOfChessNotDead(0));
    }

    /// <summary>
    /// The time is the full distance in space divided by 10, height included, although the height
    /// is not changed: from (0, 1, 0) to (3, 0, 4) is the root of 9 + 1 + 16, about 5.1 units,
    /// hence 0.51 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 3f, 0f, 4f, 0.51f)]
    [InlineData(0f, 0.16f, 0f, 3f, 0.16f, 4f, 0.5f)]
    [InlineData(2f, 0.16f, 1f, 2f, 0.16f, 1f, 0f)]
    public void MoveTo_glides_at_ten_units_a_second(float x0, float y0, float z0, float x1, float y1, float z1, float seconds)
    {
        using var m = new MatchDriver();
        m.WaitForTurn(); // the deal's animations are over
        var piece = m.Control.manager.chessList0[0];
        piece.transform.Position = new Vector3(x0, y0, z0);
        Assert.Equal(seconds, piece.MoveTo(new Vector3(x1, y1, z1)), 2);
        m.Host.RunSeconds(seconds + 0.02);
        Assert.Equal(new Vector3(x1, y0, z1), piece.transform.Position); // the height is left alone
    }

    [Fact]
    public void FlyOut_marks_the_piece_captured_at_once_and_hides_it_after_0_4_s()
    {
        using var m = new MatchDriver();
        m.WaitForTurn(); // the deal's animations are over
        var piece = m.Control.manager.chessList0[3];
        piece.FlyOut();
        Assert.True(piece.isDead);
        // The two runs end at 0.35 s and 0.41 s, on either side of the 0.4 s limit; the piece must
        // have reached its height of 3 by the first.
        m.Host.RunSeconds(0.35);
        Assert.True(piece.gameObject.ActiveSelf);
        Assert.Equal(3f, piece.transform.Position.Y, 3);
        m.Host.RunSeconds(0.06);
        Assert.False(piece.gameObject.ActiveSelf);
    }

    [Fact]
    public void Turning_over_a_face_up_piece_still_sounds_and_straightens_it()
    {
        using var m = new MatchDriver();
        m.WaitForTurn(); // the deal's animations are over
        var piece = m.Control.manager.chessList1[2];
        piece.transform.Rotation = new Vector3(0, 40, 0);
        // Dropping the sounds played so far leaves only the one that OpenChess makes for the final
        // check.
        m.Host.Platform.Audio.Played.Clear();
        piece.OpenChess();
        m.Host.RunSeconds(0.3);
        Assert.Equal(Vector3.Zero, piece.transform.Rotation);
        Assert.Equal(new[] { MatchDriver.Sound(0) }, m.Sounds);
    }

    [Fact]
    public void Up_and_Down_place_the_piece_at_once_even_during_a_glide()
    {
        using var m = new MatchDriver();
        m.WaitForTurn(); // the deal's animations are over
        var piece = m.Control.manager.chessList1[5];
        m.Host.Platform.Audio.Played.Clear();
        // This glide is still under way when Up is called, so Up has to end it; otherwise the next
        // half second would carry the piece towards (6, 3).
        piece.MoveTo(new Vector3(6, 0, 3));
        piece.Up(2, 1);
        Assert.Equal(new Vector3(2, 1, 1), piece.transform.Position);
        m.Host.RunSeconds(0.5);
        Assert.Equal(new Vector3(2, 1, 1), piece.transform.Position); // the glide does not carry it off
        piece.Down(2, 1);
        Assert.Equal(new Vector3(2, ChessInfo.LyingHeight, 1), piece.transform.Position);
        Assert.Equal(new[] { MatchDriver.Sound(1), MatchDriver.Sound(2) }, m.Sounds);
    }
}
