using Banqi.Desktop.Demo;
using Banqi.Tests.Support;

namespace Banqi.Tests.Desktop;

/// <summary>
/// The real window driven by xdotool: Escape reaches the game as the back key without closing
/// the window, a click on the demo's button is a click (also a tap within one frame), and quitting (or a terminate signal) runs
/// the quit callbacks and writes the preferences.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-input-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The script waits until the demo has drawn frames (its log says so), then presses Escape and
    // the button either held for a moment or as a tap (press and release within one frame).
    private const string Script = """
        log="$BANQI_DATA.log"
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --demo --size 1024x768 --data-dir "$BANQI_DATA" 2>"$log" & game=$!
        i=0
        until grep -q "camera rendered" "$log" 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done
        window=$(timeout 30 xdotool search --sync --name '^Banqi$' | head -n 1)
        xdotool mousemove --window "$window" 100 100
        sleep 0.2
        xdotool $BANQI_ESCAPE
        sleep 0.3
        xdotool mousemove --window "$window" "$BANQI_X" "$BANQI_Y" $BANQI_CLICK
        wait $game
        status=$?
        cat "$log" >&2
        exit $status
        """;

    [WindowInputTheory]
    [InlineData("keydown Escape sleep 0.15 keyup Escape", "mousedown 1 sleep 0.15 mouseup 1")]
    [InlineData("key Escape", "click 1")]
    public void Escape_is_the_back_key_and_the_button_quits_through_the_game(string escape, string pointer)
    {
        var data = Path.Combine(_dir, "data");
        float k = 768 / 720f;
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _dir,
            ["BANQI_DATA"] = data,
            ["BANQI_ESCAPE"] = escape,
            ["BANQI_CLICK"] = pointer,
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

    private const string TerminateScript = """
        log="$BANQI_DATA.log"
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --demo --data-dir "$BANQI_DATA" 2>"$log" & game=$!
        i=0
        until grep -q "camera rendered" "$log" 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done
        kill -TERM $game
        wait $game
        status=$?
        cat "$log" >&2
        exit $status
        """;

    [WindowFact]
    public void A_terminate_signal_ends_the_game_like_closing_the_window()
    {
        var data = Path.Combine(_dir, "data");
        var result = GameProcess.RunScriptWindowed(TerminateScript, new Dictionary<string, string?> { ["HOME"] = _dir, ["BANQI_DATA"] = data });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Contains(DemoScene.QuitPreference, File.ReadAllText(Path.Combine(data, "preferences.json")));
    }
    // F11, then Alt+Enter, with the window's size as xdotool reads it after each; a terminate signal ends the run.
    private const string FullScreenScript = """
        log="$BANQI_DATA.log"
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --demo --size 1024x768 --data-dir "$BANQI_DATA" 2>"$log" & game=$!
        i=0
        until grep -q "camera rendered" "$log" 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done
        window=$(timeout 30 xdotool search --sync --name '^Banqi$' | head -n 1)
        xdotool key F11
        i=0; until grep -q "Full screen." "$log" || [ $i -ge 100 ]; do sleep 0.1; i=$((i+1)); done
        sleep 0.5
        echo "size-full $(xdotool getwindowgeometry "$window" | grep Geometry)"
        xdotool key alt+Return
        i=0; until grep -q "Windowed." "$log" || [ $i -ge 100 ]; do sleep 0.1; i=$((i+1)); done
        sleep 0.5
        echo "size-back $(xdotool getwindowgeometry "$window" | grep Geometry)"
        kill -TERM $game
        wait $game
        cat "$log" >&2
        """;

    [WindowInputFact]
    public void F11_fills_the_screen_and_alt_enter_gives_the_window_back_its_size()
    {
        var data = Path.Combine(_dir, "data");
        var result = GameProcess.RunScriptWindowed(FullScreenScript, new Dictionary<string, string?> { ["HOME"] = _dir, ["BANQI_DATA"] = data });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Contains("size-full   Geometry: 1600x1200", result.Output);
        Assert.Contains("size-back   Geometry: 1024x768", result.Output);
    }
}
