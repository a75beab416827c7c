namespace Banqi.Tests.Desktop;

/// <summary>The executable's command line, in runs that never open a window.</summary>
public class CommandLineTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Help_lists_every_option()
    {
        var result = GameProcess.RunPlain(new[] { "--help" }, NoDisplay);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--frames", "--seconds", "--screenshot", "--data-dir", "--dev-tools", "--capture-dir", "--scene", "--size", "--language" })
            Assert.Contains(option, result.Output);
        Assert.DoesNotContain("--demo", result.Output);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = GameProcess.RunPlain(new[] { "--frames", "1" }, NoDisplay);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("display", result.Errors);
    }

    [Theory]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--language", "fr")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    public void Bad_values_are_refused_before_any_window_opens(string option, string value)
    {
        var result = GameProcess.RunPlain(new[] { option, value }, NoDisplay);
        Assert.Equal(1, result.ExitCode);
        Assert.True(result.Errors.Contains(option) || result.Errors.Contains($"'{value}'"), result.Errors);
    }
}
