using System.CommandLine;
using Banqi.Desktop.Platform;

namespace Banqi.Desktop.Cli;

/// <summary>The root command: the game in a window, with options for screenshots and tests.</summary>
public static class GameCommand
{
    public static RootCommand Create(IEnumerable<Command> subcommands)
    {
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit.", HelpName = "N" }.WholeNumber(1);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG screenshot of the last frame (with --frames); the name ends in .png.", HelpName = "FILE" }
            .NonEmptyPath();
        screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is not { Length: > 0 } text) return;
            if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes PNG only: give a name ending in .png, not \"{text}\".");
            else if (Directory.Exists(text))
                r.AddError($"--screenshot names a folder: {text}.");
        });
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the preferences file.", HelpName = "DIR" }.NonEmptyPath();
        var devTools = new Option<bool>("--dev-tools") { Description = "Turn on developer aids." };
        var captureDir = new Option<string?>("--capture-dir") { Description = "Folder for screenshots and captures given by bare name (default: the working folder).", HelpName = "DIR" }
            .NonEmptyPath();
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the main menu.", HelpName = "NAME" };
        var size = new Option<string?>("--size") { Description = "First window size, for example 1280x720.", HelpName = "WxH" };
        size.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text != null && !LaunchOptions.TryParseSize(text, out _, out _))
                r.AddError($"--size wants WIDTHxHEIGHT of at least {WindowHost.MinWidth}x{WindowHost.MinHeight}, not \"{text}\".");
        });
        var language = new Option<string?>("--language") { Description = "Use this language instead of the system's.", HelpName = "en|zh-Hant|zh-Hans" };
        language.AcceptOnlyFromAmong("en", "zh-Hant", "zh-Hans");
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random source, so a run deals the same board again.", HelpName = "S" }
            .WholeNumber(int.MinValue);
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Start full screen at the --size resolution." };
        var demo = new Option<bool>("--demo") { Description = "Show the window's demo scene.", Hidden = true };

        var root = new RootCommand("Banqi, the Chinese game of dark chess.")
        {
            frames, screenshot, dataDir, devTools, captureDir, scene, size, language, demo, seed, fullScreen,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) != null && r.GetValue(frames) == null)
                r.AddError("--screenshot needs --frames N: the picture is taken after frame N.");
        });
        foreach (var command in subcommands) root.Subcommands.Add(command);
        root.SetAction(parse =>
        {
            LaunchOptions.TryParseSize(parse.GetValue(size) ?? "1024x768", out int width, out int height);
            var options = new LaunchOptions
            {
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                DataDirectory = parse.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : LaunchOptions.DefaultDataDirectory(),
                CaptureDirectory = parse.GetValue(captureDir) is { } c ? Path.GetFullPath(c) : null,
                DevTools = parse.GetValue(devTools),
                Scene = parse.GetValue(scene),
                Width = width,
                Height = height,
                Language = SystemLanguages.FromTag(parse.GetValue(language)),
                Demo = parse.GetValue(demo),
                Seed = parse.GetValue(seed),
                FullScreen = parse.GetValue(fullScreen),
            };
            return WindowHost.Run(options);
        });
        return root;
    }
}
