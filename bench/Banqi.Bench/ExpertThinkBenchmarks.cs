using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Engine;
using Banqi.SelfPlay;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Banqi.Bench;

/// <summary>
/// One think of the expert at its standard node budget (the clock left out) on fixed positions,
/// from the deal to the ending. The node counts are the search's fingerprint: they change only
/// when its logic does. The Nodes/s column divides them by the mean time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(NodesConfig))]
public class ExpertThinkBenchmarks
{
    public static readonly Dictionary<string, string[]> Positions = new()
    {
        ["deal"] = new[]
        {
            "R6 R3 B0 R1 R4 B5 B2 R0",
            "B6 B2 R2 B5 R3 B3 B1 R6",
            "R5 B5 B6 B6 R6 B2 R2 B4",
            "R6 B4 B6 R6 B1 B0 R5 R1",
        },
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
        ["ending"] = new[]
        {
            "r0 .. .. .. .. .. .. ..",
            ".. .. .. b4 .. .. .. ..",
            ".. .. .. .. .. r2 .. ..",
            ".. b6 .. .. .. .. .. b5",
        },
    };

    public static SearchLimits Budget => SearchLimits.Standard with { Time = null };

    private ExpertView _view = null!;

    [Params("deal", "early", "open-middle", "crowded", "ending")]
    public string Position { get; set; } = "deal";

    [GlobalSetup]
    public void Setup() => _view = ViewOf(Position);

    public static ExpertView ViewOf(string position)
    {
        using var host = new HeadlessHost(seed: 7);
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        if (!BoardText.TryLoad(control, Positions[position])) throw new InvalidOperationException(position);
        return ExpertPlayer.Capture(control, 0);
    }

    [Benchmark]
    public long Think() => ExpertPlayer.Think(_view, Budget).Nodes;

    private sealed class NodesConfig : ManualConfig
    {
        public NodesConfig() => AddColumn(new NodesPerSecondColumn());
    }

    /// <summary>Nodes of the think (the same every run) over its mean time.</summary>
    private sealed class NodesPerSecondColumn : IColumn
    {
        public string Id => "NodesPerSecond";
        public string ColumnName => "Nodes/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "search nodes per second of one think";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics == null) return "-";
            var position = (string)benchmarkCase.Parameters["Position"];
            long nodes = ExpertPlayer.Think(ViewOf(position), Budget).Nodes;
            double seconds = report.ResultStatistics.Mean / 1e9;
            return $"{nodes / seconds / 1e6:0.00} M ({nodes} nodes)";
        }
    }
}
