using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Ui;

namespace Banqi.Gameplay;

/// <summary>
/// The match controller: owns the board model, judges moves by the rules, runs the match flow
/// and turns touches into turns. Split by concern over several files.
/// </summary>
public sealed partial class GameControl : Behaviour
{
    public Template? boardLightTemplate;
    public Camera? cam;
    public ChessManager manager = null!;
    public SideIndex sideIndex = null!;
    public GameObject chessBoard = null!;
    public TouchedPoint touchedPoint = null!;
    public InputTouchControl inputTouch = null!;
    public GameControlUI controlUI = null!;
    public ComputerControl computer = null!;

    public List<ChessInfo> allChess = new();
    public List<ChessInfo>[] chesses = { new(), new() };
    public ChessInfo?[,] board = new ChessInfo?[0, 0];
    public BoardLight?[,] boardLight = new BoardLight?[0, 0];

    public int playerColor;
    public bool isBusy;
    public bool isPaused;
    public bool isGameCompleted;
    public bool isOnePlayerMode;
    public bool isTouched;
    public bool isComputerAction;
    public int currentX, currentZ, touchedX, touchedZ;
    public float pickupDeltaX, pickupDeltaZ;
    public ChessInfo? currentChess;
    public BoardLight? currentBoardLight;
    public int drawCount;
    public int test;

    public const int Columns = 8;
    public const int Rows = 4;

    public ChessInfo?[,] GetBoard => board;
    public List<ChessInfo> GetAllChess => allChess;
    public int otherPlayerColor => playerColor == 0 ? 1 : 0;

    /// <summary>Fills the match collections from the piece set: Red list, then Black list.</summary>
    public void FillCollections()
    {
        allChess = new List<ChessInfo>(manager.chessList0);
        allChess.AddRange(manager.chessList1);
        chesses = new[] { new List<ChessInfo>(manager.chessList0), new List<ChessInfo>(manager.chessList1) };
    }

    public static bool OnBoard(int x, int z) => x >= 0 && x < Columns && z >= 0 && z < Rows;
}
