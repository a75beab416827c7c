using Banqi.Engine;
using Banqi.Scenes;
using Banqi.Tools;
using Banqi.Ui;

namespace Banqi;

/// <summary>Options of a run that the command line or a test chooses.</summary>
public sealed record GameOptions
{
    /// <summary>Developer aids (the Q key, capture tools) are on only when asked for.</summary>
    public bool DevTools { get; init; }
    /// <summary>Where the game's data files live; the folder of the executable by default.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// The window: the expert thinks on a worker thread under its time cap while frames go on.
    /// Otherwise (headless runs) it waits for its answer within the frame, bound by nodes alone, so a run repeats.
    /// </summary>
    public bool ThinkInBackground { get; init; }
    /// <summary>
    /// A match is kept in the data folder for "Continue" and counted in the statistics. Self-play runs
    /// leave both alone: they are no player's matches.
    /// </summary>
    public bool KeepsMatches { get; init; } = true;
    /// <summary>An engine's command line from the command line (--engine): kept in the preferences for the "Engine" level.</summary>
    public string? EngineCommand { get; init; }
    /// <summary>Starts an engine from its command line; the desktop runs "banqi ..." as itself. Null: none can be started.</summary>
    public Func<string, Banqi.Protocol.EngineSeat>? EngineSeat { get; init; }
    /// <summary>
    /// Starts the game server inside the game for "Host on this computer", on a port of the local
    /// network, its store in the folder given. The desktop sets it; null where no server can run.
    /// </summary>
    public Func<int, string, Task<Banqi.Online.IOnlineHost>>? HostServer { get; init; }
}

/// <summary>Prepares an engine to run the game: texts, artwork and the three scenes.</summary>
public static class BanqiGame
{
    public const string FirstScene = "MainScene";

    public static GameOptions Options { get; private set; } = new();

    public static void Configure(Engine.Engine engine, GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        LoadTexts(engine);
        Artwork.Register(engine.Textures);
        Scenes.SceneSetup.RegisterAll(engine.Scenes);
        if (Options.DevTools) DevTools.Install(engine);
    }

    /// <summary>Configures the engine and loads the first scene.</summary>
    public static void Start(Engine.Engine engine, GameOptions? options = null, string firstScene = FirstScene)
    {
        Configure(engine, options);
        engine.Scenes.LoadNow(firstScene);
    }

    private static void LoadTexts(Engine.Engine engine)
    {
        var path = Path.Combine(Options.AssetsDirectory, "localization.json");
        try
        {
            engine.Localization.LoadJson(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // Without the table every label shows its key: readable English, never a crash.
            engine.Platform.Log.Write($"Texts could not be loaded from {path}: {ex.Message}");
        }
    }
}
