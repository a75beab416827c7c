using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Banqi.Tests.Desktop;

namespace Banqi.Tests.EndToEnd;

/// <summary>
/// The game in a window under Xvfb, driven from outside with xdotool as a person drives it with
/// the mouse, while its log lines are read as they come. Press and release are held apart by
/// 0.1 s, since a click within one frame is lost.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private const string DisplayMarker = "e2e-display ";
    private readonly Process _process;
    private readonly BlockingCollection<string> _incoming = new();
    private readonly List<string> _lines = new();
    private readonly Dictionary<string, string> _xEnvironment = new();
    private string _window = "";

    public WindowSession(IEnumerable<string> gameArgs, IDictionary<string, string?> environment)
    {
        string game = string.Join(' ', gameArgs.Select(Quote));
        // The display and its key are told first, so that xdotool can reach the same virtual screen.
        string script = $"echo \"{DisplayMarker}$DISPLAY $XAUTHORITY\" >&2; exec timeout -k 5 90 {Quote(DotnetHost())} {Quote(RepoPaths.DesktopDll)} {game}";
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1600x1200x24 -nolisten tcp", "sh", "-c", script }) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _incoming.Add(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _incoming.Add(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>Every line read so far, for failure messages.</summary>
    public string Transcript => string.Join('\n', _lines);

    /// <summary>The next line (after those already taken) that matches, or a failure after the time limit.</summary>
    public string WaitFor(Func<string, bool> match, string what, double seconds = 15)
    {
        if (TryWaitFor(match, seconds) is { } line) return line;
        Assert.Fail($"Waited {seconds} s for {what}. Log so far:\n{Transcript}");
        return "";
    }

    public string? TryWaitFor(Func<string, bool> match, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (!_incoming.TryTake(out var line, TimeSpan.FromMilliseconds(50))) continue;
            _lines.Add(line);
            if (line.StartsWith(DisplayMarker, StringComparison.Ordinal)) ReadDisplay(line);
            if (match(line)) return line;
        }
        return null;
    }

    public string WaitForLog(string contains, double seconds = 15) => WaitFor(l => l.Contains(contains, StringComparison.Ordinal), $"\"{contains}\"", seconds);

    private void ReadDisplay(string line)
    {
        var parts = line[DisplayMarker.Length..].Split(' ', 2);
        _xEnvironment["DISPLAY"] = parts[0];
        if (parts.Length > 1 && parts[1].Length > 0) _xEnvironment["XAUTHORITY"] = parts[1];
    }

    /// <summary>Waits for the game's window to appear.</summary>
    public void FindWindow()
    {
        WaitFor(l => l.StartsWith(DisplayMarker, StringComparison.Ordinal), "the virtual display", 20);
        _window = XDoTool("search", "--sync", "--name", "^Banqi$").Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(_window), "no window named Banqi");
    }

    public void Press(Vector2 at) =>
        XDoTool(Move(at).Concat(new[] { "sleep", "0.1", "mousedown", "1", "sleep", "0.2", "mouseup", "1" }).ToArray());

    /// <summary>Presses at one point, moves there in a few steps with the button held, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        var args = new List<string>(Move(from)) { "mousedown", "1", "sleep", "0.15" };
        for (int i = 1; i <= steps; i++) args.AddRange(Move(Vector2.Lerp(from, to, i / (float)steps)).Append("sleep").Append("0.05"));
        args.AddRange(new[] { "sleep", "0.2", "mouseup", "1" });
        XDoTool(args.ToArray());
    }

    // Keys go to the focused window (events sent to a named window are marked synthetic and
    // ignored), and are held like the mouse button so that press and release fall in different frames.
    public void Key(string key) => XDoTool("keydown", key, "sleep", "0.1", "keyup", key);

    private IEnumerable<string> Move(Vector2 at) => new[]
    {
        "mousemove", "--window", _window,
        ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture),
    };

    private string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in _xEnvironment) start.Environment[name] = value;
        using var tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        string errors = tool.StandardError.ReadToEnd();
        Assert.True(tool.WaitForExit(30_000), "xdotool hung");
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        _incoming.Dispose();
    }
}
