using System.Diagnostics;

namespace Banqi.Tests.Desktop;

/// <summary>Runs the built executable as a child process, under a virtual display when asked.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? MissingTools(params string[] more) =>
        !OperatingSystem.IsLinux() ? "the window tests run under Xvfb on Linux only"
        : FindOnPath("xvfb-run") is null ? "xvfb-run is not installed (apt-get install xvfb xauth)"
        : new[] { "timeout", "sh" }.Concat(more).FirstOrDefault(t => FindOnPath(t) is null) is { } tool ? $"{tool} is not installed"
        : null;

    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>banqi with the arguments inside xvfb-run, with a time limit inside it so Xvfb is always cleaned up.</summary>
    public static Result RunWindowed(IEnumerable<string> args, IDictionary<string, string?> environment)
    {
        var command = new List<string> { "-s", "-screen 0 1600x1200x24 -nolisten tcp", "timeout", "-k", "5", "120", DotnetHost(), Dll() };
        command.AddRange(args);
        return XvfbRun(command, environment);
    }

    /// <summary>
    /// xvfb-run on a free display, with an authority file of ours: left to make its own temporary
    /// folder, xvfb-run now and then fails to remove it at the end and exits 5 whatever the game did.
    /// </summary>
    private static Result XvfbRun(IEnumerable<string> args, IDictionary<string, string?> environment)
    {
        var auth = Path.Combine(Path.GetTempPath(), "banqi-xauth-" + Guid.NewGuid().ToString("N"));
        try { return Run("xvfb-run", new[] { "-a", "-f", auth }.Concat(args), environment); }
        finally
        {
            foreach (var file in new[] { auth, auth + "-c", auth + "-l", auth + "-n" })
                File.Delete(file);
        }
    }

    /// <summary>
    /// A shell script inside xvfb-run, for runs that drive the window from outside (xdotool).
    /// The script finds the game as "$BANQI_DOTNET" "$BANQI_DLL".
    /// </summary>
    public static Result RunScriptWindowed(string script, IDictionary<string, string?> environment, string serverArguments = "",
        string screen = "1600x1200")
    {
        var env = new Dictionary<string, string?>(environment) { ["BANQI_DOTNET"] = DotnetHost(), ["BANQI_DLL"] = Dll() };
        return XvfbRun(new[] { "-s", ($"-screen 0 {screen}x24 -nolisten tcp " + serverArguments).Trim(), "sh", "-c", script }, env);
    }

    /// <summary>A shell script for a run that never opens a window; it finds the game as "$BANQI_DOTNET" "$BANQI_DLL".</summary>
    public static Result RunScript(string script, IDictionary<string, string?> environment)
    {
        var env = new Dictionary<string, string?>(environment) { ["BANQI_DOTNET"] = DotnetHost(), ["BANQI_DLL"] = Dll() };
        return Run("sh", new[] { "-c", script }, env);
    }

    /// <summary>banqi with the arguments directly, for runs that never open a window.</summary>
    public static Result RunPlain(IEnumerable<string> args, IDictionary<string, string?> environment) =>
        Run(DotnetHost(), new[] { Dll() }.Concat(args), environment);

    private static string Dll()
    {
        var dll = RepoPaths.DesktopDll;
        Assert.True(File.Exists(dll), $"The desktop executable was not built at {dll}.");
        return dll;
    }

    private static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("banqi did not finish within three minutes.");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
