/*
 * Assembles the whole match scene: camera, board, pieces, controllers and interface. Build creates
 * the parts and joins them through the fields of one GameControl, which the later builders take as
 * their argument and partly read from. BuildBoard and BuildGrid make the still scenery in
 * coordinates local to the board's middle, whereas pieces and marks use world coordinates in which
 * cell x,z lies at the integers x and z. Both systems must keep agreeing when a size or position
 * changes.
 */
using System.Numerics;
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Ui;

namespace Banqi.Scenes;

/// <summary>"GameScene": the board, the 32 pieces, the highlights, the controllers and the in-game interface.</summary>
public static partial class GameScene
{
    /// <summary>The board camera's field of view on wide screens; narrower screens get 24 degrees.</summary>
    public const float WideFieldOfView = 21f;
    /// <summary>
    /// Position and target share x 3.5, the middle of columns 0 to 7, so the board is seen without
    /// a sideways slant.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(3.5f, 16.85f, -9.95f);
    public static readonly Vector3 CameraTarget = new(3.5f, 0f, 1.85f);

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
        var cursor = controlObj.AddComponent<BoardCursor>();
        cursor.control = control;
        cursor.marker = BuildCursorMarker();
        var computer = new GameObject("Computer Control").AddComponent<ComputerControl>();
        computer.control = control;

        control.boardLightTemplate = new Template("Board Light", BuildBoardLight);
        control.cam = cam;
        control.manager = manager;
        control.chessBoard = board;
        control.touchedPoint = BuildTouchedPoint();
        control.inputTouch = input;
        control.computer = computer;
        // The order matters from here on. BuildInterface yields the caption that BuildSideIndex
        // attaches to the indicator, and creates the HintMarker that BuildUndo looks up by type.
        // BuildMatchViews and BuildUndo read control.controlUI straight away, so it must be
        // assigned before they run.
        control.controlUI = BuildInterface(control, out var caption);
        control.sideIndex = BuildSideIndex(caption, cam);
        BuildDangerView(control);
        BuildMatchViews(control);
        BuildUndo(control);
        if (BanqiGame.Options.DevTools) controlObj.AddComponent<GameSceneLog>().control = control;
    }

    /// <summary>
    /// The board on a dark table: a light wooden top with the grid, a darker frame and a soft
    /// shadow round it. One large collider, so that a drag beyond the edge still hits it.
    /// </summary>
    private static GameObject BuildBoard()
    {
        var board = new GameObject("Chess Board");
        // The middle of the cells: with 8 columns and 4 rows, centres run from 0 to 7 and 0 to 3,
        // which gives 3.5 and 1.5.
        board.Transform.Position = new Vector3(3.5f, 0, 1.5f);
        var top = board.AddChild("Board Surface").AddComponent<BoxRenderer>();
        // Half the thickness of 0.2 below zero, so the playing surface lies exactly at height 0.
        top.transform.LocalPosition = new Vector3(0, -0.1f, 0);
        top.Size = new Vector3(GameControl.Columns + 0.3f, 0.2f, GameControl.Rows + 0.3f);
        top.Texture = Artwork.BoardWood;
        top.TopTexture = Artwork.BoardSurface;
        top.IsStill = true;
        BuildGrid(board);
        var frame = board.AddChild("Board Frame").AddComponent<BoxRenderer>();
        // The frame reaches from -0.30 to -0.04: it stands on the table, whose top is at -0.3, and
        // stays just below the playing surface. Its margin of 0.4 a side is the one BoardCorners
        // uses, so change them together.
        frame.transform.LocalPosition = new Vector3(0, -0.17f, 0);
        frame.Size = new Vector3(GameControl.Columns + 0.8f, 0.26f, GameControl.Rows + 0.8f);
        frame.Texture = Artwork.BoardWood;
        frame.IsStill = true;
        var table = board.AddChild("Table").AddComponent<BoxRenderer>();
        table.transform.LocalPosition = new Vector3(0, -0.4f, 6f);
        table.Size = new Vector3(90f, 0.2f, 60f);
        table.Texture = Artwork.TableWood;
        // Camera images show the board and pieces over nothing, with the board's shadow see-through.
        table.IsBackdrop = true;
        table.IsStill = true;
        var shadow = board.AddChild("Board Shadow").AddComponent<QuadRenderer>();
        // Lies 0.005 above the table top, clear of it, and is shifted a little to one side.
        shadow.transform.LocalPosition = new Vector3(0.25f, -0.295f, -0.2f);
        shadow.Width = GameControl.Columns + 2.6f;
        shadow.Depth = GameControl.Rows + 2.6f;
        shadow.Texture = Artwork.BoardShadow;
        shadow.Order = int.MinValue;
        shadow.IsStill = true;
        var collider = board.AddComponent<BoxCollider>();
        // Half the collider's thickness is taken off, so its upper face is at BoardSurfaceHeight.
        collider.Center = new Vector3(0, GameControl.BoardSurfaceHeight - 0.05f, 0);
        collider.Size = new Vector3(80, 0.1f, 80);
        return board;
    }

    /// <summary>
    /// Ink lines round every cell (cell edges at half-integer x and z), and a second, finer line
    /// just outside them, as on a printed board.
    /// </summary>
    private static void BuildGrid(GameObject board)
    {
        // The lines' top at 0.004 stays under the fire hatches, which BuildDangerView lays at
        // 0.006.
        const float width = 0.04f, height = 0.004f, outer = 0.1f, fine = 0.022f;
        // One line more than there are cells, to close the far edge. For 8 columns the local x
        // runs from -4 to 4, in the world -0.5 to 7.5. Adding width to the length fills the
        // corners where the outermost lines meet.
        for (int i = 0; i <= GameControl.Columns; i++)
            GridLine(board, $"Grid Column {i}", new Vector3(i - GameControl.Columns / 2f, height / 2, 0),
                new Vector3(width, height, GameControl.Rows + width));
        for (int i = 0; i <= GameControl.Rows; i++)
            GridLine(board, $"Grid Row {i}", new Vector3(0, height / 2, i - GameControl.Rows / 2f),
                new Vector3(GameControl.Columns + width, height, width));
        // For 8 by 4 cells the finer border lies at 4.1 and 2.1 from the middle, within the top's
        // half sizes of 4.15 and 2.15.
        float halfX = GameControl.Columns / 2f + outer, halfZ = GameControl.Rows / 2f + outer;
        foreach (float s in new[] { -1f, 1f })
        {
            GridLine(board, "Border Side", new Vector3(s * halfX, height / 2, 0), new Vector3(fine, height, 2 * halfZ + fine));
            GridLine(board, "Border End", new Vector3(0, height / 2, s * halfZ), new Vector3(2 * halfX + fine, height, fine));
        }
    }
    /// <summary>
    /// Takes the position relative to the board's middle, not in world coordinates.
    /// </summary>
    private static void GridLine(GameObject board, string name, Vector3 at, Vector3 size)
    {
        var line = board.AddChild(name).AddComponent<BoxRenderer>();
        line.transform.LocalPosition = at;
        line.Size = size;
        line.Texture = Artwork.GridLine;
        line.IsStill = true;
    }
}
