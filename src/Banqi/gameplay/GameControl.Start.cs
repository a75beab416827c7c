using System.Numerics;
using Banqi.Core;
using Banqi.Device;
using Banqi.Engine;
using Banqi.Online;
using Banqi.Settings;

namespace Banqi.Gameplay;

public sealed partial class GameControl
{
    /// <summary>Screens narrower than this (160:101) get the wider field of view, so the board fits.</summary>
    public const float WideAspect = 1.5841583f;
    public const float NarrowFieldOfView = 24f;
    /// <summary>Height of the board surface: touch rays meet it where their x and z give the cell.</summary>
    public const float BoardSurfaceHeight = 0f;
    /// <summary>
    /// The second match of a paired deal (self-play): the computer takes the colour it did not
    /// draw. The draw is still made, so the deal and the first mover stay those of the first match.
    /// </summary>
    public bool swapComputerSide;

    protected override void Awake()
    {
        isBusy = true;
        // A controller without its piece set (a board set up by hand) has no match to start.
        manager?.Setup();
        _wideFieldOfView = cam?.FieldOfView ?? 0;
        FitCamera();
    }

    private float _wideFieldOfView;

    /// <summary>The view of the board follows the window's shape, whenever that changes.</summary>
    private void FitCamera()
    {
        if (cam == null) return;
        cam.FieldOfView = cam.Aspect < WideAspect ? NarrowFieldOfView : _wideFieldOfView;
    }

    /// <summary>Off when the board is laid by other means (the replay viewer): then no match is dealt.</summary>
    public bool dealsOnStart = true;

    protected override void Start()
    {
        if (manager == null || chessBoard == null || !dealsOnStart) return;
        pace = GameState.share.IsFastPace ? FastPace : 1f;
        rules = GameState.share.houseRules;
        DeviceCallManager.share.LoadFullScreenAd(0);
        if (OnlineTable.TakePending() is { } table)
        {
            // The server's tables play the game's own rules.
            online = table;
            rules = default;
            if (!TryRejoinOnline(table)) StartCoroutine(StartSequence());
            return;
        }
        if (!TryResume()) StartCoroutine(StartSequence());
    }

    /// <summary>The match start: gather, turn face down, shuffle, deal, draw the colours, hand over.</summary>
    public IEnumerator<Wait> StartSequence()
    {
        yield return Wait.EndOfFrame;
        FillCollections();
        yield return Wait.Seconds(0.1);
        foreach (var c in allChess)
        {
            c.Jump();
            c.CloseChess();
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(0.5);
        var gather = chessBoard.Transform.Position;
        foreach (var c in allChess)
        {
            c.MoveTo(new Vector3(gather.X, c.transform.Position.Y, gather.Z));
            c.RandomRotate();
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(0.5);
        var shuffled = new List<ChessInfo>(allChess.Count);
        while (allChess.Count > 0)
        {
            int i = Rng.Range(0, allChess.Count);
            shuffled.Add(allChess[i]);
            allChess.RemoveAt(i);
        }
        allChess = shuffled;
        yield return Wait.Seconds(0.1);
        board = new ChessInfo?[Columns, Rows];
        boardLight = new BoardLight?[Columns, Rows];
        for (int i = 0; i < allChess.Count && i < Columns * Rows; i++)
        {
            int x = i % Columns, z = i / Columns;
            board[x, z] = allChess[i];
            allChess[i].MoveTo(new Vector3(x, 0, z));
            boardLight[x, z] = CreateLight(x, z);
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(1);
        isOnePlayerMode = GameState.share.currentGameMode == 0;
        if (online != null)
        {
            // The server drew the colours and the first mover.
            SeatOnline(online);
            playerColor = 1 - online.Latest.first;
            BeginHistory(online.Latest.first);
            StartCoroutine(NextPlayerSequence(0.1f));
            yield break;
        }
        if (isOnePlayerMode && computer != null)
        {
            int drawn = Rng.Range(0, 2);
            computer.computerColor = swapComputerSide ? 1 - drawn : drawn;
            computer.myChess = chesses[computer.computerColor];
            computer.level = ComputerLevels.Under(GameState.share.computerLevel, rules);
            computer.engineCommand = GameState.share.engineCommand;
            sideIndex.hasComputer = true;
            sideIndex.computerColor = computer.computerColor;
            sideIndex.computerLevel = computer.level;
        }
        playerColor = Rng.Range(0, 2);
        // The hand-over switches sides first, so the other side moves first.
        BeginHistory(otherPlayerColor);
        StartCoroutine(NextPlayerSequence(0.1f));
    }

    private BoardLight? CreateLight(int x, int z)
    {
        if (boardLightTemplate == null) return null;
        var obj = GameObject.Instantiate(boardLightTemplate, gameObject);
        obj.Transform.LocalPosition = new Vector3(x, 0, z);
        obj.SetActive(false);
        var light = obj.GetComponent<BoardLight>();
        if (light != null)
        {
            light.x = x;
            light.z = z;
        }
        return light;
    }

    /// <summary>The screen point of a cell's centre on the board surface (for tests and tools).</summary>
    public Vector2 CellToScreenPoint(int x, int z) => CellToScreenPoint(x, z, 0, 0);

    public Vector2 CellToScreenPoint(int x, int z, float offsetX, float offsetZ) =>
        cam?.WorldToScreenPoint(new Vector3(x + offsetX, BoardSurfaceHeight, z + offsetZ)) ?? Vector2.Zero;
}
