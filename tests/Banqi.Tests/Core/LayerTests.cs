using System.Text.RegularExpressions;

namespace Banqi.Tests.Core;

/// <summary>
/// The folders keep their layers: the match model in core/ knows nothing of the rest of the game
/// (nor of the engine's scene objects), so a server, a search or a file reader can take it alone;
/// the interface does not reach into the scene set-ups or the harnesses.
/// </summary>
public sealed class LayerTests
{
    private static string Source(string folder)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Banqi.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Banqi", folder);
    }

    [Theory]
    [InlineData("core", "Gameplay|Ai|Ui|Settings|Scenes|SelfPlay|Replay|Qa|Device|Tools|Engine")]
    [InlineData("ui", "Scenes|SelfPlay|Qa")]
    [InlineData("ai", "Ui|Settings|Scenes|SelfPlay|Replay|Qa")]
    [InlineData("protocol", "Ui|Settings|Scenes|Replay|Qa")]
    public void A_folder_uses_none_of_the_layers_above_it(string folder, string above)
    {
        var uses = new Regex($@"\bBanqi\.({above})\b");
        var found = Directory.EnumerateFiles(Source(folder), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(l => !l.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && uses.IsMatch(l.line))
            .Select(l => $"{Path.GetFileName(l.f)}:{l.i + 1}: {l.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
