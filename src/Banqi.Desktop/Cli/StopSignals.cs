using System.Runtime.InteropServices;

namespace Banqi.Desktop.Cli;

/// <summary>Ctrl+C and SIGTERM ask the run to stop at the next frame; a second Ctrl+C ends the process at once.</summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private PosixSignal _signal;

    public StopSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public CancellationToken Token => _stop.Token;
    public string Name => _signal == PosixSignal.SIGTERM ? "SIGTERM" : "Ctrl+C";
    /// <summary>128 + the signal's number, as a shell reports a process that a signal ended.</summary>
    public int ExitCode => _signal == PosixSignal.SIGTERM ? 143 : 130;

    private void OnSignal(PosixSignalContext context)
    {
        if (_stop.IsCancellationRequested) return;
        context.Cancel = true;
        _signal = context.Signal;
        _stop.Cancel();
    }

    /// <summary>Stops the run as SIGTERM would, for a stop that comes another way (a worker's parent).</summary>
    public void Request()
    {
        if (_stop.IsCancellationRequested) return;
        _signal = PosixSignal.SIGTERM;
        try { _stop.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        _stop.Dispose();
    }
}
