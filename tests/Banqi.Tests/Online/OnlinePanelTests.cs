using System.Text.Json.Nodes;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Online;
using Banqi.Server;
using Banqi.Settings;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using Banqi.Ui;

namespace Banqi.Tests.Online;

/// <summary>
/// The main menu's Online panel on the headless host against a real server on loopback: its text
/// fields, what it refuses before connecting, what the server's refusals read as, and a table
/// created there that starts the match once somebody joins.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class OnlinePanelTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-online-panel-" + Guid.NewGuid().ToString("N"));
    private OnlineServer _server = null!;
    private int _port;

    public async Task InitializeAsync()
    {
        _server = await OnlineServer.StartAsync("http://127.0.0.1:0", Path.Combine(_data, "server"));
        _port = new Uri(_server.Urls[0]).Port;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost Open()
    {
        var host = MenuDriver.Start(Path.Combine(_data, "game"));
        host.Click("Online");
        Assert.True(MenuDriver.IsShown("Online Menu"));
        return host;
    }

    private static OnlinePanel Panel => Engine.Engine.Current.FindAll<OnlinePanel>().Single();

    /// <summary>Clears a field and types into it through the pointer and the keys.</summary>
    private static void TypeInto(HeadlessHost host, TextEntry field, string text)
    {
        host.Click(field.button);
        // Every Backspace in one frame, as a held key repeats.
        host.Input.InOneFrame(Enumerable.Repeat(InputEvent.Press(Key.Backspace), field.Text.Length).ToArray());
        host.Frame();
        Assert.Equal("", field.Text);
        host.Type(text);
    }

    /// <summary>Frames with real time passing, until the panel's line says what is asked or the time is up.</summary>
    private static string WaitForLine(HeadlessHost host, Func<string, bool> done, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done(Panel.StatusText) && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(10);
        }
        return Panel.StatusText;
    }

    [Fact]
    public void Text_fields_take_what_is_typed_keep_to_their_characters_and_length_and_paste()
    {
        using var host = Open();
        var panel = Panel;
        // The line says what the panel is for before anything is asked.
        Assert.Equal(Loc.Get("Online Idle"), panel.StatusText);
        TypeInto(host, panel.name, "Ann! Lee");
        Assert.Equal("Ann Lee", panel.name.Text);
        host.PressKey(Key.Backspace);
        Assert.Equal("Ann Le", panel.name.Text);
        // Letters typed in a field are not the scene's keys: the panel is still the one shown.
        Assert.True(MenuDriver.IsShown("Online Menu"));
        host.Engine.Ui.Focus.Clipboard = () => "qr\nstu vwxyz";
        host.Click(panel.code.button);
        host.PressKey(Key.Paste);
        Assert.Equal("QRSTUVWX", panel.code.Text);
        // A press elsewhere leaves the field: what is typed then goes nowhere.
        host.Tap(new System.Numerics.Vector2(5, 5));
        host.Type("abc");
        Assert.Equal("QRSTUVWX", panel.code.Text);
    }

    [Theory]
    [InlineData("", "127.0.0.1:7420", "", "Online Bad Name")]
    [InlineData("   ", "127.0.0.1:7420", "", "Online Bad Name")]
    [InlineData("Ann", "http://127.0.0.1:7420", "", "Online Bad Address")]
    [InlineData("Ann", "ws://203.0.113.9:7420", "", "Online Needs Secure")]
    [InlineData("Ann", "127.0.0.1:7420", "", "Online Bad Code")]
    public void What_cannot_work_is_said_before_anything_is_sent(string name, string server, string code, string key)
    {
        using var host = Open();
        var panel = Panel;
        panel.name.Text = name;
        panel.server.Text = server;
        panel.code.Text = code;
        host.Click("Online Join Table");
        Assert.Equal(Loc.Get(key), panel.StatusText);
    }

    [Theory]
    [InlineData("NOPE99", "No table has the code NOPE99.")]
    [InlineData(null, "Cannot reach 127.0.0.1:1.")]
    public void A_table_that_does_not_exist_or_a_server_that_is_not_there_is_said_on_the_line(string? code, string line)
    {
        using var host = Open();
        var panel = Panel;
        panel.name.Text = "Ann";
        panel.server.Text = code == null ? "127.0.0.1:1" : $"127.0.0.1:{_port}";
        panel.code.Text = code ?? "ABC123";
        host.Click("Online Join Table");
        Assert.Equal(line, WaitForLine(host, t => t == line));
    }

    [Fact]
    public async Task A_table_created_in_the_panel_shows_its_code_and_starts_the_match_once_somebody_joins()
    {
        using var host = Open();
        var panel = Panel;
        TypeInto(host, panel.name, "Ann");
        TypeInto(host, panel.server, $"127.0.0.1:{_port}");
        // A clock of five minutes and three seconds a move for the new table.
        host.Click("Online Clock");
        Assert.Equal("Clock 5 min + 3 s", MenuDriver.CaptionText("Online Clock"));
        host.Click("Online Create Table");
        string line = WaitForLine(host, t => t.StartsWith("Table ", StringComparison.Ordinal));
        string code = line.Split(' ')[1].TrimEnd(':');
        Assert.Matches("^[A-Z0-9]{4,8}$", code);
        Assert.Equal($"127.0.0.1:{_port}", GameState.share.onlineServer);
        Assert.Equal("Ann", GameState.share.onlineName);

        await using var bo = await OnlineClient.Connect(_server, "Bo");
        await bo.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        var seated = await bo.Next("state");
        Assert.Equal(300_000, seated["clock"]![0]!.GetValue<long>(), tolerance: 2_000);
        Assert.Equal(3_000, seated["increment"]!.GetValue<int>());
        var until = DateTime.UtcNow.AddSeconds(10);
        while (host.Engine.Scenes.CurrentName != "GameScene" && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(10);
        }
        Assert.Equal("GameScene", host.Engine.Scenes.CurrentName);
        host.Frame();
        var control = GameObject.FindObjectOfType<GameControl>()!;
        Assert.True(control.IsOnline);
        Assert.Equal("Bo", control.online!.Latest.players[1 - control.online.You]);
        control.online.Session.Dispose();
    }

    /// <summary>A server hosted "on this computer" as the game hosts one, on loopback with a port the system gives.</summary>
    private sealed class TestHost(OnlineServer server) : IOnlineHost
    {
        public int Port => new Uri(server.Urls[0]).Port;
        public ValueTask DisposeAsync() => server.DisposeAsync();
    }

    [Fact]
    public async Task Host_on_this_computer_starts_a_server_in_the_game_and_a_friend_joins_its_table_by_the_code_shown()
    {
        string folder = "";
        var options = new GameOptions
        {
            HostServer = async (port, dir) =>
            {
                folder = dir;
                return new TestHost(await OnlineServer.StartAsync("http://127.0.0.1:0", dir));
            },
        };
        using var host = MenuDriver.Start(Path.Combine(_data, "game"), options: options);
        host.Click("Online");
        var panel = Panel;
        panel.name.Text = "Ann";
        try
        {
            host.Click("Online Host");
            string line = WaitForLine(host, t => t.StartsWith("Hosting at ", StringComparison.Ordinal));
            Assert.Equal(OnlineHosting.LanAddresses().Count == 0, line.Contains("no local network", StringComparison.Ordinal));
            // "Hosting at ADDRESS:PORT, table CODE: ..."
            var words = line.Split(' ');
            string address = words[2].TrimEnd(','), code = words[4].TrimEnd(':', '.');
            int port = OnlineHosting.Current!.Port;
            Assert.EndsWith(":" + port, address);
            Assert.StartsWith(Path.Combine(_data, "game"), folder);
            await using var friend = await OnlineClient.Connect(port, "Bo");
            await friend.Send(new JsonObject { ["type"] = "join", ["code"] = code });
            var until = DateTime.UtcNow.AddSeconds(10);
            while (host.Engine.Scenes.CurrentName != "GameScene" && DateTime.UtcNow < until)
            {
                host.Frame();
                Thread.Sleep(10);
            }
            Assert.Equal("GameScene", host.Engine.Scenes.CurrentName);
            host.Frame();
            GameObject.FindObjectOfType<GameControl>()!.online!.Session.Dispose();
        }
        finally
        {
            if (OnlineHosting.Current is { } hosted) await hosted.DisposeAsync();
            OnlineHosting.Current = null;
        }
    }
}
