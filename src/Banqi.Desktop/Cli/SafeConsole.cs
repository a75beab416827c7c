using System.Text;

namespace Banqi.Desktop.Cli;

/// <summary>
/// Standard output and error that never end the program: closed (2>&-), full (/dev/full) or on a
/// full disk, a write is dropped and remembered. Logging goes on regardless; a command whose only
/// output is its result asks <see cref="OutputFailed"/> and exits 1 when the result was lost.
/// </summary>
public static class SafeConsole
{
    private static Guarded? _out, _error;

    public static bool OutputFailed => _out?.Failed ?? false;

    /// <summary>Puts the guard in front of both streams; once, at start.</summary>
    public static void Install()
    {
        if (_out != null) return;
        _out = new Guarded(Console.Out);
        _error = new Guarded(Console.Error);
        Console.SetOut(_out);
        Console.SetError(_error);
    }

    /// <summary>Writes through to the stream while it takes them; after the first failure, nothing more is tried.</summary>
    private sealed class Guarded(TextWriter inner) : TextWriter
    {
        private readonly object _gate = new();
        public bool Failed { get; private set; }
        public override Encoding Encoding => inner.Encoding;

        private void Try(Action<TextWriter> write)
        {
            lock (_gate)
            {
                if (Failed) return;
                try { write(inner); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
                {
                    Failed = true;
                }
            }
        }

        public override void Write(char value) => Try(w => w.Write(value));
        public override void Write(string? value) => Try(w => w.Write(value));
        public override void Write(char[] buffer, int index, int count) => Try(w => w.Write(buffer, index, count));
        public override void WriteLine(string? value) => Try(w => w.WriteLine(value));
        public override void WriteLine() => Try(w => w.WriteLine());
        public override void Flush() => Try(w => w.Flush());
    }
}
