using Banqi.Desktop.Demo;
using Banqi.Tests.Support;

namespace Banqi.Tests.Desktop;

/// <summary>
/// The real window driven by xdotool: Escape reaches the game as the back key without closing
/// the window, a click on the demo's button is a click, and quitting runs the quit callbacks and
/// writes the preferences.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-input-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Press and release in one frame would be lost, so the button is held for a moment.
    private const string Script = """
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --demo --size 1024x768 --data-dir "$BANQI_DATA" & game=$!
        window=$(timeout 60 xdotool search --sync --name '^Banqi$' | head -n 1)
        sleep 1
        xdotool mousemove --window "$window" 100 100
        sleep 0.3
        xdotool key Escape
        sleep 0.5
        xdotool mousemove --window "$window" "$BANQI_X" "$BANQI_Y" mousedown 1 sleep 0.15 mouseup 1
        wait $game
        """;

    [WindowInputFact]
    public void Escape_is_the_back_key_and_the_button_quits_through_the_game()
    {
        var data = Path.Combine(_dir, "data");
        float k = 768 / 720f;
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _dir,
            ["BANQI_DATA"] = data,
            ["BANQI_X"] = "512",
            ["BANQI_Y"] = ((int)(768 - (DemoScene.ButtonBottomMargin + DemoScene.ButtonSize.Y / 2) * k)).ToString(),
        };
        var result = GameProcess.RunScriptWindowed(Script, env);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        int back = result.Errors.IndexOf("Demo: back key pressed.", StringComparison.Ordinal);
        int click = result.Errors.IndexOf("Demo: button clicked; quitting.", StringComparison.Ordinal);
        Assert.True(back >= 0 && click > back, result.Errors);
        Assert.Contains(DemoScene.QuitPreference, File.ReadAllText(Path.Combine(data, "preferences.json")));
    }
}
