using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>Log lines go to standard error, so standard output stays free for tools.</summary>
public sealed class ConsoleLog : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine($"[banqi] {line}");
}
