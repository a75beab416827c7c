using System.Runtime.InteropServices;

namespace Banqi.Desktop.Platform;

/// <summary>
/// The C library's allocator, where the window's memory lives: the software renderer's textures
/// and buffers, the images a texture is made from. Linux with glibc only; elsewhere, or with
/// another C library, every call does nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8;

    /// <summary>
    /// Limits the allocator to this many arenas. Every thread that allocates otherwise gets one of
    /// its own, and the renderer starts a thread per core, each keeping its arena's pages.
    /// </summary>
    public static void LimitArenas(int arenas)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(ArenaMax, arenas); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Gives the pages of freed memory back to the system (images whose textures are made, targets unloaded).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
