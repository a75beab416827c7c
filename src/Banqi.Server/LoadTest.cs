using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Banqi.Core;

namespace Banqi.Server;

/// <summary>What a load run found: the last line of `banqi loadtest`.</summary>
public sealed record LoadResult(int Tables, long Actions, double P50Ms, double P99Ms, long Errors, long Lost, double? ServerRssMiB)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"tables {Tables}, actions {Actions}, p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, errors {Errors}, lost {Lost}, server RSS {(ServerRssMiB is double m ? m.ToString("0") : "n/a")} MiB");
}

/// <summary>
/// Tables of two bot clients each, playing random legal actions with a short think. A round trip
/// is an action sent until both clients have its update. With chaos the server process is killed
/// and started again at random moments; the bots come back by themselves, with backoff, and
/// "lost" counts acknowledged actions that the server no longer has afterwards.
/// </summary>
public sealed class LoadTest(Uri server, int tables, TimeSpan duration, Func<Task>? chaos = null, Func<double?>? serverRss = null)
{
    /// <summary>How long a bot waits before its action, in milliseconds.</summary>
    public static (int Min, int Max) ThinkMs = (100, 400);
    private readonly List<double> _trips = new();
    private long _actions, _errors;
    private volatile bool _measuring;

    public async Task<LoadResult> Run(CancellationToken stop)
    {
        using var end = CancellationTokenSource.CreateLinkedTokenSource(stop);
        end.CancelAfter(duration);
        var pairs = Enumerable.Range(0, tables).Select(i => new Pair(this, i)).ToList();
        // Not all at once: a few hundred connections a moment, as players arrive.
        var running = new List<Task>();
        foreach (var p in pairs)
        {
            running.Add(p.Play(end.Token));
            if (running.Count % 100 == 0) await Task.Delay(50, stop);
        }
        // Round trips count once every table has sat down: the arrival of the players is no match in play.
        _ = Task.Delay(TimeSpan.FromSeconds(2), end.Token).ContinueWith(_ => _measuring = true, TaskScheduler.Default);
        var chaosTask = chaos != null ? Chaos(chaos, end.Token) : Task.CompletedTask;
        double? rss = null;
        var sampling = Task.Run(async () =>
        {
            while (!end.IsCancellationRequested)
            {
                if (serverRss?.Invoke() is double m) rss = Math.Max(rss ?? 0, m);
                try { await Task.Delay(500, end.Token); } catch (OperationCanceledException) { }
            }
        });
        await Task.WhenAll(running);
        await chaosTask;
        await sampling;
        long lost = 0;
        foreach (var p in pairs) lost += await p.Lost(stop);
        double[] trips;
        lock (_trips) trips = _trips.Order().ToArray();
        double Quantile(double q) => trips.Length == 0 ? 0 : trips[Math.Min(trips.Length - 1, (int)(q * trips.Length))];
        return new LoadResult(tables, _actions, Quantile(0.5), Quantile(0.99), _errors, lost, rss);
    }

    private static async Task Chaos(Func<Task> restart, CancellationToken stop)
    {
        var rng = new Random();
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(TimeSpan.FromSeconds(2 + rng.NextDouble() * 4), stop); }
            catch (OperationCanceledException) { return; }
            await restart();
        }
    }

    /// <summary>A random legal action of the side to move in a position the protocol told.</summary>
    public static string RandomAction(string fen, Random rng)
    {
        var w = fen.Split(' ');
        var p = PublicPosition.TryParseFen(w[0], w[1], w[2], w[3], w[4], out _) ?? throw new InvalidOperationException("a state that is no position");
        var legal = new List<MatchAction>();
        Rules.Collect(p, p.sideToMove, legal);
        return Banqi.Protocol.EngineSession.Write(p, legal[rng.Next(legal.Count)]);
    }

    /// <summary>Two bots at one table; after a match ends they start another.</summary>
    private sealed class Pair(LoadTest run, int number)
    {
        private readonly Bot[] _bots = { new(run, $"bot{number}a"), new(run, $"bot{number}b") };
        private string? _code;
        private bool _over;
        /// <summary>The highest seq either bot was told, of the table in play.</summary>
        private int _acknowledged;

        public async Task Play(CancellationToken stop)
        {
            var rng = new Random(number);
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    foreach (var b in _bots) await b.Connect(stop);
                    if (_code == null || _over)
                    {
                        _code = await _bots[0].Create(stop);
                        _over = false;
                        _acknowledged = 0;
                    }
                    else await _bots[0].Join(_code, stop);
                    await _bots[1].Join(_code, stop);
                    while (!stop.IsCancellationRequested)
                    {
                        var state = _bots[0].State!;
                        int seq = state.Seq;
                        _acknowledged = Math.Max(_acknowledged, seq);
                        if (state.Over) { _over = true; break; }
                        var mover = _bots.First(b => b.Side == state.ToMove);
                        var action = RandomAction(state.Fen, rng);
                        // A quick player's think: 0.1 to 0.4 s.
                        await Task.Delay(ThinkMs.Min + rng.Next(ThinkMs.Max - ThinkMs.Min), stop);
                        var sent = Stopwatch.GetTimestamp();
                        await mover.Send(new JsonObject { ["type"] = "act", ["code"] = _code, ["seq"] = seq, ["action"] = action }, stop);
                        await Task.WhenAll(_bots.Select(b => b.Until(seq + 1, stop)));
                        if (run._measuring) lock (run._trips) run._trips.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                        Interlocked.Increment(ref run._actions);
                    }
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
                catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or InvalidOperationException)
                {
                    // The server went away: back after a pause that grows, as a player's game would.
                    foreach (var b in _bots) b.Drop();
                    try { await Task.Delay(100 + rng.Next(400), stop); } catch (OperationCanceledException) { break; }
                }
            }
            foreach (var b in _bots) await b.Close();
        }

        /// <summary>After the run: 1 when the server has fewer actions of the table in play than the bots were told of.</summary>
        public async Task<long> Lost(CancellationToken stop)
        {
            if (_code == null || _over || _acknowledged == 0) return 0;
            var check = new Bot(run, _bots[0].Name);
            for (int attempt = 0; attempt < 20; attempt++)
            {
                try
                {
                    await check.Connect(stop);
                    await check.Join(_code, stop);
                    int seq = check.State!.Seq;
                    await check.Close();
                    return seq >= _acknowledged ? 0 : _acknowledged - seq;
                }
                catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or InvalidOperationException)
                {
                    check.Drop();
                    await Task.Delay(250, stop);
                }
            }
            return _acknowledged;
        }
    }

    /// <summary>One client: its socket, the newest state it was told and a reader that keeps it current.</summary>
    private sealed class Bot(LoadTest run, string name)
    {
        private ClientWebSocket? _socket;
        private Task? _reading;
        private TaskCompletionSource<JsonObject>? _reply;
        public string Name => name;
        /// <summary>The newest state, only what a bot needs of it: a tree of every message for thousands of bots kept the collector busy.</summary>
        public BotState? State { get; private set; }
        public int Side { get; private set; } = -1;
        private readonly object _gate = new();

        public async Task Connect(CancellationToken stop)
        {
            if (_socket is { State: WebSocketState.Open }) return;
            Drop();
            _socket = new ClientWebSocket();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
            timeout.CancelAfter(TimeSpan.FromSeconds(10));
            await _socket.ConnectAsync(run.ServerUrl, timeout.Token);
            _reading = Read(_socket);
            await Ask(new JsonObject { ["type"] = "hello", ["version"] = OnlineServer.Version, ["name"] = name, ["key"] = name + "-load-test-key-0123456789abcdef" }, "welcome", stop);
        }

        public async Task<string> Create(CancellationToken stop)
        {
            var table = await Ask(new JsonObject { ["type"] = "create" }, "table", stop);
            Side = table["side"]!.GetValue<int>();
            return table["code"]!.GetValue<string>();
        }

        public async Task Join(string code, CancellationToken stop)
        {
            var table = await Ask(new JsonObject { ["type"] = "join", ["code"] = code }, "table", stop);
            Side = table["side"]!.GetValue<int>();
            await Until(0, stop);
        }

        private async Task<JsonObject> Ask(JsonObject message, string answer, CancellationToken stop)
        {
            var reply = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate) _reply = reply;
            await Send(message, stop);
            var m = await reply.Task.WaitAsync(TimeSpan.FromSeconds(10), stop);
            if (m["type"]!.GetValue<string>() != answer) throw new InvalidOperationException($"asked for {answer}, told {m["type"]}");
            return m;
        }

        public Task Send(JsonObject message, CancellationToken stop) =>
            _socket!.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, stop);

        /// <summary>Waits until the newest state has at least the seq (or the match is over).</summary>
        public async Task Until(int seq, CancellationToken stop)
        {
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                Task changed;
                lock (_gate)
                {
                    if (State is { } s && (s.Seq >= seq || s.Over)) return;
                    changed = _changed.Task;
                }
                if (_reading is { IsCompleted: true }) throw new WebSocketException("the connection ended");
                var left = TimeSpan.FromSeconds(10) - deadline.Elapsed;
                if (left <= TimeSpan.Zero) throw new OperationCanceledException("no update in time");
                // Woken by the next state (or the connection's end), not by polling. The wait's timer
                // goes with it: thousands of bots leaving timers of ten seconds behind them at every
                // update kept the collector busy and showed as stalls of the round trips.
                try { await Task.WhenAny(changed, _reading ?? Task.CompletedTask).WaitAsync(left, stop); }
                catch (TimeoutException) { }
                stop.ThrowIfCancellationRequested();
            }
        }

        private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private async Task Read(ClientWebSocket socket)
        {
            var buffer = new byte[16384];
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    int n = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        r = await socket.ReceiveAsync(buffer.AsMemory(n), CancellationToken.None);
                        if (r.MessageType == WebSocketMessageType.Close) return;
                        n += r.Count;
                    } while (!r.EndOfMessage);
                    var span = buffer.AsSpan(0, n);
                    string type = BotState.TypeOf(span);
                    if (type == "state")
                    {
                        var state = BotState.Read(span);
                        TaskCompletionSource woken;
                        lock (_gate)
                        {
                            State = state;
                            woken = _changed;
                            _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                        }
                        woken.TrySetResult();
                        continue;
                    }
                    if (type == "error") Interlocked.Increment(ref run._errors);
                    TaskCompletionSource<JsonObject>? reply = null;
                    if (type is "welcome" or "table" or "error")
                        lock (_gate) (reply, _reply) = (_reply, null);
                    var m = reply != null ? (JsonObject)JsonNode.Parse(span)! : null;
                    if (m != null) reply!.TrySetResult(m);
                }
            }
            catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException) { }
        }

        public void Drop()
        {
            _socket?.Abort();
            _socket?.Dispose();
            _socket = null;
            State = null;
        }

        public async Task Close()
        {
            if (_socket is { State: WebSocketState.Open } s)
                try { await s.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None); } catch (WebSocketException) { }
            Drop();
        }
    }

    private Uri ServerUrl => new(server, "v1");

    /// <summary>What a bot keeps of a state: read straight from the message's bytes.</summary>
    private sealed record BotState(int Seq, int ToMove, string Fen, bool Over)
    {
        public static string TypeOf(ReadOnlySpan<byte> json)
        {
            var r = new System.Text.Json.Utf8JsonReader(json);
            while (r.Read())
                if (r.TokenType == System.Text.Json.JsonTokenType.PropertyName && r.CurrentDepth == 1 && r.ValueTextEquals("type"))
                    return r.Read() && r.TokenType == System.Text.Json.JsonTokenType.String ? r.GetString()! : "";
            return "";
        }

        public static BotState Read(ReadOnlySpan<byte> json)
        {
            int seq = 0, toMove = 0;
            string fen = "";
            bool over = false;
            var r = new System.Text.Json.Utf8JsonReader(json);
            while (r.Read())
            {
                if (r.TokenType != System.Text.Json.JsonTokenType.PropertyName || r.CurrentDepth != 1) continue;
                if (r.ValueTextEquals("seq")) { r.Read(); seq = r.GetInt32(); }
                else if (r.ValueTextEquals("toMove")) { r.Read(); toMove = r.GetInt32(); }
                else if (r.ValueTextEquals("fen")) { r.Read(); fen = r.GetString() ?? ""; }
                else if (r.ValueTextEquals("result")) { r.Read(); over = r.TokenType == System.Text.Json.JsonTokenType.String; }
                else { r.Read(); r.Skip(); }
            }
            return new BotState(seq, toMove, fen, over);
        }
    }
}
