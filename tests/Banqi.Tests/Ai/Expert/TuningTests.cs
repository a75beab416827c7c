using Banqi.Ai.Expert;
using Banqi.Tests.Desktop;

namespace Banqi.Tests.Ai.Expert;

/// <summary>The expert's weights by name: what a tuning run may give, and that a process plays with what it was given.</summary>
public sealed class TuningTests
{
    [Theory]
    [InlineData("mobility=3", "mobility", 3)]
    [InlineData(" reach = 0 , ,general=-5", "general", -5)]
    [InlineData("escape=4,escape=6", "escape", 6)]
    public void Weights_are_read_by_name(string text, string name, int value)
    {
        Assert.Equal(value, Tuning.Parse(text)[name]);
    }

    [Theory]
    [InlineData("wisdom=3")]
    [InlineData("mobility")]
    [InlineData("mobility=")]
    [InlineData("mobility=2.5")]
    [InlineData("mobility=99999999999")]
    [InlineData("Mobility=2")]
    public void A_weight_unknown_or_not_a_whole_number_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => Tuning.Parse(text));
    }

    /// <summary>The search's lines for a fixed position at a node budget, without the figures that depend on the clock.</summary>
    private static string[] Think(string tune)
    {
        // The engine stops thinking when its input ends: the input stays open until it has answered.
        string script = "{ printf 'banqi\\nposition fen 2BP4/P4k2/PB2A3/1A2K3 r 2 hidden -\\ngo nodes 20000\\n'; sleep 4; } | "
            + "\"$BANQI_DOTNET\" \"$BANQI_DLL\" engine --level expert" + (tune == "" ? "" : $" --tune '{tune}'");
        var result = GameProcess.RunScript(script, new Dictionary<string, string?>());
        Assert.Equal(0, result.ExitCode);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("info depth") || l.StartsWith("bestmove"))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" (nps|time) \d+", ""))
            .ToArray();
        Assert.Contains(lines, l => l.StartsWith("bestmove"));
        return lines;
    }

    [Fact]
    public void An_engine_plays_with_the_weights_it_was_given()
    {
        var own = Think("");
        Assert.Equal(own, Think(string.Join(",", Tuning.Standard.Select(w => $"{w.Key}={w.Value}"))));
        Assert.NotEqual(own, Think("mobility=12,reach=0,general=500"));
    }
}

/// <summary>The search's table forgets by generation instead of wiping itself at every think.</summary>
public sealed class TranspositionTableTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(65_534)]
    [InlineData(65_535)]
    [InlineData(65_536)]
    public void After_a_clear_nothing_stored_before_is_found_however_often_it_was_cleared(int clears)
    {
        var table = new TranspositionTable(bits: 4);
        for (int i = 0; i < clears - 1; i++) table.Clear();
        table.Store(0xABCD_0001, 77, 5, TranspositionTable.Bound.Lower, 3);
        Assert.True(table.TryGet(0xABCD_0001, out int value, out int depth, out var bound, out int move));
        Assert.Equal((77, 5, TranspositionTable.Bound.Lower, 3), (value, depth, bound, move));
        table.Clear();
        Assert.False(table.TryGet(0xABCD_0001, out _, out _, out _, out _));
        // A shallower result of the new search replaces the forgotten deeper one.
        table.Store(0xABCD_0001, -12, 1, TranspositionTable.Bound.Upper, 4);
        Assert.True(table.TryGet(0xABCD_0001, out value, out depth, out bound, out move));
        Assert.Equal((-12, 1, TranspositionTable.Bound.Upper, 4), (value, depth, bound, move));
    }
}
