using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Banqi.Protocol;

/// <summary>What an engine answered to one `go`: its action text, or how it failed.</summary>
public readonly record struct SeatAnswer(string? Move, string? Failure, long Milliseconds);

/// <summary>An engine at the table: an outside program, or one of our levels in this process.</summary>
public abstract class EngineSeat : IDisposable
{
    public const int HandshakeMs = 15_000;
    /// <summary>No line of the protocol comes near this; an engine that writes a longer one is broken.</summary>
    public const int MaxLineLength = 1 << 16;
    // Bounded: an engine that floods its output waits for the runner, it does not fill the memory.
    protected readonly BlockingCollection<string?> Lines = new(boundedCapacity: 4096);
    public string Name { get; }
    /// <summary>The engine's own name, from its "id name" line.</summary>
    public string? Id { get; private set; }

    protected EngineSeat(string name) => Name = name;

    protected abstract bool Send(string line);
    public abstract void Dispose();

    /// <summary>The handshake and the ready check; false with why when the engine does not answer as the protocol says.</summary>
    public bool Start(IEnumerable<string> options, out string why, int handshakeMs = HandshakeMs)
    {
        why = "";
        if (!Send("banqi")) { why = "it could not be started"; return false; }
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var line = Next(handshakeMs - deadline.ElapsedMilliseconds);
            if (line == null) { why = "it did not answer banqi with banqiok"; return false; }
            if (line.StartsWith("id name ", StringComparison.Ordinal)) Id = line[8..].Trim();
            if (line == "banqiok") break;
        }
        foreach (var option in options) Send(option);
        return Ready(out why, handshakeMs);
    }

    public bool Ready(out string why, int waitMs = HandshakeMs)
    {
        why = "";
        if (!Send("isready")) { why = "it is gone"; return false; }
        var deadline = Stopwatch.StartNew();
        while (Next(waitMs - deadline.ElapsedMilliseconds) is { } line)
            if (line == "readyok") return true;
        why = "it did not answer isready";
        return false;
    }

    public void NewGame() => Send("newgame");

    /// <summary>Sends the position and the go, and waits for "bestmove" until the limit.</summary>
    public SeatAnswer Ask(string position, string go, long limitMs, CancellationToken stop = default)
    {
        var clock = Stopwatch.StartNew();
        if (!Send(position) || !Send(go)) return new SeatAnswer(null, "crashed", 0);
        while (true)
        {
            long left = limitMs - clock.ElapsedMilliseconds;
            if (left <= 0)
            {
                Send("stop");
                return new SeatAnswer(null, "time", clock.ElapsedMilliseconds);
            }
            string? line;
            try
            {
                if (!Lines.TryTake(out line, (int)Math.Min(left, int.MaxValue), stop))
                {
                    Send("stop");
                    return new SeatAnswer(null, "time", clock.ElapsedMilliseconds);
                }
            }
            catch (OperationCanceledException)
            {
                // The run was stopped (Ctrl+C): the match is cut short, nobody loses it.
                Send("stop");
                return new SeatAnswer(null, "stopped", clock.ElapsedMilliseconds);
            }
            if (line == null) return new SeatAnswer(null, "crashed", clock.ElapsedMilliseconds);
            if (!line.StartsWith("bestmove", StringComparison.Ordinal)) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return new SeatAnswer(words.Length > 1 ? words[1] : "", null, clock.ElapsedMilliseconds);
        }
    }

    /// <summary>The next line within the time; null when none came or the engine is gone.</summary>
    private string? Next(long ms)
    {
        if (ms <= 0) return null;
        return Lines.TryTake(out var line, TimeSpan.FromMilliseconds(Math.Min(ms, int.MaxValue))) ? line : null;
    }
}

/// <summary>One of our levels, in this process, spoken to through the same text as any engine.</summary>
public sealed class BuiltinSeat : EngineSeat
{
    private readonly EngineSession _session;
    private bool _gone;

    public BuiltinSeat(string level) : base("builtin:" + level) =>
        _session = new EngineSession(EngineSession.Level(level), line => Lines.Add(line));

    protected override bool Send(string line)
    {
        if (_gone) return false;
        if (!_session.Handle(line)) _gone = true;
        return true;
    }

    public override void Dispose()
    {
        if (!_gone) _session.Handle("quit");
        _gone = true;
    }
}

/// <summary>An outside program on its standard input and output; killed, with its children, when the seat is done with it.</summary>
public sealed class ProcessSeat : EngineSeat
{
    private readonly Process? _process;
    private volatile bool _disposed;

    public ProcessSeat(string name, ProcessStartInfo start) : base(name)
    {
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.StandardOutputEncoding = start.StandardErrorEncoding = new UTF8Encoding(false);
        start.StandardInputEncoding = new UTF8Encoding(false);
        try
        {
            _process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _process = null;
            Lines.Add(null);
            return;
        }
        if (_process == null) { Lines.Add(null); return; }
        var process = _process;
        new Thread(() =>
        {
            try
            {
                string? line;
                while (!_disposed && (line = ReadLine(process.StandardOutput)) != null)
                    while (!Lines.TryAdd(line, 200))
                        if (_disposed) return;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException) { }
            finally { try { Lines.TryAdd(null, 1000); } catch (InvalidOperationException) { } }
        }) { IsBackground = true, Name = "engine " + name }.Start();
        // What it writes to its error stream is its own business; read so that it never blocks.
        new Thread(() =>
        {
            try { while (process.StandardError.ReadLine() != null) { } }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException) { }
        }) { IsBackground = true, Name = "engine errors " + name }.Start();
    }

    /// <summary>One line, or null at the end of the output or at a line too long to be the protocol's (the engine then counts as gone).</summary>
    private static string? ReadLine(StreamReader reader)
    {
        var line = new StringBuilder();
        while (true)
        {
            int c = reader.Read();
            if (c < 0) return line.Length > 0 ? line.ToString() : null;
            if (c == '\n') return line.ToString().TrimEnd('\r');
            if (line.Length >= MaxLineLength) return null;
            line.Append((char)c);
        }
    }

    protected override bool Send(string line)
    {
        if (_process == null || _process.HasExited) return false;
        try
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            return false;
        }
    }

    public override void Dispose()
    {
        _disposed = true;
        if (_process == null) return;
        try
        {
            if (!_process.HasExited)
            {
                Send("quit");
                if (!_process.WaitForExit(500)) _process.Kill(entireProcessTree: true);
                _process.WaitForExit(2000);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        _process.Dispose();
    }

    /// <summary>Splits a command line into the program and its arguments: spaces part words, quotes group them.</summary>
    public static List<string> Words(string command)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in command)
        {
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
                continue;
            }
            word.Append(c);
            any = true;
        }
        if (any) words.Add(word.ToString());
        return words;
    }
}
