using Placement = global::Banqi.Desktop.Platform.WindowFit;

namespace Banqi.Tests.Desktop;

/// <summary>A fact that runs the window under a real window manager (openbox, driven by wmctrl and xdotool).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (GameProcess.MissingTools("xdotool", "openbox", "wmctrl") is { } why) Skip = "Window manager test skipped: " + why;
    }
}

/// <summary>
/// The window among other windows on a 1366 x 768 screen: it opens centred with its title bar on
/// the screen, and a close request from the window manager ends it in full screen as in a window.
/// </summary>
public sealed class WindowManagerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-wm-" + Guid.NewGuid().ToString("N"));

    public WindowManagerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Script = """
        openbox >/dev/null 2>&1 & wm=$!
        sleep 1
        log="$BANQI_DATA.log"
        timeout -k 5 120 "$BANQI_DOTNET" "$BANQI_DLL" --data-dir "$BANQI_DATA" 2>"$log" & game=$!
        window=$(timeout 30 xdotool search --sync --name '^Banqi$' | head -n 1)
        # The game settles the window's size in its first frames.
        sleep 5
        xdotool getwindowgeometry --shell "$window"
        xdotool windowactivate --sync "$window" key F11
        sleep 2
        wmctrl -c Banqi
        i=0
        while kill -0 $game 2>/dev/null && [ $i -lt 100 ]; do sleep 0.1; i=$((i+1)); done
        if kill -0 $game 2>/dev/null; then echo "STILL RUNNING"; kill $game; fi
        wait $game
        status=$?
        kill $wm
        cat "$log" >&2
        exit $status
        """;

    [WindowManagerFact]
    public void The_window_opens_centred_on_the_screen_and_closes_on_request_in_full_screen()
    {
        var data = Path.Combine(_dir, "data");
        var result = GameProcess.RunScriptWindowed(Script, new Dictionary<string, string?> { ["HOME"] = _dir, ["BANQI_DATA"] = data },
            screen: "1366x768");

        Assert.DoesNotContain("STILL RUNNING", result.Output);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var geometry = result.Output.Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1]));
        int x = geometry["X"], y = geometry["Y"], w = geometry["WIDTH"], h = geometry["HEIGHT"];
        // The 4:3 window as large as the rule allows on a 768-pixel screen, its title bar above it on the screen.
        Assert.Equal((756, 568), (w, h));
        Assert.InRange(x, (1366 - w) / 2 - 8, (1366 - w) / 2 + 8);
        Assert.InRange(y, 10, 768 - h);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the quit did not write the settings");
    }
}

/// <summary>Where the window goes inside a work area, frame and all.</summary>
public sealed class WindowPlacementTests
{
    private static readonly Placement.Area Screen = new(0, 0, 1366, 740);
    private static readonly Placement.Frame Frame = new(1, 20, 1, 1);

    [Theory]
    // Centred: the frame's top lies on the screen, the content 20 below it.
    [InlineData(756, 568, 0, 0, true, 305, 96)]
    // Kept where it stands when it fits.
    [InlineData(756, 568, 100, 60, false, 100, 60)]
    // Off the top (title bar above the screen) or past the right edge: moved just inside.
    [InlineData(756, 568, 171, 0, false, 171, 20)]
    [InlineData(756, 568, 900, 100, false, 609, 100)]
    public void A_window_is_placed_inside_the_work_area(int w, int h, int nowX, int nowY, bool centre, int x, int y)
    {
        var at = Placement.Place(Screen, Frame, w, h, new System.Numerics.Vector2(nowX, nowY), centre);
        Assert.Equal((x, y), ((int)at.X, (int)at.Y));
    }

    [Theory]
    [InlineData(1024, 768, 958, 719)]
    [InlineData(756, 568, 756, 568)]
    public void A_window_too_large_for_the_work_area_shrinks_in_shape(int w, int h, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), Placement.Fit(Screen, Frame, w, h));
    }
}
