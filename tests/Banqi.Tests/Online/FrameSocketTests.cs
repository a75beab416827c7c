/*
 * Talks to a real OnlineServer over TCP, mostly with handwritten bytes, so that each bit of a
 * request or frame is under the test's control. xUnit makes a new instance for each test case, so
 * each one gets its own server, port and data directory. The raw tests connect, send Request, take
 * the reply's head with ReadHead and only then exchange frames. The fragment test uses
 * ClientWebSocket instead, and the address test calls OnlineServer.Endpoints directly.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Banqi.Server;

namespace Banqi.Tests.Online;

/// <summary>
/// The server's own WebSocket layer against raw bytes on loopback: the opening handshake, the
/// frames a browser or ClientWebSocket may send (fragments, pings, binary), and the ones that
/// break the protocol, which close that connection and nothing else.
/// </summary>
public sealed class FrameSocketTests : IAsyncLifetime
{
    /// <summary>
    /// The random part of the name keeps the stores of tests that run at the same time apart.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "banqi-frames-" + Guid.NewGuid().ToString("N"));
    private OnlineServer _server = null!;
    /// <summary>
    /// The server is started on port 0, which lets the system choose a free port, so the real one
    /// has to be read from the server's own address.
    /// </summary>
    private int Port => new Uri(_server.Urls[0]).Port;

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync("http://127.0.0.1:0", _data);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the server is gone, and
        // Windows does not delete an open file. The pools are emptied first; a directory that
        // still can't be removed doesn't fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The Accept value asserted in the handshake test is computed from this key, so the two have
    /// to change together.
    /// </summary>
    private const string Key = "dGhlIHNhbXBsZSBub25jZQ==";

    /// <summary>
    /// The defaults make a valid upgrade request, and each refused case changes one argument. The
    /// empty line at the end matters: it marks the head as complete.
    /// </summary>
    private static string Request(string path = "/v1", string version = "13", string key = Key, string upgrade = "websocket") =>
        $"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: {upgrade}\r\nConnection: keep-alive, Upgrade\r\n" +
        $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: {version}\r\n\r\n";

    [Theory]
    [InlineData("/v1", "13", Key, "websocket", "HTTP/1.1 101 Switching Protocols")]
    [InlineData("/elsewhere", "13", Key, "websocket", "HTTP/1.1 404 Not Found")]
    [InlineData("/v1", "8", Key, "websocket", "HTTP/1.1 426 Upgrade Required")]
    [InlineData("/v1", "13", "short", "websocket", "HTTP/1.1 400 Bad Request")]
    [InlineData("/v1", "13", Key, "h2c", "HTTP/1.1 400 Bad Request")]
    public async Task The_opening_handshake_is_answered_as_the_protocol_says(string path, string version, string key, string upgrade, string status)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Request(path, version, key, upgrade)));
        string head = await ReadHead(stream);
        Assert.StartsWith(status, head);
        // The accept key of the protocol's own example.
        if (status.Contains("101")) Assert.Contains("Sec-WebSocket-Accept: s3pPLMBiTxaQ9kYGzzhZRbK+xOo=", head);
    }

    [Fact]
    public async Task A_request_head_too_long_is_refused()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Port);
        var stream = tcp.GetStream();
        // No empty line ends this head, so the server can't wait for its end: it has to answer 431
        // from the length alone.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /v1 HTTP/1.1\r\nX-Pad: " + new string('x', FrameSocket.MaxHandshakeBytes + 10)));
        Assert.StartsWith("HTTP/1.1 431", await ReadHead(stream));
    }

    /// <summary>
    /// In the first byte 0x80 marks the final fragment, 0x40 is a reserved bit and the low four
    /// bits are the opcode: 0xC1 is final, reserved bit, text. In the second byte 0x80 says that a
    /// mask follows, with the length in the rest, so 0x80 and four mask bytes make an empty masked
    /// frame. Only the first row lacks the mask.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x81, 0x02, (byte)'{', (byte)'}' })]          // a client frame without a mask
    [InlineData(new byte[] { 0xC1, 0x80, 1, 2, 3, 4 })]                     // a reserved bit set
    [InlineData(new byte[] { 0x83, 0x80, 1, 2, 3, 4 })]                     // an opcode that does not exist
    [InlineData(new byte[] { 0x80, 0x80, 1, 2, 3, 4 })]                     // a continuation of nothing
    [InlineData(new byte[] { 0x09, 0x80, 1, 2, 3, 4 })]                     // a ping in fragments
    public async Task A_frame_that_breaks_the_protocol_closes_that_connection_and_others_go_on(byte[] frame)
    {
        await using var other = await OnlineClient.Connect(_server, "Kai");
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Request()));
        // The handshake reply has to be read away first, or its bytes would be taken for the close
        // frame below.
        await ReadHead(stream);
        await stream.WriteAsync(frame);
        // A close frame with status 1002, then the end of the connection.
        var head = new byte[2];
        await stream.ReadExactlyAsync(head);
        // 0x88 is the final bit with opcode 8, close. Server frames carry no mask, so the second
        // byte is the plain payload length.
        Assert.Equal(0x88, head[0]);
        var payload = new byte[head[1]];
        await stream.ReadExactlyAsync(payload);
        // The status is sent high byte first: 0x03 and 0xEA give 3 * 256 + 234 = 1002.
        Assert.Equal(1002, payload[0] << 8 | payload[1]);
        using var wait = new CancellationTokenSource(5000);
        // A read of 0 bytes means the server has ended the stream; if it kept the connection open,
        // the token would end the wait after five seconds.
        Assert.Equal(0, await stream.ReadAsync(new byte[16], wait.Token));
        await other.Send(new JsonObject { ["type"] = "create" });
        Assert.Equal("table", (await other.Next())["type"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_message_in_fragments_with_a_ping_between_is_one_message_and_binary_is_refused()
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{Port}/v1"), CancellationToken.None);
        string hello = new JsonObject { ["type"] = "hello", ["version"] = 1, ["name"] = "Lu", ["key"] = new string('k', 40) }.ToJsonString();
        var bytes = Encoding.UTF8.GetBytes(hello);
        // The two false flags leave the message unfinished, and only the third send ends it. No
        // piece is valid JSON alone, so a welcome proves that the server joined them.
        await socket.SendAsync(bytes.AsMemory(0, 10), WebSocketMessageType.Text, false, CancellationToken.None);
        await socket.SendAsync(bytes.AsMemory(10, 10), WebSocketMessageType.Text, false, CancellationToken.None);
        await socket.SendAsync(bytes.AsMemory(20), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.Equal("welcome", (await Receive(socket))["type"]!.GetValue<string>());
        // The bytes are those of the accepted hello, now sent as binary. The reply is an error
        // message, and the connection stays open for the normal close below.
        await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal("bad-json", (await Receive(socket))["code"]!.GetValue<string>());
        // CloseAsync also waits for the other side's close frame, which is where CloseStatus comes
        // from.
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, socket.CloseStatus);
    }

    [Fact]
    public async Task A_ping_is_answered_with_its_payload()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Request()));
        await ReadHead(stream);
        byte[] mask = { 9, 8, 7, 6 }, payload = "hi!"u8.ToArray();
        // A client has to mask its payload: byte i is XORed with mask[i % 4], so 'h' (0x68) with 9
        // goes out as 0x61. The header is 0x89, a final ping, then 0x80 | 3 = 0x83, masked with
        // three bytes.
        var frame = new byte[] { 0x89, (byte)(0x80 | payload.Length) }.Concat(mask).Concat(payload.Select((b, i) => (byte)(b ^ mask[i % 4]))).ToArray();
        await stream.WriteAsync(frame);
        var pong = new byte[2 + payload.Length];
        await stream.ReadExactlyAsync(pong);
        // The pong comes back unmasked: 0x8A, the length 3 and the three plain bytes, five in all.
        // Equal bytes show that the server removed the mask before echoing.
        Assert.Equal(new byte[] { 0x8A, (byte)payload.Length }.Concat(payload), pong);
    }

    /// <summary>
    /// A missing port becomes the scheme's own, 443 for https, and both * and + become the IPv6 any
    /// address. Host names other than localhost, other schemes, ports above 65535 and a list with
    /// no entry are refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:7420", "False 127.0.0.1 7420")]
    [InlineData("https://0.0.0.0:7443/", "True 0.0.0.0 7443")]
    [InlineData("http://[::1]:0", "False ::1 0")]
    [InlineData("http://localhost:7420", "False localhost 7420")]
    [InlineData("http://*:80;https://+:443", "False :: 80|True :: 443")]
    [InlineData("https://10.0.0.5", "True 10.0.0.5 443")]
    [InlineData("http://play.example.org:7420", null)]
    [InlineData("ftp://127.0.0.1:21", null)]
    [InlineData("http://127.0.0.1:99999", null)]
    [InlineData(";", null)]
    public void Addresses_to_listen_on_are_read_or_refused(string urls, string? expected)
    {
        if (expected == null)
        {
            Assert.Throws<ArgumentException>(() => OnlineServer.Endpoints(urls));
            return;
        }
        // Localhost comes back without an address, so the null is spelled out to make it visible
        // in the expected text.
        var found = OnlineServer.Endpoints(urls).Select(e => $"{e.Https} {e.Address?.ToString() ?? "localhost"} {e.Port}");
        Assert.Equal(expected, string.Join("|", found));
    }

    /// <summary>
    /// Reads one byte at a time and stops right after the empty line, so that frame bytes following
    /// the head stay in the stream for the caller. It also stops when the connection ends,
    /// returning what has arrived, and throws when five seconds run out.
    /// </summary>
    private static async Task<string> ReadHead(NetworkStream stream)
    {
        using var wait = new CancellationTokenSource(5000);
        var head = new List<byte>();
        var one = new byte[1];
        while (!Encoding.ASCII.GetString(head.ToArray()).EndsWith("\r\n\r\n") && await stream.ReadAsync(one, wait.Token) == 1) head.Add(one[0]);
        return Encoding.ASCII.GetString(head.ToArray());
    }

    /// <summary>
    /// Makes a single receive call and parses what it returned, so it suits only replies that
    /// arrive whole within 8192 bytes.
    /// </summary>
    private static async Task<JsonObject> Receive(ClientWebSocket socket)
    {
        using var wait = new CancellationTokenSource(5000);
        var buffer = new byte[8192];
        var r = await socket.ReceiveAsync(buffer, wait.Token);
        return (JsonObject)JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, r.Count))!;
    }
}
