using Microsoft.AspNetCore.Connections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Banqi.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Banqi.Server;

/// <summary>
/// The game server: WebSockets at /v1, JSON messages of the online protocol (docs/ONLINE-PROTOCOL.md).
/// Every message is judged before it changes anything; a bad one gets an error message, abuse a
/// closed connection, and nothing of it reaches another table. Every acknowledged action is stored
/// before it is sent on.
/// </summary>
public sealed class OnlineServer : IAsyncDisposable
{
    public const int Version = 1;
    /// <summary>No message of the protocol comes near this; a longer one closes the connection.</summary>
    public const int MaxMessageBytes = 4096;
    /// <summary>Messages a connection may send in a second before it is cut off as a flood.</summary>
    public const int MaxMessagesPerSecond = 40;

    private readonly WebApplication _app;
    private readonly IMatchStore _store;
    private readonly Dictionary<string, ServerTable> _tables = new();
    private readonly Dictionary<string, List<Connection>> _watchers = new();
    private readonly object _lobby = new();
    /// <summary>Players waiting for a quick match, with their rating when they asked.</summary>
    private readonly List<(Connection Who, Rating Rating)> _waiting = new();
    private readonly ILogger _log;
    /// <summary>How long a seat whose player's connection dropped is kept before that side loses.</summary>
    public TimeSpan AbsentLimit { get; }
    /// <summary>How long an ended table stays in memory, for its players to see how it ended; the store keeps it for good.</summary>
    public TimeSpan EndedKept { get; init; } = TimeSpan.FromMinutes(2);
    private readonly CancellationTokenSource _stopping = new();
    private Task _watch = Task.CompletedTask;

    private OnlineServer(WebApplication app, IMatchStore store, TimeSpan absentLimit)
    {
        _app = app;
        _store = store;
        _log = app.Logger;
        AbsentLimit = absentLimit;
        foreach (var stored in store.OpenTables())
        {
            var table = ServerTable.Restore(stored);
            if (table != null) _tables[table.Code] = table;
            else _log.LogWarning("Table {Code} does not replay and is left out", stored.Code);
        }
    }

    /// <summary>Starts a server on the addresses (loopback unless told otherwise) with its store in the folder.</summary>
    public static async Task<OnlineServer> StartAsync(string urls, string dataDirectory, CancellationToken cancel = default, TimeSpan? absentLimit = null,
        string? postgres = null, TimeSpan? endedKept = null)
    {
        Directory.CreateDirectory(dataDirectory);
        // The settings files are read once: watching them for changes watched the whole working
        // folder, and with the store in it every write to the database was an event to handle.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        var endpoints = Endpoints(urls);
        OnlineServer? server = null;
        // Every endpoint speaks WebSockets on its connections straight away (see FrameSocket),
        // behind Kestrel's TLS for https addresses.
        var certificate = endpoints.Any(e => e.Https) ? Certificate(builder.Configuration) : null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            foreach (var (https, address, port) in endpoints)
            {
                void Configure(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
                {
                    // HTTP/1.1 only, so TLS offers no other protocol to the client.
                    listen.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
                    if (https && certificate != null) listen.UseHttps(certificate);
                    else if (https) listen.UseHttps();
                    listen.Run(connection => server!.Accept(connection));
                }
                if (address == null) kestrel.ListenLocalhost(port, Configure);
                else kestrel.Listen(address, port, Configure);
            }
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        var app = builder.Build();
        IMatchStore store = postgres != null ? new PostgresStore(postgres) : new SqliteStore(Path.Combine(dataDirectory, "banqi-server.db"));
        server = new OnlineServer(app, store, absentLimit ?? TimeSpan.FromMinutes(2)) { EndedKept = endedKept ?? TimeSpan.FromMinutes(2) };
        await app.StartAsync(cancel);
        // Tables restored from the store start with both players away: their time runs from now.
        foreach (var t in server._tables.Values)
            for (int s = 0; s < 2; s++)
                if (t.Seats[s] != null && t.Result == null) t.AbsentSince[s] = DateTime.UtcNow;
        server._watch = server.WatchAbsent(server._stopping.Token);
        return server;
    }

    /// <summary>
    /// The certificate of Kestrel's settings (Kestrel:Certificates:Default: Path and Password of a
    /// PKCS#12 file, or Path and KeyPath of PEM files); null when none is set, and Kestrel's own
    /// default (the development certificate) applies.
    /// </summary>
    private static System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate(Microsoft.Extensions.Configuration.IConfiguration settings)
    {
        var section = settings.GetSection("Kestrel:Certificates:Default");
        string? path = section["Path"], keyPath = section["KeyPath"], password = section["Password"];
        if (string.IsNullOrEmpty(path)) return null;
        if (!string.IsNullOrEmpty(keyPath))
            return password is { Length: > 0 }
                ? System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath)
                : System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromPemFile(path, keyPath);
        return System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12FromFile(path, password);
    }

    /// <summary>
    /// The addresses to listen on, "http://127.0.0.1:7420;https://0.0.0.0:443" and the like: an IP
    /// address, "localhost" (both loopbacks; null here), or "*" / "+" for every address.
    /// </summary>
    public static List<(bool Https, System.Net.IPAddress? Address, int Port)> Endpoints(string urls)
    {
        var found = new List<(bool, System.Net.IPAddress?, int)>();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var m = System.Text.RegularExpressions.Regex.Match(url, @"^(https?)://(\[[0-9A-Fa-f:.]+\]|[^:/\[\]]+)(?::(\d{1,5}))?/?$");
            if (!m.Success) throw new ArgumentException($"\"{url}\" is not an address to listen on (http:// or https://, a host and a port)");
            bool https = m.Groups[1].Value == "https";
            int port = m.Groups[3].Success ? int.Parse(m.Groups[3].Value) : https ? 443 : 80;
            if (port > 65535) throw new ArgumentException($"{port} is not a port");
            string host = m.Groups[2].Value.Trim('[', ']');
            System.Net.IPAddress? address = host switch
            {
                "localhost" => null,
                "*" or "+" => System.Net.IPAddress.IPv6Any,
                _ => System.Net.IPAddress.TryParse(host, out var ip) ? ip
                    : throw new ArgumentException($"\"{host}\" is not an IP address: listen on an address of this computer, \"localhost\" or \"*\""),
            };
            found.Add((https, address, port));
        }
        if (found.Count == 0) throw new ArgumentException("no address to listen on");
        return found;
    }

    /// <summary>Once a second: a side away past the limit loses, and both are told.</summary>
    private async Task WatchAbsent(CancellationToken stop)
    {
        var lastPing = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(TimeSpan.FromMilliseconds(250), stop); }
            catch (OperationCanceledException) { return; }
            // A ping to every connection now and then keeps idle ones open through routers that forget them.
            if (DateTime.UtcNow - lastPing > PingEvery)
            {
                lastPing = DateTime.UtcNow;
                foreach (var c in _connections.Keys) c.Link.Ping();
            }
            List<ServerTable> tables;
            lock (_lobby)
            {
                // A long-running server does not keep every match it ever had in memory.
                foreach (var gone in _tables.Values.Where(t => t.EndedAt is { } at && DateTime.UtcNow - at > EndedKept).ToList())
                {
                    _tables.Remove(gone.Code);
                    _watchers.Remove(gone.Code);
                }
                tables = _tables.Values.ToList();
            }
            foreach (var table in tables)
                lock (table.Gate)
                {
                    if (table.CheckTime(DateTime.UtcNow))
                    {
                        _store.Finish(table.Code, table.Result!);
                        Rate(table);
                        Broadcast(table);
                    }
                    for (int side = 0; side < 2; side++)
                        if (table.Result == null && table.AbsentSince[side] is { } since && DateTime.UtcNow - since >= AbsentLimit)
                        {
                            table.Abandon(side);
                            _store.Finish(table.Code, table.Result!);
                            Rate(table);
                            _log.LogInformation("Table {Code}: side {Side} stayed away and lost", table.Code, side);
                            Broadcast(table);
                        }
                }
        }
    }

    /// <summary>The addresses it listens on, with the ports the system gave.</summary>
    public IReadOnlyList<string> Urls => _app.Urls.ToList();

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Connection, byte> _connections = new();
    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(20);
    /// <summary>A client that connects and says nothing is let go after this.</summary>
    private static readonly TimeSpan HandshakeLimit = TimeSpan.FromSeconds(10);

    private async Task Accept(ConnectionContext context)
    {
        string peer = (context.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "?";
        FrameSocket? link;
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(context.ConnectionClosed))
        {
            limit.CancelAfter(HandshakeLimit);
            try { link = await FrameSocket.AcceptAsync(context, "/v1", limit.Token); }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or InvalidOperationException)
            {
                _log.LogInformation("Connection from {Peer} ended before its handshake: {Why}", peer, ex.GetType().Name);
                return;
            }
        }
        if (link == null) return;
        var connection = new Connection(link, peer);
        _connections[connection] = 0;
        try { await Serve(connection, context.ConnectionClosed); }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or InvalidOperationException)
        {
            _log.LogInformation("Connection from {Peer} ended: {Why}", connection.Peer, ex.GetType().Name);
        }
        finally
        {
            _connections.TryRemove(connection, out _);
            lock (_lobby) _waiting.RemoveAll(w => w.Who == connection);
            Left(connection);
            await link.EndAsync();
        }
    }

    /// <summary>
    /// A connection ended: at every table where its player now has none, that seat is kept for
    /// the absent limit and the other player is told how long.
    /// </summary>
    private void Left(Connection connection)
    {
        var away = new List<ServerTable>();
        lock (_lobby)
            foreach (var (code, list) in _watchers)
            {
                if (!list.Remove(connection) || connection.Player is not long p) continue;
                if (!list.Any(c => c.Player == p) && _tables.TryGetValue(code, out var t)) away.Add(t);
            }
        foreach (var table in away)
            lock (table.Gate)
            {
                int side = table.SideOf(connection.Player!.Value);
                if (side < 0 || table.Result != null) continue;
                table.AbsentSince[side] = DateTime.UtcNow;
                Broadcast(table);
            }
    }

    private async Task Serve(Connection c, CancellationToken cancel)
    {
        var buffer = new byte[MaxMessageBytes];
        var window = System.Diagnostics.Stopwatch.StartNew();
        int inWindow = 0;
        var input = c.Link.Input;
        while (true)
        {
            var read = await input.ReadAsync(cancel);
            var data = read.Buffer;
            try
            {
                while (c.Link.TryRead(ref data, buffer, out var kind, out int length))
                {
                    switch (kind)
                    {
                        case FrameSocket.Kind.Close:
                            await c.Link.CloseAsync(1000, "bye");
                            return;
                        case FrameSocket.Kind.Broken:
                            _log.LogInformation("Refused broken-frame from {Peer}: not a WebSocket frame", c.Peer);
                            await c.Link.CloseAsync(1002, "protocol error");
                            return;
                        case FrameSocket.Kind.TooBig:
                            Refuse(c, "too-big", $"a message is at most {MaxMessageBytes} bytes");
                            await c.Link.CloseAsync(1009, "too big");
                            return;
                    }
                    // Pings count with the messages: answering them costs as much.
                    if (window.ElapsedMilliseconds > 1000) { window.Restart(); inWindow = 0; }
                    if (++inWindow > MaxMessagesPerSecond)
                    {
                        Refuse(c, "flood", $"more than {MaxMessagesPerSecond} messages in a second");
                        await c.Link.CloseAsync(1008, "flood");
                        return;
                    }
                    if (kind == FrameSocket.Kind.Ping) continue;
                    if (kind != FrameSocket.Kind.Text) { Refuse(c, "bad-json", "messages are JSON text"); continue; }
                    try { await Handle(c, buffer.AsMemory(0, length)); }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        // A fault of ours stays with this message: the connection and every other table go on.
                        _log.LogError("Message from {Peer} failed: {Error}", c.Peer, ex.Message);
                        Refuse(c, "server", "the server could not handle this message");
                    }
                }
            }
            finally
            {
                input.AdvanceTo(data.Start, read.Buffer.End);
            }
            if (read.IsCompleted || read.IsCanceled) return;
        }
    }

    private void Refuse(Connection c, string code, string why)
    {
        _log.LogInformation("Refused {Code} from {Peer}: {Why}", code, c.Peer, why);
        c.Send(new JsonObject { ["type"] = "error", ["code"] = code, ["why"] = why });
    }

    /// <summary>Read straight from the received bytes into a pooled document: no tree of nodes for each message.</summary>
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private async Task Handle(Connection c, ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes, Strict); }
        catch (JsonException) { Refuse(c, "bad-json", "not a JSON object"); return; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) { Refuse(c, "bad-json", "not a JSON object"); return; }
            await Handle(c, document.RootElement);
        }
    }

    private Task Handle(Connection c, JsonElement message)
    {
        string? type = Text(message, "type");
        if (type != "hello" && c.Player == null) { Refuse(c, "no-hello", "say hello first"); return Task.CompletedTask; }
        switch (type)
        {
            case "hello": Hello(c, message); break;
            case "create": Create(c, message); break;
            case "quick": Quick(c); break;
            case "join": Join(c, Text(message, "code")); break;
            case "act": return Act(c, message);
            case "resign": Resign(c, Text(message, "code")); break;
            case "offer-draw": Draw(c, Text(message, "code"), offer: true, accept: false); break;
            case "answer-draw": Draw(c, Text(message, "code"), offer: false, accept: message.TryGetProperty("accept", out var a) && a.ValueKind == JsonValueKind.True); break;
            default: Refuse(c, "unknown-type", $"no message of type \"{Clip(type)}\""); break;
        }
        return Task.CompletedTask;
    }

    private void Hello(Connection c, JsonElement m)
    {
        if (!m.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version != Version)
        {
            Refuse(c, "version", $"this server speaks version {Version}");
            return;
        }
        string? name = Text(m, "name"), key = Text(m, "key");
        if (!ValidName(name)) { Refuse(c, "bad-name", "a name is 1 to 20 letters, digits, spaces, '-' or '_'"); return; }
        if (key == null || key.Length is < 32 or > 200) { Refuse(c, "bad-key", "the player key is 32 to 200 characters"); return; }
        // Only the key's hash is kept: a stolen store gives nobody's key away.
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
        long id = _store.Player(hash, name!);
        c.Player = id;
        c.Name = name;
        c.Send(new JsonObject { ["type"] = "welcome", ["version"] = Version, ["player"] = id, ["name"] = name });
    }

    public static bool ValidName(string? name) => Banqi.Online.OnlineNames.Valid(name);

    private void Create(Connection c, JsonElement m)
    {
        int mainMs = 0, incrementMs = 0;
        if (m.TryGetProperty("clock", out var clock) && clock.ValueKind != JsonValueKind.Null)
        {
            // A clock of main time and increment, in seconds: up to two hours, and up to a minute a move.
            double main = 0, increment = 0;
            bool ok = clock.ValueKind == JsonValueKind.Object && Number(clock, "main", out main) && main is >= 1 and <= 7200 &&
                (!clock.TryGetProperty("increment", out var iv) || iv.ValueKind == JsonValueKind.Null
                    || (Number(clock, "increment", out increment) && increment is >= 0 and <= 60));
            if (!ok)
            {
                Refuse(c, "bad-clock", "a clock is {\"main\": 1-7200, \"increment\": 0-60} in seconds");
                return;
            }
            (mainMs, incrementMs) = ((int)(main * 1000), (int)(increment * 1000));
        }
        ServerTable table;
        lock (_lobby)
        {
            string code;
            do code = ServerTable.NewCode(); while (_tables.ContainsKey(code));
            table = ServerTable.Deal(code, clockMainMs: mainMs, clockIncrementMs: incrementMs);
            _tables[code] = table;
        }
        _store.CreateTable(table.ToStored());
        Join(c, table.Code);
    }

    /// <summary>
    /// A rated quick match: paired at once with the waiting player nearest in rating (not oneself),
    /// or put in the queue to wait for the next one.
    /// </summary>
    private void Quick(Connection c)
    {
        var mine = _store.RatingOf(c.Player!.Value);
        Connection? partner = null;
        lock (_lobby)
        {
            _waiting.RemoveAll(w => !w.Who.Link.Open || w.Who == c);
            int best = -1;
            for (int i = 0; i < _waiting.Count; i++)
            {
                if (_waiting[i].Who.Player == c.Player) continue;
                if (best < 0 || Math.Abs(_waiting[i].Rating.Value - mine.Value) < Math.Abs(_waiting[best].Rating.Value - mine.Value)) best = i;
            }
            if (best < 0)
            {
                _waiting.Add((c, mine));
                c.Send(new JsonObject { ["type"] = "waiting", ["rating"] = Math.Round(mine.Value) });
                return;
            }
            partner = _waiting[best].Who;
            _waiting.RemoveAt(best);
        }
        ServerTable table;
        lock (_lobby)
        {
            string code;
            do code = ServerTable.NewCode(); while (_tables.ContainsKey(code));
            table = ServerTable.Deal(code, rated: true);
            _tables[code] = table;
        }
        _store.CreateTable(table.ToStored());
        Join(partner, table.Code);
        Join(c, table.Code);
    }

    /// <summary>After a rated match: both ratings move by Glicko-2, one game a period.</summary>
    private void Rate(ServerTable table)
    {
        if (!table.Rated || table.Result == null || table.RatingsDone || table.Seats[0] is not long red || table.Seats[1] is not long black) return;
        table.RatingsDone = true;
        double redScore = table.Result switch { "red" => 1, "black" => 0, _ => 0.5 };
        var (r, b) = (_store.RatingOf(red), _store.RatingOf(black));
        _store.SetRatings(red, Glicko2.Update(r, new[] { new GameResult(b, redScore) }),
            black, Glicko2.Update(b, new[] { new GameResult(r, 1 - redScore) }));
    }

    private ServerTable? Find(Connection c, string? code)
    {
        ServerTable? table;
        lock (_lobby) _tables.TryGetValue(code ?? "", out table);
        if (table == null) Refuse(c, "no-table", $"no table \"{Clip(code)}\"");
        return table;
    }

    private void Join(Connection c, string? code)
    {
        if (Find(c, code) is not { } table) return;
        lock (table.Gate)
        {
            int side = table.Sit(c.Player!.Value, c.Name!);
            if (side < 0) { Refuse(c, "full", "both seats are taken"); return; }
            _store.Seat(table.Code, side, c.Player.Value);
            // Back in time: the seat is the player's again.
            table.AbsentSince[side] = null;
            lock (_lobby)
            {
                if (!_watchers.TryGetValue(table.Code, out var list)) _watchers[table.Code] = list = new List<Connection>();
                if (!list.Contains(c)) list.Add(c);
            }
            c.Send(new JsonObject { ["type"] = "table", ["code"] = table.Code, ["side"] = side });
            // The one who sits down is told the whole match so far, so a client that comes back
            // (or another copy of the game) can lay out the board and its move list.
            c.Send(StateBytes(table, side, withActions: true));
            Broadcast(table, except: c);
        }
    }

    private async Task Act(Connection c, JsonElement m)
    {
        if (Find(c, Text(m, "code")) is not { } table) return;
        Task stored;
        lock (table.Gate)
        {
            int side = table.SideOf(c.Player!.Value);
            if (side < 0) { Refuse(c, "not-seated", "you have no seat at this table"); return; }
            if (!m.TryGetProperty("seq", out var sv) || sv.ValueKind != JsonValueKind.Number || !sv.TryGetInt32(out int seq)) { Refuse(c, "bad-seq", "\"seq\" is the number of actions so far"); return; }
            if (table.TryAct(side, seq, Text(m, "action") ?? "", out var entry) is { } error)
            {
                Refuse(c, error.Code, error.Why);
                // Out of time: the match has ended, and both are told.
                if (table.Result != null && error.Code == "over") { _store.Finish(table.Code, table.Result); Rate(table); Broadcast(table); }
                return;
            }
            table.Apply(entry!);
            stored = _store.ActionAsync(table.Code, entry!.index, entry.ActionText, table.HasClock ? table.LeftMs[side] : null);
        }
        // Stored before anyone hears of it: a restart resumes at the last acknowledged action. Nobody
        // can act on the new position meanwhile, since nobody has been told it.
        await stored;
        lock (table.Gate)
        {
            if (table.Result != null) { _store.Finish(table.Code, table.Result); Rate(table); }
            Broadcast(table);
        }
    }

    private void Draw(Connection c, string? code, bool offer, bool accept)
    {
        if (Find(c, code) is not { } table) return;
        lock (table.Gate)
        {
            int side = table.SideOf(c.Player!.Value);
            if (side < 0) { Refuse(c, "not-seated", "you have no seat at this table"); return; }
            bool done = offer ? table.OfferDraw(side) : table.AnswerDraw(side, accept);
            if (!done) { Refuse(c, "no-draw", offer ? "a draw cannot be offered now" : "there is no offer of the other side to answer"); return; }
            if (table.Result != null) { _store.Finish(table.Code, table.Result); Rate(table); }
            Broadcast(table);
        }
    }

    private void Resign(Connection c, string? code)
    {
        if (Find(c, code) is not { } table) return;
        lock (table.Gate)
        {
            int side = table.SideOf(c.Player!.Value);
            if (side < 0) { Refuse(c, "not-seated", "you have no seat at this table"); return; }
            if (table.Result != null) { Refuse(c, "over", "the match is over"); return; }
            table.Resign(side);
            _store.Finish(table.Code, table.Result!);
            Rate(table);
            Broadcast(table);
        }
    }

    /// <summary>What each seat may see: the board as a player sees it, never a face-down piece; the whole deal once the match is over.</summary>
    public JsonObject StateOf(ServerTable table, int side, bool withActions = false) =>
        (JsonObject)JsonNode.Parse(StateBytes(table, side, withActions))!;

    /// <summary>
    /// The state message of a seat, written straight to bytes: it goes out twice for every action
    /// of every table, and a tree of nodes for each kept the collector busy under load.
    /// </summary>
    public byte[] StateBytes(ServerTable table, int side, bool withActions = false) => WriteState(table, side, withActions).ToArray();

    /// <summary>The state message written into this thread's buffer: good until the thread writes the next one.</summary>
    private ReadOnlySpan<byte> WriteState(ServerTable table, int side, bool withActions = false)
    {
        var now = table.Now;
        // One writer and buffer per thread, used again for every message.
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var w = t_writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteString("type", "state");
        w.WriteString("code", table.Code);
        w.WriteNumber("seq", table.Count);
        w.WriteNumber("you", side);
        w.WriteNumber("toMove", now.sideToMove);
        w.WriteString("fen", table.PublicFen);
        Span<char> action = stackalloc char[Notation.MaxLength];
        if (table.Count > 0) w.WriteString("last", action[..table.WriteAction(table.Count - 1, action)]); else w.WriteNull("last");
        w.WriteStartArray("players");
        foreach (var name in table.Names) if (name != null) w.WriteStringValue(name); else w.WriteNullValue();
        w.WriteEndArray();
        if (table.Result != null) w.WriteString("result", table.Result); else w.WriteNull("result");
        if (table.Reason != null) w.WriteString("reason", table.Reason); else w.WriteNull("reason");
        if (table.DrawOffer >= 0) w.WriteNumber("drawOffer", table.DrawOffer); else w.WriteNull("drawOffer");
        w.WriteBoolean("rated", table.Rated);
        w.WriteNumber("first", table.Start.sideToMove);
        if (withActions)
        {
            w.WriteStartArray("actions");
            for (int i = 0; i < table.Count; i++) w.WriteStringValue(action[..table.WriteAction(i, action)]);
            w.WriteEndArray();
        }
        if (table.HasClock)
        {
            var at = DateTime.UtcNow;
            w.WriteStartArray("clock");
            w.WriteNumberValue(Math.Max(0, table.LeftNow(0, at)));
            w.WriteNumberValue(Math.Max(0, table.LeftNow(1, at)));
            w.WriteEndArray();
            w.WriteNumber("increment", table.ClockIncrementMs);
        }
        if (table.Rated)
        {
            w.WriteStartArray("ratings");
            foreach (var seat in table.Seats)
                if (seat is long id) w.WriteNumberValue(Math.Round(_store.RatingOf(id).Value)); else w.WriteNullValue();
            w.WriteEndArray();
        }
        // A player who dropped: the seconds left before that side loses, counted down by the clients.
        w.WriteStartArray("absent");
        for (int s = 0; s < 2; s++)
            if (table.Result == null && table.AbsentSince[s] is { } since)
                w.WriteNumberValue(Math.Max(0, Math.Round((since + AbsentLimit - DateTime.UtcNow).TotalSeconds)));
            else w.WriteNullValue();
        w.WriteEndArray();
        if (table.Result != null)
        {
            w.WriteStartArray("deal");
            foreach (var row in table.Start.ToRows()) w.WriteStringValue(row);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    private void Broadcast(ServerTable table, Connection? except = null)
    {
        List<Connection> list;
        lock (_lobby) list = _watchers.TryGetValue(table.Code, out var l) ? l.ToList() : new List<Connection>();
        foreach (var c in list)
        {
            int side = c.Player is long p ? table.SideOf(p) : -1;
            // Written straight into the connection's pipe, with no copy of its own.
            if (side >= 0 && c != except) c.Link.SendText(WriteState(table, side));
        }
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool Number(JsonElement o, string name, out double value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
    }

    private static string Clip(string? text) => text == null ? "" : text.Length <= 24 ? text : text[..24] + "…";

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _watch;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _store.Dispose();
    }

    /// <summary>One client: its socket and who it said it is.</summary>
    private sealed class Connection(FrameSocket link, string peer)
    {
        public FrameSocket Link { get; } = link;
        public string Peer { get; } = peer;
        public long? Player { get; set; }
        public string? Name { get; set; }

        public void Send(JsonObject message) => Link.SendText(Encoding.UTF8.GetBytes(message.ToJsonString()));

        public void Send(byte[] bytes) => Link.SendText(bytes);
    }
}
