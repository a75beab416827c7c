using System.Globalization;
using System.Text.RegularExpressions;
using Banqi.Tests.Support;

namespace Banqi.Tests.Desktop;

/// <summary>The real window runs for a span of real time and sleeps while the menu stands still.</summary>
[Collection(EngineCollection.Name)]
public sealed partial class WindowIdleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-idle-" + Guid.NewGuid().ToString("N"));

    public WindowIdleTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"Ran (\d+\.\d+) s: (\d+) frames drawn")]
    private static partial Regex RanLine();

    [WindowFact]
    public void Seconds_ends_the_run_after_that_time_and_the_still_menu_draws_only_a_few_frames()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var result = GameProcess.RunWindowed(new[] { "--seconds", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            new Dictionary<string, string?> { ["HOME"] = _dir });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var ran = RanLine().Match(result.Errors);
        Assert.True(ran.Success, result.Errors);
        Assert.True(double.Parse(ran.Groups[1].Value, CultureInfo.InvariantCulture) >= 3, ran.Value);
        // At the full rate 3 s would be 180 frames; a still menu draws its first frames, then sleeps.
        Assert.True(int.Parse(ran.Groups[2].Value, CultureInfo.InvariantCulture) < 60, ran.Value);
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
