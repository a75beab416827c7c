/*
 * Declares the command-line options shared by the windowed commands, checks them and turns them
 * into LaunchOptions. A command makes one instance, calls AddTo while it is being built, and calls
 * Read on that same instance from its action, because the option objects are the keys by which
 * parsed values are found. Bad values become parse errors before Read runs, so Read does no
 * checking of its own.
 */
using System.CommandLine;
using Banqi.Desktop.Platform;

namespace Banqi.Desktop.Cli;

/// <summary>The options of every command that opens the window (the game, the replay viewer), made anew for each.</summary>
public sealed class WindowOptions
{
    public readonly Option<int?> Frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit.", HelpName = "N" }.WholeNumber(1);
    /// <summary>
    /// Zero is accepted here, unlike for --frames, which starts at 1.
    /// </summary>
    public readonly Option<double?> Seconds = new Option<double?>("--seconds")
    {
        Description = "Run this many seconds of real time, then exit.", HelpName = "S",
    }.Fraction(0, 1e6);
    public readonly Option<string?> Screenshot = new Option<string?>("--screenshot")
    {
        Description = "Save a PNG screenshot of the last frame (with --frames or --seconds); the name ends in .png.", HelpName = "FILE",
    }.NonEmptyPath();
    public readonly Option<string?> DataDir = new Option<string?>("--data-dir") { Description = "Folder of the preferences file.", HelpName = "DIR" }.NonEmptyPath();
    public readonly Option<bool> DevTools = new("--dev-tools") { Description = "Turn on developer aids." };
    public readonly Option<string?> CaptureDir = new Option<string?>("--capture-dir")
    {
        Description = "Folder for screenshots and captures given by bare name (default: the working folder).", HelpName = "DIR",
    }.NonEmptyPath();
    public readonly Option<string?> Size = new("--size") { Description = "First window size, for example 1280x720.", HelpName = "WxH" };
    public readonly Option<string?> Language = new("--language") { Description = "Use this language instead of the system's.", HelpName = "en|zh-Hant|zh-Hans" };
    public readonly Option<bool> FullScreen = new("--fullscreen") { Description = "Start full screen at the --size resolution." };
    public readonly Option<string?> Engine = new("--engine")
    {
        Description = "An engine for the computer's Engine level: a command line (kept in the preferences) or builtin:expert / builtin:classic",
        HelpName = "CMD",
    };

    public WindowOptions()
    {
        Screenshot.Validators.Add(r =>
        {
            // Nothing to check when the option is absent; an empty name is already reported by
            // NonEmptyPath.
            if (r.GetValueOrDefault<string?>() is not { Length: > 0 } text) return;
            if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes PNG only: give a name ending in .png, not \"{text}\".");
            else if (Directory.Exists(text))
                r.AddError($"--screenshot names a folder: {text}.");
        });
        // Lets through only what Read can use: two whole numbers around an x, each side at least
        // the window's minimum and at most 16384.
        Size.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text != null && !LaunchOptions.TryParseSize(text, out _, out _))
                r.AddError($"--size wants WIDTHxHEIGHT of at least {WindowHost.MinWidth}x{WindowHost.MinHeight}, not \"{text}\".");
        });
        Language.AcceptOnlyFromAmong("en", "zh-Hant", "zh-Hans");
    }

    public void AddTo(Command command)
    {
        // An option field added to this class must also be listed here, or the command line will
        // not recognise it.
        foreach (Option option in new Option[] { Frames, Seconds, Screenshot, DataDir, DevTools, CaptureDir, Size, Language, FullScreen, Engine })
            command.Options.Add(option);
        // This check sits on the command because it compares several options. It relies on Frames
        // and Seconds being nullable: null means not given, so --seconds 0 still counts as given.
        command.Validators.Add(r =>
        {
            if (r.GetValue(Screenshot) != null && r.GetValue(Frames) == null && r.GetValue(Seconds) == null)
                r.AddError("--screenshot needs --frames N or --seconds S: the picture is of the last frame.");
        });
    }

    /// <summary>The launch asked for; the command's own options are added with a `with` expression.</summary>
    public LaunchOptions Read(ParseResult parse)
    {
        // The result can be ignored because the Size validator has already refused text that does
        // not parse; the fallback repeats the default Width and Height of LaunchOptions.
        LaunchOptions.TryParseSize(parse.GetValue(Size) ?? "1024x768", out int width, out int height);
        // Both folders are made absolute against the working folder at this moment, while
        // Screenshot stays as typed, since a bare name is meant to land in the capture folder.
        return new LaunchOptions
        {
            Frames = parse.GetValue(Frames),
            Seconds = parse.GetValue(Seconds),
            Screenshot = parse.GetValue(Screenshot),
            DataDirectory = parse.GetValue(DataDir) is { } d ? Path.GetFullPath(d) : LaunchOptions.DefaultDataDirectory(),
            CaptureDirectory = parse.GetValue(CaptureDir) is { } c ? Path.GetFullPath(c) : null,
            DevTools = parse.GetValue(DevTools),
            Width = width,
            Height = height,
            Language = SystemLanguages.FromTag(parse.GetValue(Language)),
            FullScreen = parse.GetValue(FullScreen),
            EngineCommand = parse.GetValue(Engine),
        };
    }
}
