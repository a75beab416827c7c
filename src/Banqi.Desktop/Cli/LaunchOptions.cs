using Banqi.Engine;

namespace Banqi.Desktop.Cli;

/// <summary>What the command line asked of a windowed run.</summary>
public sealed record LaunchOptions
{
    public int? Frames { get; init; }
    /// <summary>Seconds of real time to run (the window sleeps while nothing moves), then exit as after the frames.</summary>
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string DataDirectory { get; init; } = DefaultDataDirectory();
    public string? CaptureDirectory { get; init; }
    public bool DevTools { get; init; }
    public string? Scene { get; init; }
    public int Width { get; init; } = 1024;
    public int Height { get; init; } = 768;
    public SystemLanguage? Language { get; init; }
    /// <summary>Starts in the back-end's own demo scene (for the window's smoke test).</summary>
    public bool Demo { get; init; }
    /// <summary>Seed of the random source: the same seed deals the same board (for tests and screenshots).</summary>
    public int? Seed { get; init; }
    /// <summary>Opens full screen at the first size instead of in a window.</summary>
    public bool FullScreen { get; init; }
    /// <summary>Run once the game is configured, before the first scene loads (a command's own scenes).</summary>
    public Action<Engine.Engine>? Prepare { get; init; }
    /// <summary>Off for a replay: the match on the board is a record's, not the player's to continue.</summary>
    public bool KeepsMatches { get; init; } = true;
    public string? EngineCommand { get; init; }

    /// <summary>$XDG_DATA_HOME/banqi (or ~/.local/share/banqi) on Linux, %APPDATA%\Banqi on Windows.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Banqi");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "banqi");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "Banqi")
            : Path.Combine(home, ".local", "share", "banqi");
    }

    /// <summary>"1280x720" to (1280, 720); sizes below the window's minimum are refused.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.ToLowerInvariant().Split('x');
        return parts is { Length: 2 } && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) &&
               width >= WindowHost.MinWidth && height >= WindowHost.MinHeight && width <= 16384 && height <= 16384;
    }
}
