using System.Globalization;
using System.Text.Json.Nodes;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Server;
using Banqi.Tests.Core;
using Banqi.Tests.Online;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using Banqi.Ui;

namespace Banqi.Tests.Desktop;

/// <summary>
/// The real window at a real server's table, driven by xdotool as a player would: the Online panel
/// typed into, the table joined by its code, pieces clicked on the board, and the match resigned;
/// a bot client plays the other seat.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WindowOnlineTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banqi-window-online-" + Guid.NewGuid().ToString("N"));
    private OnlineServer _server = null!;
    private int _port;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _server = await OnlineServer.StartAsync("http://127.0.0.1:0", Path.Combine(_dir, "server"));
        _port = new Uri(_server.Urls[0]).Port;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Waits for the first frames, then types into the Online panel, joins, clicks cells a while
    // (each a turn-over or a move on the player's turn, nothing on the bot's), and resigns.
    private const string Script = """
        log="$BANQI_DATA.log"
        timeout -k 5 150 "$BANQI_DOTNET" "$BANQI_DLL" --size 1024x768 --data-dir "$BANQI_DATA" 2>"$log" & game=$!
        i=0
        until grep -q "camera rendered" "$log" 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done
        window=$(timeout 30 xdotool search --sync --name '^Banqi$' | head -n 1)
        at() { xdotool mousemove --window "$window" $1 $2 click 1; sleep 0.4; }
        sleep 1
        at $ONLINE
        at $NAME; xdotool type --delay 30 "Ann"
        at $SERVER; for k in $(seq 1 20); do xdotool key BackSpace; done; xdotool type --delay 30 "127.0.0.1:$PORT"
        at $CODEFIELD; xdotool type --delay 30 "$CODE"
        at $JOIN
        sleep 12
        for cell in $CELLS; do at $(echo $cell | tr ',' ' '); sleep 1.6; done
        for k in 1 2 3 4 5 6; do at $RESIGN; sleep 1.5; done
        sleep 1
        kill -TERM $game
        wait $game
        cat "$log" >&2
        exit 0
        """;

    private static string Point(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {(int)p.Y}");

    [WindowInputFact]
    public async Task The_window_joins_a_table_in_the_online_panel_plays_on_the_board_and_resigns()
    {
        // Where the controls and the cells are in a 1024 x 768 window: the same scenes, headless.
        var env = new Dictionary<string, string?> { ["HOME"] = _dir, ["BANQI_DATA"] = Path.Combine(_dir, "data"), ["PORT"] = _port.ToString(CultureInfo.InvariantCulture) };
        using (var menu = MenuDriver.Start(Path.Combine(_dir, "layout")))
        {
            env["ONLINE"] = Point(MenuDriver.Button("Online").ScreenRect().Center);
            menu.Click("Online");
            menu.Frame();
            env["NAME"] = Point(MenuDriver.Button("Online Name Field").ScreenRect().Center);
            env["SERVER"] = Point(MenuDriver.Button("Online Server Field").ScreenRect().Center);
            env["CODEFIELD"] = Point(MenuDriver.Button("Online Code Field").ScreenRect().Center);
            env["JOIN"] = Point(MenuDriver.Button("Online Join Table").ScreenRect().Center);
        }
        using (var scene = new MatchDriver(mode: 0, dataDirectory: Path.Combine(_dir, "layout")))
        {
            var cells = new List<string>();
            var rng = new Random(3);
            for (int i = 0; i < 14; i++) cells.Add(Point(scene.Cell(rng.Next(8), rng.Next(4))).Replace(' ', ','));
            env["CELLS"] = string.Join(' ', cells);
            env["RESIGN"] = Point(scene.Ui.defeatButton.ScreenRect().Center);
        }

        var bot = await OnlineClient.Connect(_server, "Bot");
        await bot.Send(new JsonObject { ["type"] = "create" });
        var table = await bot.Next("table");
        string code = table["code"]!.GetValue<string>();
        int botSide = table["side"]!.GetValue<int>();
        await bot.DisposeAsync();
        env["CODE"] = code;
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var botRun = OnlineBot.Plays(() => OnlineClient.Connect(new Uri($"ws://127.0.0.1:{_port}/v1"), "Bot"), code, botSide, stop.Token);

        var result = await Task.Run(() => GameProcess.RunScriptWindowed(Script, env));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var done = await Task.WhenAny(botRun, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(done == botRun, "the match did not end at the server\n" + result.Errors);
        var end = await botRun;
        Assert.Equal(botSide == 0 ? "red" : "black", end["result"]!.GetValue<string>());
        Assert.Equal("resigned", end["reason"]!.GetValue<string>());
        // The player acted on the board: the match has actions of both sides.
        Assert.True(end["seq"]!.GetValue<int>() >= 2, "no action reached the server\n" + result.Errors);
        Assert.Equal("Ann", end["players"]![1 - botSide]!.GetValue<string>());
        string statistics = File.ReadAllText(Path.Combine(_dir, "data", "statistics.json"));
        Assert.Contains("\"online\"", statistics);
    }
}
