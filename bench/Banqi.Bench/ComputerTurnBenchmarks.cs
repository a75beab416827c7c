using Banqi.Ai;
using Banqi.Core;
using Banqi.Engine;
using Banqi.SelfPlay;
using BenchmarkDotNet.Attributes;

namespace Banqi.Bench;

/// <summary>One computer turn's judgement and choice (no frame waits, no effects) on mid-game boards.</summary>
[MemoryDiagnoser]
public class ComputerTurnBenchmarks
{
    private static readonly Dictionary<string, string[]> Positions = new()
    {
        ["early"] = new[]
        {
            "R6 b3 .. B0 R1 r4 B5 ..",
            "B6 .. r2 b5 R3 .. B1 r6",
            ".. R5 b6 .. r3 B2 .. B4",
            "R6 .. B6 r6 .. b4 R2 B6",
        },
        ["open-middle"] = new[]
        {
            "r0 .. b1 .. r3 .. .. b6",
            ".. r5 .. b4 .. r6 b2 ..",
            "b3 .. r1 .. b6 .. r4 ..",
            ".. b5 .. r6 .. b0 .. r2",
        },
        ["crowded"] = new[]
        {
            "r6 r6 b6 b3 R5 r1 b2 r4",
            "b6 r3 r5 b4 B6 b1 r2 R0",
            "B3 r6 b5 .. r6 b6 b0 B4",
            "r2 B1 r3 b6 B5 r4 .. b2",
        },
    };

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
        if (!BoardText.TryLoad(control, Positions[Position])) throw new InvalidOperationException(Position);
        _computer = obj.AddComponent<ComputerControl>();
        _computer.control = control;
        _computer.computerColor = 0;
        _computer.myChess = control.chesses[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public ComputerControl.ActionKind Turn() => _computer.Think().kind;
}
