using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>
/// The real "GameScene" on the headless host, with what a player does (taps and drags at cells)
/// and what a player sees and hears (message line, panels, board, sounds).
/// </summary>
public sealed class MatchDriver : IDisposable
{
    public MatchDriver(int mode = 2, int seed = 1, int width = 1024, int height = 768, bool devTools = false, string? dataDirectory = null,
        Action<HeadlessHost>? before = null)
    {
        Host = new HeadlessHost(dataDirectory, seed: seed);
        Host.Platform.Screen.Width = width;
        Host.Platform.Screen.Height = height;
        BanqiGame.Configure(Host.Engine, devTools ? new GameOptions { DevTools = true } : null);
        GameState.share.currentGameMode = mode;
        before?.Invoke(Host);
        Host.Engine.Scenes.LoadNow("GameScene");
        Control = GameObject.FindObjectOfType<GameControl>()!;
        Ui = Control.controlUI;
        Host.AfterFrame = RecordMessage;
    }

    public HeadlessHost Host { get; }
    public GameControl Control { get; }
    public GameControlUI Ui { get; }
    /// <summary>Every change of the message line: (time, key or null when cleared).</summary>
    public List<(double Time, string? Key)> Messages { get; } = new();

    public double Now => Host.Time;
    /// <summary>Sound effects played (the looping music left out), by clip name.</summary>
    public IEnumerable<string> Sounds => Host.Platform.Audio.Played.Where(p => !p.Loop).Select(p => p.Clip);

    /// <summary>The clip name of sound number i: 0 turn over, 1 lift, 2 put down, 3 touch of an enemy piece.</summary>
    public static string Sound(int i) => Banqi.Settings.Audio.GameClips.EffectNames[i];

    private void RecordMessage()
    {
        var key = Ui.MessageKey;
        if (Messages.Count == 0 || Messages[^1].Key != key) Messages.Add((Host.Time, key));
    }

    /// <summary>Runs until a side may act (the deal and the first hand-over are over).</summary>
    public void WaitForTurn(double maxSeconds = 20) =>
        Assert.True(Host.RunUntil(() => !Control.isBusy && !Control.isComputerAction, maxSeconds), "no turn began");

    public Vector2 Cell(int x, int z, float dx = 0, float dz = 0) => Control.CellToScreenPoint(x, z, dx, dz);

    public void Tap(int x, int z) => Host.Tap(Cell(x, z));

    public void Drag(int fromX, int fromZ, int toX, int toZ) => Host.Drag(Cell(fromX, fromZ), Cell(toX, toZ));

    /// <summary>
    /// Sets the board to a layout in the fixture's notation ("r3" face-up red Cannon, "B6" face-down
    /// black Soldier) using the scene's own pieces; pieces not named leave the match as if captured.
    /// </summary>
    public void Arrange(params string[] rows)
    {
        var unused = new List<ChessInfo>(Control.manager.chessList0.Concat(Control.manager.chessList1));
        foreach (var c in unused) Host.Engine.Tweens.Complete(c.transform);
        Control.allChess.Clear();
        Control.chesses[0].Clear();
        Control.chesses[1].Clear();
        for (int z = 0; z < GameControl.Rows; z++)
        {
            var cells = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int x = 0; x < GameControl.Columns; x++)
            {
                Control.board[x, z] = null;
                if (cells[x] == "..") continue;
                int side = char.ToLowerInvariant(cells[x][0]) == 'r' ? 0 : 1, rank = cells[x][1] - '0';
                var piece = unused.First(c => c.sideIndex == side && c.chessIndex == rank);
                unused.Remove(piece);
                piece.isClosed = char.IsUpper(cells[x][0]);
                piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
                piece.transform.Rotation = piece.isClosed ? new Vector3(0, 0, 180) : Vector3.Zero;
                Control.board[x, z] = piece;
                Control.allChess.Add(piece);
                Control.chesses[side].Add(piece);
            }
        }
        foreach (var c in unused)
        {
            c.isDead = true;
            c.gameObject.SetActive(false);
        }
    }

    public void Dispose() => Host.Dispose();
}
