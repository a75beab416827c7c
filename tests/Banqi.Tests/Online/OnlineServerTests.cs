/*
 * Runs the game server in the test process, or as a child process, and talks to it over real
 * WebSockets through OnlineClient. A test connects named clients, usually seats two with Table,
 * sends acts numbered by seq and reads the replies in the order they arrive. Reading consumes
 * messages: Next(type) passes over what it skips, so reads have to follow the order in which the
 * server sends, while Received keeps the parsed messages for later checks. Restart tests start a
 * second server on the same store and return under the same name, because the client's key is
 * derived from it. Servers are stopped before their data folder is deleted.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Banqi.Core;
using Banqi.Server;

namespace Banqi.Tests.Online;

/// <summary>
/// The game server on loopback with real WebSocket clients: a match played through the protocol,
/// what each seat is told (never a face-down piece), bad input refused without harm to anyone
/// else, and a restart that resumes every table at its last acknowledged action.
/// </summary>
public sealed class OnlineServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives each its
    /// own store and tables of one test cannot turn up in another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-server-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The restart test puts a second server here, so clean-up disposes whichever one is current.
    /// </summary>
    private OnlineServer _server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port; clients read the real address from Urls[0].
    /// </summary>
    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync("http://127.0.0.1:0", _data);

    public async Task DisposeAsync()
    {
        // The order matters: the server lets go of its store first, then the SQLite pools are
        // emptied, because a pooled connection keeps the database file open and Windows will not
        // delete an open file.
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that still cannot be removed does not fail the test; only IOException is
        // swallowed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The seq is the number of actions already played at the table: the first act carries 0, and
    /// the state that acknowledges it says 1.
    /// </summary>
    private static JsonObject Act(string code, int seq, string action) =>
        new() { ["type"] = "act", ["code"] = code, ["seq"] = seq, ["action"] = action };

    [Fact]
    public async Task A_match_is_played_through_the_server_and_no_message_names_a_face_down_piece()
    {
        await using var a = await OnlineClient.Connect(_server, "Ann");
        await using var b = await OnlineClient.Connect(_server, "Bo");
        // Table has read both clients up to the state with two players, so the next state for
        // either one is the answer to the first act.
        var (code, first, second, _) = await OnlineClient.Table(a, b);
        var mover = first;
        var waiting = second;
        // Each side turns a piece over in turn: the state after each names what it showed, nothing more.
        string[] cells = { "a1", "h4", "d2", "e3" };
        // In round 0 the first mover sends a1 with seq 0, both clients read seq 1, and "last"
        // begins with "a1=" followed by the piece shown. The roles then swap for h4 with seq 1.
        for (int i = 0; i < cells.Length; i++)
        {
            await mover.Send(Act(code, i, cells[i]));
            var seenByMover = await mover.Next("state");
            // The waiting side has to read its copy in each round too, or the leftover state would
            // be taken for the next round's answer.
            var seenByOther = await waiting.Next("state");
            Assert.Equal(i + 1, seenByMover["seq"]!.GetValue<int>());
            Assert.Equal(seenByMover["fen"]!.ToJsonString(), seenByOther["fen"]!.ToJsonString());
            Assert.StartsWith(cells[i] + "=", seenByOther["last"]!.GetValue<string>());
            (mover, waiting) = (waiting, mover);
        }
        // Received also holds the messages that Next(type) skipped, so this covers everything both
        // clients have read since connecting. It runs before the resignation, because the final
        // state does carry the deal.
        foreach (var m in a.Received.Concat(b.Received))
        {
            // A position is told as rows of letters and '?': exactly as many pieces face up as were turned over.
            if (m["fen"] is not { } fen) continue;
            // The rows are the part before the first space, and '?' is not a letter. The four
            // actions only turn pieces over and capture nothing, so letters and seq agree: after
            // three actions, three letters and seq 3.
            string rows = fen.GetValue<string>().Split(' ')[0];
            int faceUp = rows.Count(char.IsLetter);
            Assert.Equal(m["seq"]!.GetValue<int>(), faceUp);
            Assert.Null(m["deal"]);
        }
        // Resigning ends it: then, and only then, the whole deal is published.
        await mover.Send(new JsonObject { ["type"] = "resign", ["code"] = code });
        // Four swaps have made the mover the first player again, and its earlier states are
        // already read, so this one is the result of resigning.
        var end = await mover.Next("state");
        Assert.NotNull(end["result"]);
        Assert.Equal(4, end["deal"]!.AsArray().Count);
    }

    /// <summary>
    /// The cases go out as raw text because a JsonObject could not express broken JSON or a
    /// repeated name. "[1,2]" parses but is not an object, and "300" in quotes is a string where a
    /// number is wanted.
    /// </summary>
    [Theory]
    [InlineData("{not json", "bad-json")]
    [InlineData("[1,2]", "bad-json")]
    [InlineData("{\"type\":\"dance\"}", "unknown-type")]
    [InlineData("{\"type\":\"join\",\"code\":\"NOPE99\"}", "no-table")]
    // Two values for one name would leave it to the reader which one counts.
    [InlineData("{\"type\":\"join\",\"type\":\"create\"}", "bad-json")]
    [InlineData("{\"type\":\"create\",\"clock\":{\"main\":\"300\"}}", "bad-clock")]
    public async Task Bad_messages_get_an_error_and_the_connection_goes_on(string text, string code)
    {
        // Connecting with a name completes the hello, so the error that follows is about the
        // message under test and not about a missing greeting.
        await using var c = await OnlineClient.Connect(_server, "Cy");
        await c.SendText(text);
        var error = await c.Next("error");
        Assert.Equal(code, error["code"]!.GetValue<string>());
        // Still served.
        await c.Send(new JsonObject { ["type"] = "create" });
        // Next without a type takes the very next message, so this also shows that nothing else
        // was sent between the error and the new table.
        Assert.Equal("table", (await c.Next())["type"]!.GetValue<string>());
    }

    /// <summary>
    /// The expected code also picks the key: the "bad-key" row sends the five letters "short", the
    /// others a key of 40 characters, so that the name is the one thing wrong with them.
    /// </summary>
    [Theory]
    [InlineData("", "bad-name")]
    [InlineData(" Ann", "bad-name")]
    [InlineData("Robert'); DROP TABLE players;--", "bad-name")]
    [InlineData("Ann", "bad-key")]
    public async Task A_hello_with_a_bad_name_or_key_is_refused(string name, string code)
    {
        // No name is given, so Connect sends no hello and the test can send its own.
        await using var c = await OnlineClient.Connect(_server);
        await c.Send(new JsonObject { ["type"] = "hello", ["version"] = 1, ["name"] = name, ["key"] = code == "bad-key" ? "short" : new string('k', 40) });
        Assert.Equal(code, (await c.Next("error"))["code"]!.GetValue<string>());
        // The refusal leaves the connection open but without a player, which is why the next
        // request is answered with "no-hello".
        await c.Send(new JsonObject { ["type"] = "create" });
        Assert.Equal("no-hello", (await c.Next("error"))["code"]!.GetValue<string>());
    }

    /// <summary>
    /// The three refused acts and the accepted one all carry seq 0. That the last is accepted, and
    /// answered with seq 1, shows that none of the refusals was counted as an action.
    /// </summary>
    [Fact]
    public async Task Actions_out_of_turn_repeated_or_illegal_are_refused_and_change_nothing()
    {
        await using var a = await OnlineClient.Connect(_server, "Di");
        await using var b = await OnlineClient.Connect(_server, "Ed");
        var (code, mover, other, _) = await OnlineClient.Table(a, b);
        await other.Send(Act(code, 0, "a1"));
        Assert.Equal("not-your-turn", (await other.Next("error"))["code"]!.GetValue<string>());
        // A client may name the cell to turn over but not the piece it shows; the "a1=" form is
        // what the server itself reports in "last".
        await mover.Send(Act(code, 0, "a1=K"));
        Assert.Equal("bad-action", (await mover.Next("error"))["code"]!.GetValue<string>());
        // This one is well formed, so it gets past the check for "bad-action", but no piece is
        // face up yet that could move.
        await mover.Send(Act(code, 0, "a1-a2"));
        Assert.Equal("illegal", (await mover.Next("error"))["code"]!.GetValue<string>());
        await mover.Send(Act(code, 0, "a1"));
        Assert.Equal(1, (await mover.Next("state"))["seq"]!.GetValue<int>());
        // The same message again is a replay: its seq is gone.
        await mover.Send(Act(code, 0, "a1"));
        Assert.Equal("stale-seq", (await mover.Next("error"))["code"]!.GetValue<string>());
        // A stranger to the table cannot act for either seat.
        await using var c = await OnlineClient.Connect(_server, "Fay");
        // One action has been played, so seq 1 is the right number and the refusal can be put down
        // to the missing seat.
        await c.Send(Act(code, 1, "b1"));
        Assert.Equal("not-seated", (await c.Next("error"))["code"]!.GetValue<string>());
    }

    [Fact]
    public async Task Too_big_a_message_or_a_flood_closes_the_connection_and_other_tables_go_on()
    {
        await using var a = await OnlineClient.Connect(_server, "Gus");
        await using var b = await OnlineClient.Connect(_server, "Hal");
        var (code, mover, _, _) = await OnlineClient.Table(a, b);
        await using var big = await OnlineClient.Connect(_server, "Ivy");
        // The padding alone is MaxMessageBytes long, so the JSON around it takes the message over
        // the limit.
        await big.SendText("{\"type\":\"create\",\"pad\":\"" + new string('x', OnlineServer.MaxMessageBytes) + "\"}");
        Assert.Equal("too-big", (await big.Next("error"))["code"]!.GetValue<string>());
        // "closed" is not sent by the server: OnlineClient makes that message up when it receives
        // the close frame.
        Assert.Equal("closed", (await big.Next())["type"]!.GetValue<string>());
        await using var flood = await OnlineClient.Connect(_server, "Jo");
        // The <= sends one message more than the limit for a second. An unknown type costs the
        // server no table and gets an ordinary error until the limit is reached.
        for (int i = 0; i <= OnlineServer.MaxMessagesPerSecond; i++) await flood.SendText("{\"type\":\"dance\"}");
        JsonObject last;
        // Reads past the errors for the unknown type. A message that is not an error ends the loop
        // as well, so the check below fails there instead of reading on.
        do last = await flood.Next(); while (last["type"]!.GetValue<string>() == "error" && last["code"]!.GetValue<string>() != "flood");
        Assert.Equal("flood", last["code"]!.GetValue<string>());
        // The table in play never noticed.
        await mover.Send(Act(code, 0, "c3"));
        Assert.Equal(1, (await mover.Next("state"))["seq"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_quick_match_pairs_waiting_players_and_its_result_moves_both_ratings()
    {
        await using var a = await OnlineClient.Connect(_server, "Sam");
        await using var b = await OnlineClient.Connect(_server, "Tia");
        await a.Send(new JsonObject { ["type"] = "quick" });
        // A player with no earlier games is rated 1500, the figure the comparisons further down
        // start from.
        Assert.Equal(1500, (await a.Next("waiting"))["rating"]!.GetValue<double>());
        // Asking twice does not pair a player with themselves.
        await a.Send(new JsonObject { ["type"] = "quick" });
        // Waiting for the second answer makes sure the repeated request was handled before Tia
        // asks. Had Sam been paired with himself, no "waiting" would come and the read would time
        // out.
        await a.Next("waiting");
        await b.Send(new JsonObject { ["type"] = "quick" });
        var tableA = await a.Next("table");
        var tableB = await b.Next("table");
        Assert.Equal(tableA["code"]!.GetValue<string>(), tableB["code"]!.GetValue<string>());
        Assert.NotEqual(tableA["side"]!.GetValue<int>(), tableB["side"]!.GetValue<int>());
        var state = await b.Next("state");
        Assert.True(state["rated"]!.GetValue<bool>());
        // Sam gives up: Tia's rating rises and Sam's falls, by the same amount between equal players.
        await a.Send(new JsonObject { ["type"] = "resign", ["code"] = tableA["code"]!.GetValue<string>() });
        JsonObject end;
        // States from the seating may still be unread, so this reads on until one carries a
        // result.
        do end = await b.Next("state"); while (end["result"] is null);
        int sam = tableA["side"]!.GetValue<int>();
        // Ratings are indexed by side, 0 or 1, so 1 - sam is the opponent's place.
        double samAfter = end["ratings"]![sam]!.GetValue<double>(), tiaAfter = end["ratings"]![1 - sam]!.GetValue<double>();
        Assert.True(tiaAfter > 1500 && samAfter < 1500, $"{tiaAfter} / {samAfter}");
        // The last argument is a number of decimals: both differences are rounded to whole points
        // before they are compared.
        Assert.Equal(1500 - samAfter, tiaAfter - 1500, 0);
    }

    [Fact]
    public async Task A_restarted_server_resumes_the_table_at_its_last_acknowledged_action()
    {
        string code;
        string fen;
        await using (var a = await OnlineClient.Connect(_server, "Kit"))
        await using (var b = await OnlineClient.Connect(_server, "Lu"))
        {
            var (c, mover, _, _) = await OnlineClient.Table(a, b);
            code = c;
            await mover.Send(Act(code, 0, "b2"));
            // Reading this state is the acknowledgement: from here on the action has to survive
            // the restart.
            fen = (await mover.Next("state"))["fen"]!.GetValue<string>();
        }
        await _server.DisposeAsync();
        // The same data folder carries the table over. The port may differ, so the client below
        // takes its address from the new server.
        _server = await OnlineServer.StartAsync("http://127.0.0.1:0", _data);
        // The same player (same key) comes back to the same seat and sees the same position.
        await using var back = await OnlineClient.Connect(_server, "Kit");
        await back.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        var state = await back.Next("state");
        // Comparing the pair checks that the action is counted and that the position, with the
        // piece it showed, is unchanged.
        Assert.Equal((1, fen), (state["seq"]!.GetValue<int>(), state["fen"]!.GetValue<string>()));
        // Both lists are sorted because the test does not depend on who got which side.
        Assert.Equal(new[] { "Kit", "Lu" }.Order(), state["players"]!.AsArray().Select(p => p!.GetValue<string>()).Order());
    }
}

/// <summary>A dropped player's seat is kept for the absent limit: back in time it is theirs, past it that side loses.</summary>
public sealed class OnlineAbsenceTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-server-" + Guid.NewGuid().ToString("N"));
    private OnlineServer _server = null!;

    /// <summary>
    /// The short limits keep the tests quick, and the tests rely on them: a return has to come
    /// within 1.5 s, and an ended table has to be gone after the 1.6 s delay in the draw test.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await OnlineServer.StartAsync("http://127.0.0.1:0", _data, absentLimit: TimeSpan.FromSeconds(1.5), endedKept: TimeSpan.FromSeconds(1));

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_dropped_player_is_counted_down_and_loses_past_the_limit_unless_back_in_time()
    {
        // Declared without "await using" because the test drops this client itself, halfway
        // through.
        var a = await OnlineClient.Connect(_server, "Mo");
        await using var b = await OnlineClient.Connect(_server, "Ned");
        var (code, _, _, _) = await OnlineClient.Table(a, b);
        // Mo's side is worked out from Ned's last state: if Ned is told "you" 0, Mo is 1, and the
        // other way round.
        int aSide = b.Received.Last(m => m["type"]!.GetValue<string>() == "state")["you"]!.GetValue<int>() == 0 ? 1 : 0;
        await a.DisposeAsync();
        var told = await b.Next("state");
        // "absent" has one entry per side, null while that player is connected.
        Assert.NotNull(told["absent"]![aSide]);
        // Back in time: the seat is kept and the countdown stops.
        await using var again = await OnlineClient.Connect(_server, "Mo");
        await again.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        var back = await again.Next("state");
        // The cast gives both tuples the type (int, JsonNode?), which Assert.Equal needs to infer
        // a single type.
        Assert.Equal((aSide, (JsonNode?)null), (back["you"]!.GetValue<int>(), back["absent"]![aSide]));
        // Gone for good: past the limit that side has lost.
        await again.DisposeAsync();
        JsonObject end;
        // Ned still has the states about Mo's return and second departure to read, so those
        // without a result are skipped.
        do end = await b.Next("state"); while (end["result"] is null);
        // Side 0 is red and side 1 black, and "result" names the winner: if Mo was side 0, black
        // wins.
        Assert.Equal(("abandoned", aSide == 0 ? "black" : "red"), (end["reason"]!.GetValue<string>(), end["result"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_clock_runs_for_the_side_to_move_adds_its_increment_and_a_side_out_of_time_loses()
    {
        await using var a = await OnlineClient.Connect(_server, "Quo");
        await using var b = await OnlineClient.Connect(_server, "Rex");
        // A main time beyond what the server accepts creates no table, so the "table" read further
        // down belongs to the second request.
        await a.Send(new JsonObject { ["type"] = "create", ["clock"] = new JsonObject { ["main"] = 99999 } });
        Assert.Equal("bad-clock", (await a.Next("error"))["code"]!.GetValue<string>());
        await a.Send(new JsonObject { ["type"] = "create", ["clock"] = new JsonObject { ["main"] = 1.2, ["increment"] = 5 } });
        string code = (await a.Next("table"))["code"]!.GetValue<string>();
        await b.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        JsonObject state;
        // The game can begin once neither seat is null; states sent before that are passed over.
        do state = await b.Next("state"); while (state["players"]![0] is null || state["players"]![1] is null);
        int toMove = state["toMove"]!.GetValue<int>();
        var mover = state["you"]!.GetValue<int>() == toMove ? b : a;
        var other = mover == a ? b : a;
        // Within its time: the mover's clock gets the increment.
        await mover.Send(new JsonObject { ["type"] = "act", ["code"] = code, ["seq"] = 0, ["action"] = "a1" });
        var after = await mover.State(1);
        // The mover starts with 1200 ms, loses what it spends, then gains 5000 ms. Spending
        // nothing would give 6200, and with hardly any time left it would be just over 5000.
        Assert.InRange(after["clock"]![toMove]!.GetValue<long>(), 5000, 6200);
        // The other side lets its 1.2 s run out: it loses on time without acting.
        JsonObject end;
        // The other side's clock runs from the mover's action. Its 1.2 s are well inside the 5 s
        // that a single read waits.
        do end = await other.Next("state"); while (end["result"] is null);
        Assert.Equal(("time", toMove == 0 ? "red" : "black"), (end["reason"]!.GetValue<string>(), end["result"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_draw_needs_the_other_player_s_consent()
    {
        await using var a = await OnlineClient.Connect(_server, "Oz");
        await using var b = await OnlineClient.Connect(_server, "Pam");
        var (code, mover, other, _) = await OnlineClient.Table(a, b);
        await mover.Send(new JsonObject { ["type"] = "offer-draw", ["code"] = code });
        Assert.NotNull((await other.Next("state"))["drawOffer"]);
        // The offer cannot be taken by the side that made it.
        await mover.Send(new JsonObject { ["type"] = "answer-draw", ["code"] = code, ["accept"] = true });
        // The mover has not read the state its own offer caused; asking for an "error" skips it.
        Assert.Equal("no-draw", (await mover.Next("error"))["code"]!.GetValue<string>());
        await other.Send(new JsonObject { ["type"] = "answer-draw", ["code"] = code, ["accept"] = true });
        var end = await other.Next("state");
        Assert.Equal(("draw", "agreed"), (end["result"]!.GetValue<string>(), end["reason"]!.GetValue<string>()));
        // An ended table is shown for a while, then forgotten by the server (the store keeps it).
        await other.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        Assert.Equal("draw", (await other.Next("state"))["result"]!.GetValue<string>());
        // Longer than the 1 s given as endedKept, so by now the code is unknown to the server.
        await Task.Delay(TimeSpan.FromSeconds(1.6));
        await other.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        Assert.Equal("no-table", (await other.Next("error"))["code"]!.GetValue<string>());
    }
}

/// <summary>A client of the online protocol over a real WebSocket, keeping every message it received.</summary>
internal sealed class OnlineClient : IAsyncDisposable
{
    /// <summary>
    /// A WebSocket allows one receive and one send at a time, so callers await each call before the
    /// next of the same kind.
    /// </summary>
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Filled by Next as messages are read: what still waits in the socket is not here, nor is the
    /// made-up "closed" message.
    /// </summary>
    public readonly List<JsonObject> Received = new();

    /// <summary>
    /// The server reports an http address; the client needs the ws scheme and the protocol's /v1
    /// path.
    /// </summary>
    public static Task<OnlineClient> Connect(OnlineServer server, string? name = null) =>
        Connect(new Uri(server.Urls[0].Replace("http://", "ws://") + "/v1"), name);

    /// <summary>
    /// For servers of which the test knows no more than the loopback port, such as one in another
    /// process.
    /// </summary>
    public static Task<OnlineClient> Connect(int port, string? name = null) => Connect(new Uri($"ws://127.0.0.1:{port}/v1"), name);

    /// <summary>
    /// With a name, the client comes back greeted and ready to create or join. Without one it is
    /// merely connected, so a test can try a hello of its own.
    /// </summary>
    public static async Task<OnlineClient> Connect(Uri url, string? name = null)
    {
        var c = new OnlineClient();
        await c._socket.ConnectAsync(url, CancellationToken.None);
        if (name != null)
        {
            // The key is the name plus 40 letters, so "Kit" sends the same 43 characters on each
            // connection and is recognised as the same player, while another name makes another
            // player.
            await c.Send(new JsonObject { ["type"] = "hello", ["version"] = 1, ["name"] = name, ["key"] = name + new string('k', 40) });
            Assert.Equal("welcome", (await c.Next())["type"]!.GetValue<string>());
        }
        return c;
    }

    public Task Send(JsonObject m) => SendText(m.ToJsonString());

    /// <summary>
    /// Sends the text as one complete message, whether or not it is valid JSON, which the tests of
    /// bad input need.
    /// </summary>
    public Task SendText(string text) => _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// Reads one whole message and adds it to Received. The time limit covers all its pieces; when
    /// it runs out, the receive throws and the socket is aborted, so the client cannot be used
    /// afterwards.
    /// </summary>
    public async Task<JsonObject> Next(int timeoutMs = 5000)
    {
        using var cancel = new CancellationTokenSource(timeoutMs);
        // The buffer does not grow, so a message has to fit in these 16384 bytes.
        var buffer = new byte[16384];
        int n = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            r = await _socket.ReceiveAsync(buffer.AsMemory(n), cancel.Token);
            // A close frame becomes an ordinary-looking message, so that a test can check for it
            // like any other type.
            if (r.MessageType == WebSocketMessageType.Close) return new JsonObject { ["type"] = "closed", ["status"] = _socket.CloseStatus?.ToString() };
            // The next piece is written behind the last: after pieces of 4000 and 500 bytes, n is
            // 4500 and that much is parsed.
            n += r.Count;
        } while (!r.EndOfMessage);
        var m = (JsonObject)JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, n))!;
        Received.Add(m);
        return m;
    }

    /// <summary>The first state that counts at least this many actions, skipping older ones still on their way.</summary>
    public async Task<JsonObject> State(int seq)
    {
        while (true)
        {
            var m = await Next("state");
            // A later state is accepted too, so the answer may count more actions than asked for.
            if (m["seq"]!.GetValue<int>() >= seq) return m;
        }
    }

    /// <summary>The next message of a type, skipping others.</summary>
    public async Task<JsonObject> Next(string type)
    {
        // The loop ends by an exception if the type does not come: a read times out, or, after a
        // "closed" message, receiving on the closed socket throws.
        while (true)
        {
            var m = await Next();
            if (m["type"]!.GetValue<string>() == type) return m;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // A client disposed by hand and again at the end of its scope passes here the second time,
        // since its socket is no longer open. A server that has been killed cannot complete the
        // closing handshake, hence the swallowed exception.
        if (_socket.State == WebSocketState.Open)
            try { await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None); } catch (WebSocketException) { }
        _socket.Dispose();
    }

    /// <summary>Two players at one table, both told the first state; answers (first mover, its client, the other).</summary>
    public static async Task<(string Code, OnlineClient ToMove, OnlineClient Other, int FirstSide)> Table(OnlineClient a, OnlineClient b)
    {
        await a.Send(new JsonObject { ["type"] = "create" });
        var table = await a.Next("table");
        string code = table["code"]!.GetValue<string>();
        await b.Send(new JsonObject { ["type"] = "join", ["code"] = code });
        // States with an empty seat have a null player. Reading both clients past them leaves
        // neither with an early state that a test could mistake for the answer to its first act.
        var stateA = await a.Next("state");
        while (stateA["players"]![1] is null || stateA["players"]![0] is null) stateA = await a.Next("state");
        var stateB = await b.Next("state");
        while (stateB["players"]![1] is null || stateB["players"]![0] is null) stateB = await b.Next("state");
        int toMove = stateA["toMove"]!.GetValue<int>();
        // If toMove is 1 and a's own side is 0, b is returned as ToMove, a as Other, and FirstSide
        // is 1.
        bool aMoves = stateA["you"]!.GetValue<int>() == toMove;
        return (code, aMoves ? a : b, aMoves ? b : a, toMove);
    }
}

/// <summary>The server as its own process, killed outright in the middle of a match and started again on the same store.</summary>
public sealed class OnlineServerProcessTests
{
    /// <summary>
    /// Starts the desktop program's "server" command through the dotnet host and returns once it
    /// has said that it listens, so a client can connect straight away.
    /// </summary>
    private static System.Diagnostics.Process Start(string data, int port)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Banqi.Tests.Desktop.GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // ArgumentList passes each value as a separate argument, so a path with spaces needs no
        // quoting.
        foreach (var a in new[] { Banqi.Tests.Desktop.RepoPaths.DesktopDll, "server", "--urls", $"http://127.0.0.1:{port}", "--data-dir", data })
            start.ArgumentList.Add(a);
        var process = System.Diagnostics.Process.Start(start)!;
        // The first line says where it listens.
        var line = process.StandardOutput.ReadLine();
        // ReadLine gives null if the process ends without printing. Only then is the error stream
        // read to its end for the message; with a live server that read would block.
        Assert.True(line != null && line.StartsWith("Banqi server on", StringComparison.Ordinal), line ?? process.StandardError.ReadToEnd());
        return process;
    }

    /// <summary>
    /// Binds to port 0, notes the number the system chose and releases it. The number has to be
    /// known beforehand because it is passed on the command line, and to both runs.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task A_server_killed_with_sigkill_resumes_every_table_at_its_last_acknowledged_action()
    {
        string data = Path.Combine(Path.GetTempPath(), "banqi-server-" + Guid.NewGuid().ToString("N"));
        int port = FreePort();
        var server = Start(data, port);
        try
        {
            string code, fen;
            int seq;
            await using (var a = await OnlineClient.Connect(port, "Quin"))
            await using (var b = await OnlineClient.Connect(port, "Rae"))
            {
                var (c, mover, other, _) = await OnlineClient.Table(a, b);
                code = c;
                string[] cells = { "a1", "b2", "c3" };
                JsonObject last = null!;
                // Three rounds with seq 0, 1 and 2, so "last" ends as the state with seq 3, the
                // one the restarted server has to show.
                for (int i = 0; i < cells.Length; i++)
                {
                    await mover.Send(new JsonObject { ["type"] = "act", ["code"] = code, ["seq"] = i, ["action"] = cells[i] });
                    // Acknowledged: the mover has heard of it (an older state may still be on its way first).
                    do last = await mover.Next("state"); while (last["seq"]!.GetValue<int>() < i + 1);
                    (mover, other) = (other, mover);
                }
                (seq, fen) = (last["seq"]!.GetValue<int>(), last["fen"]!.GetValue<string>());
                // Killed while both clients are still connected, so the server gets no chance to
                // save on shutdown: what comes back must already have been stored. Waiting for the
                // exit frees the port and the store for the second run.
                server.Kill();
                server.WaitForExit();
            }
            server = Start(data, port);
            // The name alone brings back Rae's key, and with it her seat.
            await using var back = await OnlineClient.Connect(port, "Rae");
            await back.Send(new JsonObject { ["type"] = "join", ["code"] = code });
            var state = await back.Next("state");
            Assert.Equal((seq, fen), (state["seq"]!.GetValue<int>(), state["fen"]!.GetValue<string>()));
        }
        finally
        {
            // If the second start fails, the variable still holds the first process, which has
            // already exited and must not be killed again. The SQLite connections lived in the
            // child process, so there are no pools to clear here.
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A test against the PostgreSQL that .ci/run starts (BANQI_TEST_POSTGRES); skipped, saying why, where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// An unset variable and an empty one both give null, so either counts as having no database.
    /// </summary>
    public static string? Connection => Environment.GetEnvironmentVariable("BANQI_TEST_POSTGRES") is { Length: > 0 } c ? c : null;

    public PostgresFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped without running its body, which is
        // why that body may take Connection as not null.
        if (Connection == null) Skip = "PostgreSQL test skipped: BANQI_TEST_POSTGRES names no database (.ci/run starts one)";
    }
}

/// <summary>The server with its store in a real PostgreSQL: a match is kept and resumed across a restart, as with SQLite.</summary>
[Collection("PostgreSQL")]
public sealed class OnlinePostgresTests
{
    [PostgresFact]
    public async Task A_match_stored_in_postgres_resumes_after_a_restart()
    {
        string connection = PostgresFactAttribute.Connection!;
        // Unlike the temporary folders, this database outlives a run, so tables left by an earlier
        // one are dropped before the server starts. The variable must therefore name a database
        // whose contents may be lost.
        await using (var db = Npgsql.NpgsqlDataSource.Create(connection))
        await using (var drop = db.CreateCommand("DROP TABLE IF EXISTS actions, tables, players"))
            await drop.ExecuteNonQueryAsync();
        string data = Path.Combine(Path.GetTempPath(), "banqi-server-" + Guid.NewGuid().ToString("N"));
        var server = await OnlineServer.StartAsync("http://127.0.0.1:0", data, postgres: connection);
        try
        {
            string code, fen;
            await using (var a = await OnlineClient.Connect(server, "Uma"))
            await using (var b = await OnlineClient.Connect(server, "Vic"))
            {
                var (c, mover, other, _) = await OnlineClient.Table(a, b);
                code = c;
                await mover.Send(new JsonObject { ["type"] = "act", ["code"] = code, ["seq"] = 0, ["action"] = "d2" });
                // The mover's state with seq 1 confirms the first action before the other side
                // sends seq 1.
                await mover.State(1);
                await other.Send(new JsonObject { ["type"] = "act", ["code"] = code, ["seq"] = 1, ["action"] = "e3" });
                // The other side has also been sent the state after the first action; State(2)
                // skips it.
                fen = (await other.State(2))["fen"]!.GetValue<string>();
            }
            await server.DisposeAsync();
            // Starts with the same connection and folder, so the match has to come back from what
            // the first server stored.
            server = await OnlineServer.StartAsync("http://127.0.0.1:0", data, postgres: connection);
            await using var back = await OnlineClient.Connect(server, "Vic");
            await back.Send(new JsonObject { ["type"] = "join", ["code"] = code });
            // Had an action been lost, no state would reach seq 2 and this would time out.
            var state = await back.State(2);
            Assert.Equal((2, fen), (state["seq"]!.GetValue<int>(), state["fen"]!.GetValue<string>()));
            Assert.Equal(new[] { "Uma", "Vic" }, state["players"]!.AsArray().Select(p => p!.GetValue<string>()).Order());
        }
        finally
        {
            // Stops the second server, or the first if the test failed before the restart.
            await server.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>The load test's bots against a server on loopback: a short run plays, and loses nothing.</summary>
public sealed class LoadTestRunTests
{
    [Fact]
    public async Task A_short_load_run_plays_actions_without_errors_or_losses()
    {
        string data = Path.Combine(Path.GetTempPath(), "banqi-server-" + Guid.NewGuid().ToString("N"));
        var server = await OnlineServer.StartAsync("http://127.0.0.1:0", data);
        try
        {
            // The load test is given the server's root address, not the /v1 path that OnlineClient
            // uses.
            var url = new Uri(server.Urls[0].Replace("http://", "ws://") + "/");
            var result = await new LoadTest(url, tables: 3, TimeSpan.FromSeconds(3)).Run(CancellationToken.None);
            // A run that played nothing would also report no errors and no losses, so some actions
            // are required first.
            Assert.True(result.Actions > 0, result.ToString());
            Assert.Equal((0L, 0L), (result.Errors, result.Lost));
            Assert.StartsWith("tables 3, actions ", result.ToString());
        }
        finally
        {
            // The server stops first and the pools are cleared next, so that the database file is
            // closed when its folder is deleted.
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
