namespace Banqi.Desktop.Rendering;

/// <summary>
/// Developer tool: counts the bytes the window's thread allocates over whole frames (engine step
/// and drawing) and reports them every few hundred frames, so that garbage made per frame shows up
/// long before it turns into collection pauses.
/// </summary>
public sealed class FrameAllocationMeter(Action<string> log, int framesPerReport = 300)
{
    private long _start, _total;
    private int _frames;

    public void BeginFrame() => _start = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame()
    {
        _total += GC.GetAllocatedBytesForCurrentThread() - _start;
        if (++_frames < framesPerReport) return;
        log($"Frame allocations: {_total} bytes over {_frames} frames");
        _total = 0;
        _frames = 0;
    }
}
