using System.Numerics;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Scenes;

/// <summary>"GameScene": the board, the 32 pieces, the highlights, the controllers and the in-game interface.</summary>
public static partial class GameScene
{
    /// <summary>The board camera's field of view on wide screens; narrower screens get 24 degrees.</summary>
    public const float WideFieldOfView = 20f;
    public static readonly Vector3 CameraPosition = new(3.5f, 16.85f, -9.95f);
    public static readonly Vector3 CameraTarget = new(3.5f, 0f, 1.45f);

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Artwork.Backdrop;
        cam.ClearMode = ClearMode.Skybox;
        cam.FieldOfView = WideFieldOfView;
        cam.transform.Position = CameraPosition;
        cam.LookAt(CameraTarget);

        var board = BuildBoard();
        var manager = BuildPieces();
        SoundManager.Create();

        var controlObj = new GameObject("Game Control");
        var control = controlObj.AddComponent<GameControl>();
        var input = controlObj.AddComponent<InputTouchControl>();
        input.control = control;
        input.cam = cam;
        var computer = new GameObject("Computer Control").AddComponent<ComputerControl>();
        computer.control = control;

        control.boardLightTemplate = new Template("Board Light", BuildBoardLight);
        control.cam = cam;
        control.manager = manager;
        control.chessBoard = board;
        control.touchedPoint = BuildTouchedPoint();
        control.inputTouch = input;
        control.computer = computer;
        control.controlUI = BuildInterface(control, out var caption);
        control.sideIndex = BuildSideIndex(caption);
    }

    /// <summary>The board, with one large collider so that a drag beyond the edge still hits it.</summary>
    private static GameObject BuildBoard()
    {
        var board = new GameObject("Chess Board");
        board.Transform.Position = new Vector3(3.5f, 0, 1.5f);
        var top = board.AddChild("Board Surface").AddComponent<BoxRenderer>();
        top.transform.LocalPosition = new Vector3(0, -0.1f, 0);
        top.Size = new Vector3(GameControl.Columns, 0.2f, GameControl.Rows);
        top.Texture = Artwork.BoardWood;
        top.TopTexture = Artwork.BoardSurface;
        BuildGrid(board);
        var frame = board.AddChild("Board Frame").AddComponent<BoxRenderer>();
        frame.transform.LocalPosition = new Vector3(0, -0.15f, 0);
        frame.Size = new Vector3(GameControl.Columns + 0.6f, 0.26f, GameControl.Rows + 0.6f);
        frame.Texture = Artwork.BoardWood;
        var collider = board.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, GameControl.BoardSurfaceHeight - 0.05f, 0);
        collider.Size = new Vector3(80, 0.1f, 80);
        return board;
    }

    /// <summary>Thin lines around every cell, laid on the surface (cell edges at half-integer x and z).</summary>
    private static void BuildGrid(GameObject board)
    {
        const float width = 0.035f, height = 0.004f;
        for (int i = 0; i <= GameControl.Columns; i++)
            GridLine(board, $"Grid Column {i}", new Vector3(i - GameControl.Columns / 2f, height / 2, 0),
                new Vector3(width, height, GameControl.Rows + width));
        for (int i = 0; i <= GameControl.Rows; i++)
            GridLine(board, $"Grid Row {i}", new Vector3(0, height / 2, i - GameControl.Rows / 2f),
                new Vector3(GameControl.Columns + width, height, width));
    }

    private static void GridLine(GameObject board, string name, Vector3 at, Vector3 size)
    {
        var line = board.AddChild(name).AddComponent<BoxRenderer>();
        line.transform.LocalPosition = at;
        line.Size = size;
        line.Texture = Artwork.GridLine;
    }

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

    /// <summary>The marker of a picked-up piece; arrow i turns its x axis towards direction i.</summary>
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
        float[] yaw = { 0, 90, 180, 270 };
        for (int i = 0; i < 4; i++)
        {
            var a = point.gameObject.AddChild($"Arrow {i}").AddComponent<QuadRenderer>();
            a.transform.LocalPosition = new Vector3(0, 0.02f, 0);
            a.transform.LocalRotation = new Vector3(0, yaw[i], 0);
            a.Texture = Artwork.Arrow;
            a.Order = 3;
            point.arrow[i] = a;
        }
        point.HiddenAll();
        return point;
    }

    /// <summary>An upright disc behind the board, red face to the camera at rest, black after half a turn.</summary>
    private static SideIndex BuildSideIndex(Label caption)
    {
        var side = new GameObject("Side Index").AddComponent<SideIndex>();
        side.transform.Position = new Vector3(3.5f, 0.75f, 4.6f);
        var disc = side.gameObject.AddChild("Faces").AddComponent<CylinderRenderer>();
        disc.transform.LocalRotation = new Vector3(-90, 0, 0);
        disc.Radius = 0.5f;
        disc.Height = 0.12f;
        disc.TopTexture = Artwork.SideFace(0);
        disc.BottomTexture = Artwork.SideFace(1);
        disc.SideColor = Rgba.Hex("#e0b252");
        disc.CastsShadow = false;
        side.playerSide = caption;
        return side;
    }
}
