/*
 * Times a single Think of the ordinary computer player: Setup loads the board named by Position
 * into a GameControl on a headless host and attaches a ComputerControl to it, and Turn then
 * measures that one object again and again.
 */
using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using BenchmarkDotNet.Attributes;

namespace Banqi.Bench;

/// <summary>One computer turn's judgement and choice (no frame waits, no effects) on mid-game boards.</summary>
[MemoryDiagnoser]
public class ComputerTurnBenchmarks
{

    private HeadlessHost _host = null!;
    private ComputerControl _computer = null!;

    [Params("early", "open-middle", "crowded")]
    public string Position { get; set; } = "early";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 7);
        var obj = new GameObject("GameControl");
        var control = obj.AddComponent<GameControl>();
        if (!BoardSetup.TryLoad(control, BenchPositions.MidGame[Position])) throw new InvalidOperationException(Position);
        _computer = obj.AddComponent<ComputerControl>();
        _computer.control = control;
        _computer.computerColor = 0;
        _computer.myChess = control.chesses[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Returning the kind hands the result to BenchmarkDotNet, which keeps the call from being
    /// dropped as dead code.
    /// </summary>
    [Benchmark]
    public ComputerControl.ActionKind Turn() => _computer.Think().kind;
}
