using Banqi.Desktop.Cli;
using Banqi.Desktop.Demo;
using Banqi.Desktop.Diagnostics;
using Banqi.Desktop.Fonts;
using Banqi.Desktop.Platform;
using Banqi.Desktop.Rendering;
using Banqi.Desktop.Textures;
using Banqi.Engine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Banqi.Desktop;

/// <summary>
/// The game in a Raylib window: opens it, starts the game, runs the engine's frames until the
/// window closes or the game quits, then runs the quit callbacks so the settings are written.
/// </summary>
public static class WindowHost
{
    public const int MinWidth = Banqi.Device.DeviceCallManager.MinWindowWidth, MinHeight = Banqi.Device.DeviceCallManager.MinWindowHeight;
    public const string Title = "Banqi";
    private const double LongestFrame = 0.1;
    // How long the sleeping window naps between looks at its events where it cannot wait for
    // them, and the longest wait for events where it can: short while music streams (its buffer
    // lasts about 90 ms), else long, as a signal or the next due time end a wait anyway.
    private const double Nap = 0.010, StreamWait = 0.050, LongestWait = 0.5;
    private static volatile bool _signalled;
    private static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static int Run(LaunchOptions options)
    {
        if (GraphicsPreload.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }
        StartupLog.Mark("command line read");
        var log = new ConsoleLog();
        var screen = new RaylibScreen(log.Write, options.Width, options.Height, options.FullScreen);
        var input = new RaylibInput(screen);
        // Bare capture names land in the working folder, where a developer who pressed "c" looks first.
        var capture = new RaylibCapture(options.CaptureDirectory ?? Environment.CurrentDirectory, log.Write);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window takes a quarter of a second on a software renderer: everything that
        // needs no graphics context (the font files, the sound device, the engine and its first
        // scene, the texture recipes, the glyphs) is done meanwhile on workers.
        var fonts = Task.Run(() => new FontSet(FontFolder));
        var setUp = Task.Run(() => SetUp(options, log, screen, input, capture, fonts));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        StartupLog.Mark("window open");
        // The display can vanish between the check and the window (a server going down): the window
        // library then fails quietly and any further call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Banqi could not open its window: the graphical display did not accept it.");
            setUp.GetAwaiter().GetResult().Audio.Dispose();
            return 2;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.FullScreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(RaylibScreen.DefaultFrameRate);
        input.Connect(log.Write);
        screen.WindowOpened();
        StartupLog.Mark("input and window settings");
        var (audio, platform, engine, groundwork, code) = setUp.GetAwaiter().GetResult();
        using var _ = audio;
        StartupLog.Mark("set-up joined");
        if (code == 0)
        {
            using var renderer = new FrameRenderer(engine, groundwork!);
            StartupLog.Mark("fonts and first textures");
            capture.DrawCamera = (camera, w, h) => renderer.DrawCamera(engine, camera, w, h);
            renderer.SetWindowIcon();
            StartupLog.Mark("window icon");
            RunFrames(engine, platform, renderer, audio, capture, options, options.DevTools ? new FrameAllocationMeter(log.Write) : null);
            engine.Quit();
            StartupLog.Mark("quit callbacks and settings");
            // A script that asked for a picture must learn that it did not get one.
            if (options.Screenshot != null && capture.FailedSaves > 0) code = 1;
        }
        StartupLog.Mark("fonts and textures freed");
        Raylib.CloseWindow();
        StartupLog.Mark("window closed");
        return code;
    }

    /// <summary>
    /// The game's start short of the window, on a worker while the window opens: the sound device,
    /// the engine with its first scene, and the renderer's groundwork. The screen answers the size
    /// asked for meanwhile; nothing here may touch the window or its graphics context.
    /// </summary>
    private static (RaylibAudio Audio, DesktopPlatform Platform, Engine.Engine Engine, FrameRenderer.Groundwork? Groundwork, int Code)
        SetUp(LaunchOptions options, ConsoleLog log, RaylibScreen screen, RaylibInput input, RaylibCapture capture, Task<FontSet> fonts)
    {
        var audio = new RaylibAudio(log.Write);
        StartupLog.Mark("  sound device");
        GlfwEvents.FindFunctions();
        StartupLog.Mark("  window library's functions found");
        var platform = new DesktopPlatform(screen, input, audio, new DesktopDeviceInfo(options.Language), new UrlOpener(log.Write), log, capture);
        // The store is given the folder even when it cannot be made: its failed saves are what the main menu tells the player.
        var engine = new Engine.Engine(platform, new EngineOptions { DataDirectory = options.DataDirectory, Seed = options.Seed });
        engine.WakeHost = GlfwWait.Wake;
        engine.Ui.Focus.Clipboard = () => { try { return Raylib_cs.Raylib.GetClipboardText_(); } catch (Exception ex) when (ex is InvalidOperationException or ArgumentException) { return null; } };
        int code = StartGame(engine, options, log);
        StartupLog.Mark("  engine, texts and first scene");
        if (code != 0) return (audio, platform, engine, null, code);
        var fontSet = fonts.GetAwaiter().GetResult();
        StartupLog.Mark("  font files read");
        var cache = new TextureCache(Path.Combine(options.DataDirectory, "cache", "textures"), TextureCache.BuildStamp(FontFolder), log.Write);
        return (audio, platform, engine, new FrameRenderer.Groundwork(engine, fontSet, log.Write, cache), code);
    }

    private static int StartGame(Engine.Engine engine, LaunchOptions options, ConsoleLog log)
    {
        BanqiGame.Configure(engine, new GameOptions
        {
            DevTools = options.DevTools, ThinkInBackground = true, KeepsMatches = options.KeepsMatches,
            EngineCommand = options.EngineCommand, EngineSeat = MatchCommand.Seat, HostServer = HostedServer.Start,
        });
        options.Prepare?.Invoke(engine);
        if (options.Demo)
        {
            DemoScene.Register(engine);
            DemoScene.ButtonAction = DemoProbe.OnStartClicked;
        }
        string scene = options.Demo ? DemoScene.Name : options.Scene ?? BanqiGame.FirstScene;
        if (!engine.Scenes.Has(scene))
        {
            log.Write($"There is no scene named {scene}.");
            return 1;
        }
        engine.Scenes.LoadNow(scene);
        if (options.Demo) new GameObject("Demo probe").AddComponent<DemoProbe>();
        return 0;
    }

    private static void RunFrames(Engine.Engine engine, DesktopPlatform platform, FrameRenderer renderer, RaylibAudio audio,
        RaylibCapture capture, LaunchOptions options, FrameAllocationMeter? meter)
    {
        long frame = 0;
        // Ctrl+C or a terminate signal ends the loop like closing the window, so settings are written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        // Made once: a lambda inside the loop would be a new delegate every frame.
        Action draw = () =>
        {
            Raylib.BeginDrawing();
            renderer.DrawFrame(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            capture.AfterFrame();
        };
        var pacer = new FramePacer(engine);
        var watch = new InputWatch();
        var clock = Stopwatch.StartNew();
        double lastFrame = 0;
        bool slept = false;
        double deadline = options.Seconds ?? double.PositiveInfinity;
        // A run of a number of frames draws every one of them, as tests and screenshots expect.
        bool maySleep = options.Frames is null;
        while (!Raylib.WindowShouldClose() && !GlfwWait.CloseRequested && !platform.QuitRequested && !_signalled)
        {
            double now = clock.Elapsed.TotalSeconds;
            bool timeUp = now >= deadline;
            // When the time is up a frame is drawn only for a picture asked of it: the run ends like a closed window.
            if (timeUp && frame > 0 && options.Screenshot == null) break;
            bool last = options.Frames is { } n && frame + 1 >= n || timeUp;
            if (!last && maySleep && frame > 0 && !pacer.MustDraw(now - lastFrame, watch.AnythingNew(), renderer.NeedsRedraw))
            {
                Sleep(engine, renderer, audio, pacer.SecondsToWake(now - lastFrame), deadline - now);
                slept = true;
                continue;
            }
            frame++;
            if (last && options.Screenshot != null) capture.SaveScreenshot(Path.GetFullPath(options.Screenshot));
            meter?.BeginFrame();
            renderer.BeforeFrame(engine);
            audio.Update();
            double dt = Math.Min(now - lastFrame, LongestFrame);
            if (slept)
            {
                // Time slept passes on the clock, so timed waits and messages end on time; the frame
                // that wakes is one ordinary step, so nothing that runs on frame time leaps.
                dt = Math.Min(now - lastFrame, 1.0 / RaylibScreen.DefaultFrameRate);
                engine.PassIdleTime(now - lastFrame - dt);
                slept = false;
            }
            lastFrame = now;
            engine.Step(dt, draw);
            pacer.FrameDrawn();
            if (frame == 1) StartupLog.Mark("first frame drawn");
            meter?.EndFrame();
            if (last) break;
        }
        if (options.Seconds != null) Console.Error.WriteLine($"[banqi] Ran {clock.Elapsed.TotalSeconds:0.00} s: {frame} frames drawn.");
    }

    /// <summary>
    /// One nap of the sleeping window: textures still to make are made instead of sleeping; else
    /// it waits in GLFW for an event or the time, or where it cannot, sleeps a little and polls
    /// (Raylib itself has no wait with a time limit). The sound streams are topped up after.
    /// </summary>
    private static void Sleep(Engine.Engine engine, FrameRenderer renderer, RaylibAudio audio, double toWake, double toDeadline)
    {
        double until = Math.Min(toWake, toDeadline);
        if (renderer.HasIdleWork)
        {
            renderer.WorkWhileIdle(engine);
            Raylib.PollInputEvents();
        }
        else if (GlfwWait.Available) GlfwWait.For(Math.Min(until, audio.HasStreams ? StreamWait : LongestWait));
        else
        {
            double nap = Math.Min(until, Nap);
            if (nap > 0) Thread.Sleep(TimeSpan.FromSeconds(nap));
            Raylib.PollInputEvents();
        }
        audio.Update();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
        GlfwWait.Wake();
    }
}
