using System.Diagnostics;

namespace Banqi.Desktop.Diagnostics;

/// <summary>
/// With BANQI_STARTUP_LOG set, writes how long each step of the start took, in milliseconds
/// since the process began, to standard error; without it, does nothing. For finding where the
/// time to the first frame goes.
/// </summary>
public static class StartupLog
{
    private static readonly bool On = Environment.GetEnvironmentVariable("BANQI_STARTUP_LOG") is { Length: > 0 };
    private static readonly long Origin = On ? ProcessStart() : 0;
    // Per thread: steps done on a worker beside the window's opening count from the process's start on their own.
    [ThreadStatic] private static long _last;

    public static void Mark(string step)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        long last = _last == 0 ? Origin : _last;
        Console.Error.WriteLine($"[startup] {Ms(now - Origin),7:0.0} ms  +{Ms(now - last),6:0.0}  {step}");
        _last = now;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // The process's start in stopwatch ticks, so the runtime's own start counts too.
    private static long ProcessStart()
    {
        var age = DateTime.Now - Process.GetCurrentProcess().StartTime;
        return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
    }
}
