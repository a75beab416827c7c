using Banqi.Engine;
using Banqi.SelfPlay;
using BenchmarkDotNet.Attributes;

namespace Banqi.Bench;

/// <summary>One whole self-play match on the headless host (deal, every turn, the end), record off.</summary>
[MemoryDiagnoser]
public class SelfPlayBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly MatchRecord _record = new(null);
    private int _seed;

    [Params(Opponent.Classic, Opponent.Random)]
    public Opponent Opponent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, frameDuration: 0.1);
        BanqiGame.Configure(_host.Engine);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Match() => new SelfPlayMatch(_host, _record, 1, ++_seed, Opponent, 2000).Play().Actions;
}
