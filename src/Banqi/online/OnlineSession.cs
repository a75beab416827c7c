using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Banqi.Online;

/// <summary>How the connection to the game server stands.</summary>
public enum OnlineLink
{
    Connecting,
    Open,
    /// <summary>The connection dropped; the session tries again by itself, waiting longer each time.</summary>
    Retrying,
    /// <summary>Closed for good: by the player, or by a refusal that another try would only repeat.</summary>
    Closed,
}

/// <summary>
/// One player's connection to a game server (see docs/ONLINE-PROTOCOL.md). A worker connects,
/// says hello and takes the player back to their table; what the server sends waits in an inbox
/// that the game reads on its frames, so a slow network never holds a frame. A dropped connection
/// is tried again with a growing wait, and the table is joined again on the way in.
/// </summary>
public sealed class OnlineSession : IDisposable
{
    public const int ProtocolVersion = 1;
    /// <summary>Waits between tries after a drop, in seconds; the last repeats.</summary>
    public static readonly double[] Backoff = { 0.25, 0.5, 1, 2, 4, 8 };

    private readonly ConcurrentQueue<JsonObject> _inbox = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private ClientWebSocket? _socket;
    private Task? _worker;
    private string? _table;

    public OnlineSession(Uri address, string name, string key)
    {
        Address = address;
        Name = name;
        _key = key;
    }

    private readonly string _key;
    public Uri Address { get; }
    public string Name { get; }
    public OnlineLink Link { get; private set; } = OnlineLink.Connecting;
    /// <summary>Why the last try failed, for the one line that tells the player; null while all is well.</summary>
    public string? Trouble { get; private set; }
    /// <summary>Rises with every connection made: a state told after a new connection may need an action sent again.</summary>
    public int Epoch { get; private set; }
    /// <summary>Tries in a row that failed since the last connection was made.</summary>
    public int FailedTries { get; private set; }
    /// <summary>The player's number on the server, once welcomed.</summary>
    public long? Player { get; private set; }

    /// <summary>The table the player sits at; joined again after every reconnect.</summary>
    public string? Table
    {
        get { lock (_gate) return _table; }
        set { lock (_gate) _table = value; }
    }

    /// <summary>
    /// The address of a server the game may speak to: <c>wss://</c> anywhere (its certificate
    /// checked), plain <c>ws://</c> only on this computer or the local network, where nobody on
    /// the way can read along. A bare "host:port" is taken as <c>ws://</c>. The path defaults to /v1.
    /// </summary>
    public static bool TryAddress(string? text, out Uri address, out string why)
    {
        address = null!;
        text = text?.Trim() ?? "";
        if (text.Length == 0 || text.Length > 200) { why = "Online Bad Address"; return false; }
        if (!text.Contains("://", StringComparison.Ordinal)) text = "ws://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss") || uri.Host.Length == 0)
        {
            why = "Online Bad Address";
            return false;
        }
        if (uri.Scheme == "ws" && !IsLocal(uri.Host)) { why = "Online Needs Secure"; return false; }
        if (uri.AbsolutePath is "" or "/") uri = new UriBuilder(uri) { Path = "/v1" }.Uri;
        address = uri;
        why = "";
        return true;
    }

    /// <summary>This computer or a private network: loopback, 10/8, 172.16/12, 192.168/16, link-local, IPv6 unique-local, or a .local name.</summary>
    public static bool IsLocal(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".local", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(host.Trim('[', ']'), out var ip)) return false;
        if (IPAddress.IsLoopback(ip)) return true;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        {
            var b = ip.GetAddressBytes();
            return b[0] == 10 || b[0] == 172 && b[1] >= 16 && b[1] < 32 || b[0] == 192 && b[1] == 168 || b[0] == 169 && b[1] == 254;
        }
        return ip.IsIPv6LinkLocal || ip.IsIPv6UniqueLocal;
    }

    /// <summary>Starts the worker that connects and keeps the connection.</summary>
    public void Start() => _worker ??= Task.Run(() => Keep(_stop.Token));

    /// <summary>The next message of the server, in order; false when none waits.</summary>
    public bool TryReceive(out JsonObject message) => _inbox.TryDequeue(out message!);

    /// <summary>Blocks until a message waits or the time is up (for a host whose frames must not run ahead of the network).</summary>
    public bool WaitForMessage(TimeSpan timeout)
    {
        if (!_inbox.IsEmpty) return true;
        return _arrived.Wait(timeout) || !_inbox.IsEmpty;
    }

    /// <summary>
    /// Sends a message, in order after those before it, without waiting on the network; false when
    /// the connection is down (the caller sends it again once it is back).
    /// </summary>
    public bool Send(JsonObject message)
    {
        ClientWebSocket? socket;
        lock (_gate) socket = _socket;
        if (socket == null || socket.State != WebSocketState.Open || Link != OnlineLink.Open) return false;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        lock (_gate)
            _sending = _sending.ContinueWith(async _ =>
            {
                await _sendLock.WaitAsync();
                try { if (socket.State == WebSocketState.Open) await socket.SendAsync(bytes, WebSocketMessageType.Text, true, _stop.Token); }
                catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException) { }
                finally { _sendLock.Release(); }
            }, TaskScheduler.Default).Unwrap();
        return true;
    }

    private Task _sending = Task.CompletedTask;

    private async Task Keep(CancellationToken stop)
    {
        int tries = 0;
        while (!stop.IsCancellationRequested)
        {
            using var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
            try
            {
                Link = tries == 0 ? OnlineLink.Connecting : OnlineLink.Retrying;
                using (var connecting = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    connecting.CancelAfter(TimeSpan.FromSeconds(8));
                    await socket.ConnectAsync(Address, connecting.Token);
                }
                lock (_gate) _socket = socket;
                await SendNow(socket, new JsonObject { ["type"] = "hello", ["version"] = ProtocolVersion, ["name"] = Name, ["key"] = _key }, stop);
                var welcome = await ReadOne(socket, stop);
                if (welcome == null) throw new WebSocketException("closed before the welcome");
                if (Type(welcome) == "error")
                {
                    // A name or a version the server refuses is refused again on every try.
                    Trouble = welcome["code"]?.GetValue<string>() ?? "error";
                    Deliver(welcome);
                    Link = OnlineLink.Closed;
                    return;
                }
                Player = welcome["player"] is JsonValue p && p.TryGetValue(out long id) ? id : null;
                if (Table is { } code)
                    await SendNow(socket, new JsonObject { ["type"] = "join", ["code"] = code }, stop);
                Epoch++;
                tries = 0;
                FailedTries = 0;
                Trouble = null;
                Link = OnlineLink.Open;
                Deliver(welcome);
                while (await ReadOne(socket, stop) is { } message) Deliver(message);
                Trouble = "closed";
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or HttpRequestException or JsonException)
            {
                Trouble = ex is OperationCanceledException ? "no answer" : ex.Message;
            }
            finally
            {
                lock (_gate) if (_socket == socket) _socket = null;
            }
            if (stop.IsCancellationRequested) break;
            Link = OnlineLink.Retrying;
            FailedTries = tries + 1;
            double wait = Backoff[Math.Min(tries++, Backoff.Length - 1)];
            try { await Task.Delay(TimeSpan.FromSeconds(wait * (0.8 + 0.4 * Random.Shared.NextDouble())), stop); }
            catch (OperationCanceledException) { break; }
        }
        Link = OnlineLink.Closed;
    }

    private void Deliver(JsonObject message)
    {
        _inbox.Enqueue(message);
        _arrived.Release();
        Arrived?.Invoke();
    }

    /// <summary>Called on the worker when a message has come: a window asleep is woken to read it.</summary>
    public Action? Arrived { get; set; }

    private async Task SendNow(ClientWebSocket socket, JsonObject message, CancellationToken stop)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sendLock.WaitAsync(stop);
        try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop); }
        finally { _sendLock.Release(); }
    }

    private readonly SemaphoreSlim _sendLock = new(1, 1);

    /// <summary>One whole text message as a JSON object; null when the server closed. A message that is no object is skipped.</summary>
    private static async Task<JsonObject?> ReadOne(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[8192];
        using var text = new MemoryStream();
        while (true)
        {
            var got = await socket.ReceiveAsync(buffer, stop);
            if (got.MessageType == WebSocketMessageType.Close) return null;
            text.Write(buffer, 0, got.Count);
            // A server says little at a time; anything far larger is no message of this protocol.
            if (text.Length > 1 << 20) throw new WebSocketException("message too big");
            if (!got.EndOfMessage) continue;
            if (JsonNode.Parse(text.ToArray()) is JsonObject o) return o;
            text.SetLength(0);
        }
    }

    public static string? Type(JsonObject message) => message["type"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public void Dispose()
    {
        _stop.Cancel();
        ClientWebSocket? socket;
        lock (_gate) socket = _socket;
        try { socket?.Abort(); } catch (ObjectDisposedException) { }
        try { _worker?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        Link = OnlineLink.Closed;
    }
}
