using Banqi.Engine;
using Banqi.Tests.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ui;

/// <summary>
/// Text a player can read at the smallest window the game allows: no label below 12 pixels, in
/// every panel of the menus and of a match, shown or not yet shown.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ReadabilityTests
{
    private const float SmallestText = 12f;

    private static List<string> TooSmall(int width, int height)
    {
        var small = new List<string>();
        foreach (var label in Engine.Engine.Current.FindAll<Label>())
        {
            if (label.Root is not { } root) continue;
            float px = label.FontSize * root.Scale(height);
            if (px < SmallestText - 0.01f) small.Add($"{Path(label.gameObject)} '{label.Text}' {px:0.0} px");
        }
        return small;
    }

    private static string Path(GameObject o) => o.Transform.Parent is { } p ? Path(p.GameObject) + "/" + o.Name : o.Name;

    [Theory]
    [InlineData(Banqi.Device.DeviceCallManager.MinWindowWidth, Banqi.Device.DeviceCallManager.MinWindowHeight)]
    public void No_text_of_the_menus_or_a_match_is_below_12_pixels(int width, int height)
    {
        using (var host = MenuDriver.Start(width: width, height: height))
        {
            Assert.True(TooSmall(width, height).Count == 0, string.Join("\n", TooSmall(width, height)));
            host.Engine.Scenes.LoadNow(Banqi.Ui.SceneCatalog.Rule);
            host.Frame();
            Assert.True(TooSmall(width, height).Count == 0, string.Join("\n", TooSmall(width, height)));
        }
        using var m = new MatchDriver(mode: 0, width: width, height: height);
        m.WaitForTurn();
        Assert.True(TooSmall(width, height).Count == 0, string.Join("\n", TooSmall(width, height)));
    }
}
