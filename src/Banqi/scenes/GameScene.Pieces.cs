using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Ui;

namespace Banqi.Scenes;

// The pieces and what is drawn on and beside the board: highlight tiles, the arrow marker, the side indicator.
public static partial class GameScene
{
    public static readonly Vector3 SideIndexPosition = new(3.5f, 0.9f, 4.7f);

    /// <summary>Both sides' pieces, ordered by rank, standing face up on their halves until the deal.</summary>
    private static ChessManager BuildPieces()
    {
        var manager = new GameObject("Chess Manager").AddComponent<ChessManager>();
        var parent = new GameObject("Pieces");
        manager.chessList0 = new ChessInfo[16];
        manager.chessList1 = new ChessInfo[16];
        for (int side = 0; side < 2; side++)
        {
            int i = 0;
            for (int rank = 0; rank < ChessManager.ChessCount.Length; rank++)
                for (int n = 0; n < ChessManager.ChessCount[rank]; n++, i++)
                {
                    var piece = parent.AddChild($"Chess {(side == 0 ? "Red" : "Black")} {rank}-{n}").AddComponent<ChessInfo>();
                    piece.sideIndex = side;
                    piece.chessIndex = rank;
                    int z = side == 0 ? i / 8 : 3 - i / 8;
                    piece.transform.Position = new Vector3(i % 8, ChessInfo.LyingHeight, z);
                    var disc = piece.gameObject.AddComponent<CylinderRenderer>();
                    disc.Radius = 0.43f;
                    disc.Height = 0.26f;
                    disc.TopTexture = Artwork.Face(side, rank);
                    disc.BottomTexture = Artwork.PieceBack;
                    disc.SideColor = Artwork.PieceRim;
                    (side == 0 ? manager.chessList0 : manager.chessList1)[i] = piece;
                }
        }
        return manager;
    }

    private static GameObject BuildBoardLight()
    {
        var obj = new GameObject("Board Light");
        var light = obj.AddComponent<BoardLight>();
        var image = obj.AddChild("Image").AddComponent<QuadRenderer>();
        image.transform.LocalPosition = new Vector3(0, 0.01f, 0);
        image.Width = 0.96f;
        image.Depth = 0.96f;
        image.Texture = Artwork.Tile;
        image.Order = 1;
        light.image = image;
        return obj;
    }

    /// <summary>The keyboard's cell cursor: a light frame just over the cell, under the lit tiles' colour.</summary>
    private static GameObject BuildCursorMarker()
    {
        var marker = new GameObject("Board Cursor");
        var frame = marker.AddChild("Frame").AddComponent<QuadRenderer>();
        frame.Width = frame.Depth = 1.02f;
        frame.Texture = Artwork.Cursor;
        frame.Order = 3;
        return marker;
    }

    /// <summary>The marker of a picked-up piece; arrow i turns its -x axis (where the artwork points) towards direction i.</summary>
    private static TouchedPoint BuildTouchedPoint()
    {
        var point = new GameObject("Touched Point").AddComponent<TouchedPoint>();
        var background = point.gameObject.AddChild("Background");
        background.Transform.LocalPosition = new Vector3(0, 0.015f, 0);
        var bg = background.AddComponent<QuadRenderer>();
        bg.Width = bg.Depth = 1f;
        bg.Texture = Artwork.Marker;
        bg.Order = 2;
        point.background = background;
        point.arrow = new QuadRenderer[4];
        float[] yaw = { 180, 270, 0, 90 }; // +x, -z, -x, +z
        for (int i = 0; i < 4; i++)
        {
            var a = point.gameObject.AddChild($"Arrow {i}").AddComponent<QuadRenderer>();
            // Just above the lying pieces, so an arrow shows over a neighbour that stands in its way.
            a.transform.LocalPosition = new Vector3(0, ChessInfo.LyingHeight + 0.15f, 0);
            a.transform.LocalRotation = new Vector3(0, yaw[i], 0);
            a.Texture = Artwork.Arrow;
            a.Order = 3;
            point.arrow[i] = a;
        }
        point.HiddenAll();
        return point;
    }

    /// <summary>
    /// An upright disc behind the board, red face to the camera at rest, black after half a turn,
    /// with its caption kept just under it on screen.
    /// </summary>
    private static SideIndex BuildSideIndex(Label caption, Camera cam)
    {
        var side = new GameObject("Side Index").AddComponent<SideIndex>();
        side.transform.Position = SideIndexPosition;
        var disc = side.gameObject.AddChild("Faces").AddComponent<CylinderRenderer>();
        disc.transform.LocalRotation = new Vector3(-90, 0, 0);
        disc.Radius = 0.55f;
        disc.Height = 0.14f;
        disc.TopTexture = Artwork.SideFace(0);
        disc.BottomTexture = Artwork.SideFace(1);
        disc.SideColor = Rgba.Hex("#e0b252");
        disc.CastsShadow = false;
        side.playerSide = caption;
        var follow = caption.gameObject.AddComponent<FollowWorldPoint>();
        follow.widget = caption;
        follow.camera = cam;
        follow.world = SideIndexPosition - new Vector3(0, 0.62f, 0);
        return side;
    }
}
