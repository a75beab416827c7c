using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
using BenchmarkDotNet.Attributes;

namespace Banqi.Bench;

/// <summary>
/// One engine frame of "GameScene" mid-match, drawing left out: a two-player match is dealt and
/// a few pieces are turned over by taps first. Idle is a frame with nothing moving; Animating is
/// a frame while eight pieces jump and turn (their tweens restarted every 30 frames).
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const double FrameDuration = 1.0 / 60;
    private const int AnimationFrames = 30;

    private HeadlessHost _host = null!;
    private Engine.Engine _engine = null!;
    private GameControl _control = null!;
    private readonly List<ChessInfo> _moving = new();
    private bool _faceDown;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3);
        BanqiGame.Configure(_host.Engine);
        GameState.share.currentGameMode = 2;
        _host.Engine.Scenes.LoadNow("GameScene");
        _engine = _host.Engine;
        _control = GameObject.FindObjectOfType<GameControl>() ?? throw new InvalidOperationException("no GameControl");
        WaitForTurn();
        // Each side turns a piece over, twice: the match is under way, the board at rest.
        for (int turn = 0; turn < 4; turn++)
        {
            _host.Tap(_control.CellToScreenPoint(turn * 2, turn % 4));
            WaitForTurn();
        }
        _host.RunSeconds(2);
        if (_control.allChess.Count(c => !c.isClosed) < 4) throw new InvalidOperationException("the taps turned no pieces over");
        for (int i = 0; i < 8; i++) _moving.Add(_control.allChess[i * 4 + 1]);
    }

    private void WaitForTurn()
    {
        if (!_host.RunUntil(() => !_control.isBusy && !_control.isComputerAction, 30))
            throw new InvalidOperationException("the match did not reach a turn");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Idle() => _engine.Step(FrameDuration);

    [Benchmark(OperationsPerInvoke = AnimationFrames)]
    public void Animating()
    {
        _faceDown = !_faceDown;
        var turnTo = new Vector3(0, 0, _faceDown ? 180 : 0);
        foreach (var piece in _moving)
        {
            Tweens.Rotate(piece.transform, turnTo, 0.3, Ease.Linear);
            Tweens.LocalMoveY(piece.transform, 1f, 0.25);
            Tweens.LocalMoveY(piece.transform, ChessInfo.LyingHeight, 0.2, Ease.OutExpo, delay: 0.26);
        }
        for (int i = 0; i < AnimationFrames; i++) _engine.Step(FrameDuration);
    }
}
