using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Banqi.Server;

/// <summary>
/// The WebSocket protocol (RFC 6455) spoken straight on a Kestrel connection's pipes: the opening
/// handshake, then frames. The server keeps thousands of connections waiting for their next
/// message; read through HTTP's upgraded stream, every message cost a chain of half a dozen
/// objects that lived until it came, and those chains were what the collector spent its pauses
/// on. Here a connection waits on its pipe alone, and a message is parsed from the bytes the pipe
/// already holds.
/// </summary>
public sealed class FrameSocket
{
    public enum Kind { Text, Binary, Ping, Close, TooBig, Broken }

    private const byte Continuation = 0x0, TextFrame = 0x1, BinaryFrame = 0x2, CloseFrame = 0x8, PingFrame = 0x9, PongFrame = 0xA;
    /// <summary>An opening request longer than this is refused: a real one is a few hundred bytes.</summary>
    public const int MaxHandshakeBytes = 8192;
    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();

    /// <summary>Messages that may wait for a reader that does not read; past this the connection is cut.</summary>
    public const int MaxWaiting = 256;
    private readonly ConnectionContext _connection;
    private readonly PipeReader _input;
    private readonly PipeWriter _output;
    private readonly object _write = new();
    private readonly Queue<(byte Op, byte[] Payload)> _pending = new();
    private bool _flushing, _closed;
    private Task _flushed = Task.CompletedTask;
    // The message being put together from its frames: its kind, and how much of it has come.
    private byte _assembling;
    private int _length;
    private readonly byte[] _control = new byte[125];

    private FrameSocket(ConnectionContext connection)
    {
        _connection = connection;
        _input = connection.Transport.Input;
        _output = connection.Transport.Output;
    }

    public PipeReader Input => _input;

    /// <summary>True until a close frame has gone out or the other side has gone.</summary>
    public bool Open
    {
        get { lock (_write) return !_closed; }
    }

    /// <summary>
    /// Reads the opening request and answers it: the socket when it asks for a WebSocket at the
    /// path, null when it was refused with an HTTP error (or the peer went away first).
    /// </summary>
    public static async Task<FrameSocket?> AcceptAsync(ConnectionContext connection, string path, CancellationToken cancel)
    {
        var input = connection.Transport.Input;
        string head;
        while (true)
        {
            var result = await input.ReadAsync(cancel);
            var reader = new SequenceReader<byte>(result.Buffer);
            if (reader.TryReadTo(out ReadOnlySequence<byte> found, EndOfHead, advancePastDelimiter: true))
            {
                if (found.Length > MaxHandshakeBytes) { input.AdvanceTo(result.Buffer.End); await Reply(connection, "431 Request Header Fields Too Large"); return null; }
                head = Encoding.Latin1.GetString(found);
                input.AdvanceTo(reader.Position);
                break;
            }
            if (result.Buffer.Length > MaxHandshakeBytes) { input.AdvanceTo(result.Buffer.End); await Reply(connection, "431 Request Header Fields Too Large"); return null; }
            if (result.IsCompleted || result.IsCanceled) { input.AdvanceTo(result.Buffer.End); return null; }
            input.AdvanceTo(result.Buffer.Start, result.Buffer.End);
        }
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        if (request.Length != 3 || !request[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) { await Reply(connection, "400 Bad Request"); return null; }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) { await Reply(connection, "400 Bad Request"); return null; }
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var before) ? before + ", " + value : value;
        }
        string target = request[1];
        int query = target.IndexOf('?');
        string asked = query >= 0 ? target[..query] : target;
        if (asked != path && !asked.StartsWith(path + "/", StringComparison.Ordinal)) { await Reply(connection, "404 Not Found"); return null; }
        bool upgrade = request[0] == "GET" && request[2] == "HTTP/1.1"
            && Has(headers, "Upgrade", "websocket") && Has(headers, "Connection", "upgrade");
        if (!upgrade) { await Reply(connection, "400 Bad Request"); return null; }
        if (!headers.TryGetValue("Sec-WebSocket-Version", out var version) || version != "13")
        {
            await Reply(connection, "426 Upgrade Required", "Sec-WebSocket-Version: 13\r\n");
            return null;
        }
        if (!headers.TryGetValue("Sec-WebSocket-Key", out var key) || !IsKey(key)) { await Reply(connection, "400 Bad Request"); return null; }
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await connection.Transport.Output.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), cancel);
        return new FrameSocket(connection);
    }

    private static bool Has(Dictionary<string, string> headers, string name, string token) =>
        headers.TryGetValue(name, out var value) && value.Split(',').Any(t => t.Trim().Equals(token, StringComparison.OrdinalIgnoreCase));

    private static bool IsKey(string key)
    {
        Span<byte> bytes = stackalloc byte[24];
        return Convert.TryFromBase64String(key, bytes, out int n) && n == 16;
    }

    private static async Task Reply(ConnectionContext connection, string status, string extra = "")
    {
        try
        {
            await connection.Transport.Output.WriteAsync(Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n{extra}\r\n"));
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or OperationCanceledException) { }
    }

    /// <summary>
    /// Takes the next whole message out of what has been read, its payload unmasked into the
    /// buffer: false when more bytes are needed. Pings are answered here. A message longer than
    /// the buffer is <see cref="Kind.TooBig"/> as soon as its length is known; a frame that breaks
    /// the protocol is <see cref="Kind.Broken"/>.
    /// </summary>
    public bool TryRead(ref ReadOnlySequence<byte> data, byte[] into, out Kind kind, out int length)
    {
        kind = Kind.Broken;
        length = 0;
        Span<byte> head = stackalloc byte[14];
        Span<byte> mask = stackalloc byte[4];
        while (true)
        {
            int have = (int)Math.Min(data.Length, head.Length);
            if (have < 2) return false;
            data.Slice(0, have).CopyTo(head);
            bool fin = (head[0] & 0x80) != 0, masked = (head[1] & 0x80) != 0;
            byte op = (byte)(head[0] & 0x0F);
            if ((head[0] & 0x70) != 0 || !masked) return true;
            long size = head[1] & 0x7F;
            int at = 2;
            if (size == 126)
            {
                if (have < 4) return false;
                size = BinaryPrimitives.ReadUInt16BigEndian(head[2..]);
                at = 4;
            }
            else if (size == 127)
            {
                if (have < 10) return false;
                ulong big = BinaryPrimitives.ReadUInt64BigEndian(head[2..]);
                if (big > long.MaxValue) return true;
                size = (long)big;
                at = 10;
            }
            bool control = op >= 0x8;
            if (control && (!fin || size > 125)) return true;
            if (op is > BinaryFrame and < CloseFrame or > PongFrame) return true;
            if (op == Continuation && _assembling == 0) return true;
            if (op is TextFrame or BinaryFrame && _assembling != 0) return true;
            if (!control && _length + size > into.Length)
            {
                kind = Kind.TooBig;
                return true;
            }
            if (have < at + 4) return false;
            if (data.Length < at + 4 + size) return false;
            head.Slice(at, 4).CopyTo(mask);
            var payload = data.Slice(at + 4, size);
            Span<byte> target = control ? _control.AsSpan(0, (int)size) : into.AsSpan(_length, (int)size);
            payload.CopyTo(target);
            for (int i = 0; i < target.Length; i++) target[i] ^= mask[i & 3];
            data = data.Slice(at + 4 + size);
            switch (op)
            {
                case PingFrame:
                    // Answered here, and told to the caller, which counts it with the messages.
                    Send(PongFrame, target);
                    kind = Kind.Ping;
                    return true;
                case PongFrame:
                    continue;
                case CloseFrame:
                    kind = Kind.Close;
                    length = target.Length;
                    return true;
            }
            if (op != Continuation) _assembling = op;
            _length += (int)size;
            if (!fin) continue;
            kind = _assembling == TextFrame ? Kind.Text : Kind.Binary;
            length = _length;
            (_assembling, _length) = (0, 0);
            return true;
        }
    }

    public void SendText(ReadOnlySpan<byte> payload) => Send(TextFrame, payload);

    public void Ping() => Send(PingFrame, []);

    /// <summary>Sends a close frame with its status and reason, then nothing more; done when it has been written out.</summary>
    public Task CloseAsync(int status, string reason)
    {
        var payload = new byte[2 + Encoding.UTF8.GetByteCount(reason)];
        BinaryPrimitives.WriteUInt16BigEndian(payload, (ushort)status);
        Encoding.UTF8.GetBytes(reason, payload.AsSpan(2));
        Send(CloseFrame, payload);
        lock (_write)
        {
            _closed = true;
            return _flushed;
        }
    }

    /// <summary>The status code of the close frame just read (1005 when it gave none).</summary>
    public int CloseStatus(int length) => length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(_control) : 1005;

    /// <summary>
    /// Writes a frame, in order with the others: straight into the connection's pipe, or after the
    /// ones that wait while the pipe is full (a slow reader).
    /// </summary>
    private void Send(byte op, ReadOnlySpan<byte> payload)
    {
        lock (_write)
        {
            if (_closed) return;
            if (_flushing)
            {
                if (_pending.Count >= MaxWaiting)
                {
                    // A peer that reads nothing would have the server keep everything for it.
                    _closed = true;
                    _pending.Clear();
                    _connection.Abort(new ConnectionAbortedException("the peer does not read"));
                    return;
                }
                // Only a message that must wait gets bytes of its own.
                _pending.Enqueue((op, payload.ToArray()));
                return;
            }
            try
            {
                Write(op, payload);
                var flush = _output.FlushAsync();
                if (flush.IsCompletedSuccessfully)
                {
                    if (flush.Result.IsCompleted) _closed = true;
                    return;
                }
                _flushing = true;
                _flushed = Flushing(flush);
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or OperationCanceledException)
            {
                _closed = true;
            }
        }
    }

    private async Task Flushing(ValueTask<FlushResult> flush)
    {
        while (true)
        {
            bool gone;
            try { gone = (await flush).IsCompleted; }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or OperationCanceledException) { gone = true; }
            lock (_write)
            {
                if (gone)
                {
                    (_closed, _flushing) = (true, false);
                    _pending.Clear();
                    return;
                }
                if (_pending.Count == 0)
                {
                    _flushing = false;
                    return;
                }
                try
                {
                    while (_pending.TryDequeue(out var next)) Write(next.Op, next.Payload);
                    flush = _output.FlushAsync();
                }
                catch (Exception ex) when (ex is InvalidOperationException or IOException or OperationCanceledException)
                {
                    (_closed, _flushing) = (true, false);
                    _pending.Clear();
                    return;
                }
            }
        }
    }

    private void Write(byte op, ReadOnlySpan<byte> payload)
    {
        int headLength = payload.Length < 126 ? 2 : payload.Length <= ushort.MaxValue ? 4 : 10;
        var span = _output.GetSpan(headLength + payload.Length);
        span[0] = (byte)(0x80 | op);
        if (headLength == 2) span[1] = (byte)payload.Length;
        else if (headLength == 4) { span[1] = 126; BinaryPrimitives.WriteUInt16BigEndian(span[2..], (ushort)payload.Length); }
        else { span[1] = 127; BinaryPrimitives.WriteUInt64BigEndian(span[2..], (ulong)payload.Length); }
        payload.CopyTo(span[headLength..]);
        _output.Advance(headLength + payload.Length);
    }

    /// <summary>Nothing more is sent; the connection's pipes are given back to Kestrel.</summary>
    public async Task EndAsync()
    {
        Task flushed;
        lock (_write)
        {
            _closed = true;
            flushed = _flushed;
        }
        try { await flushed.WaitAsync(TimeSpan.FromSeconds(5)); } catch (TimeoutException) { }
        lock (_write) _pending.Clear();
        await _input.CompleteAsync();
        await _output.CompleteAsync();
    }
}
