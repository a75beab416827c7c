/*
 * Measures the expert's search on five fixed boards and reports its speed in a column of its own.
 * ViewOf loads a board on a short-lived host and captures an ExpertView from it; Setup keeps that
 * view, and Think searches it under Budget. After the runs, NodesPerSecondColumn calls ViewOf and
 * the same search once more to learn the node count.
 */
using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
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
    /// <summary>
    /// Starts from a copy of MidGame's entries, so the two boards added here do not reach the other
    /// benchmark.
    /// </summary>
    public static readonly Dictionary<string, string[]> Positions = new(BenchPositions.MidGame)
    {
        ["deal"] = new[]
        {
            "R6 R3 B0 R1 R4 B5 B2 R0",
            "B6 B2 R2 B5 R3 B3 B1 R6",
            "R5 B5 B6 B6 R6 B2 R2 B4",
            "R6 B4 B6 R6 B1 B0 R5 R1",
        },
        ["ending"] = new[]
        {
            "r0 .. .. .. .. .. .. ..",
            ".. .. .. b4 .. .. .. ..",
            ".. .. .. .. .. r2 .. ..",
            ".. b6 .. .. .. .. .. b5",
        },
    };

    /// <summary>
    /// With no time limit the node count does not depend on the machine's speed, which the Nodes/s
    /// column relies on.
    /// </summary>
    public static SearchLimits Budget => SearchLimits.Standard with { Time = null };

    private ExpertView _view = null!;

    [Params("deal", "early", "open-middle", "crowded", "ending")]
    public string Position { get; set; } = "deal";

    [GlobalSetup]
    public void Setup() => _view = ViewOf(Position);

    /// <summary>
    /// The host is disposed on return, so the captured view is all that outlives the board.
    /// </summary>
    public static ExpertView ViewOf(string position)
    {
        using var host = new HeadlessHost(seed: 7);
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        if (!BoardSetup.TryLoad(control, Positions[position])) throw new InvalidOperationException(position);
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
            // A benchmark that failed has no statistics, and shows a dash instead of a rate.
            if (report?.ResultStatistics == null) return "-";
            var position = (string)benchmarkCase.Parameters["Position"];
            // The report carries timings but not the value Think returned, so the search is
            // repeated here, outside the measurement.
            long nodes = ExpertPlayer.Think(ViewOf(position), Budget).Nodes;
            // Mean is in nanoseconds: 2,000,000 nodes at a mean of 500,000,000 ns is 0.5 s, shown
            // as "4.00 M (2000000 nodes)".
            double seconds = report.ResultStatistics.Mean / 1e9;
            return $"{nodes / seconds / 1e6:0.00} M ({nodes} nodes)";
        }
    }
}
