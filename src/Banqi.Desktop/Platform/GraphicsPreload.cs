using System.Runtime.InteropServices;
using Banqi.Desktop.Cli;

namespace Banqi.Desktop.Platform;

/// <summary>
/// While the command line is read, a worker asks the X server whether a window can open and then
/// loads the system's OpenGL libraries. With Mesa the driver brings LLVM along: some 30 ms of
/// loading and linking that the window's opening would otherwise wait for. The loading is a
/// warm-up only: what cannot be found or loaded is left to the window, which reports failures itself.
/// </summary>
public static class GraphicsPreload
{
    private static readonly TaskCompletionSource<string?> Display = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static volatile bool _started;

    // Mesa's drivers are one file under many names (swrast, iris, radeonsi, ...): loading one
    // loads the one the context will use. Newer Mesa makes these small files that pull it in.
    private const string MesaDriver = "swrast_dri.so";

    /// <summary>Starts the loading, unless the command runs headless.</summary>
    public static void Start(string[] args)
    {
        if (!OperatingSystem.IsLinux() || args.Length > 0 && args[0] is "selfplay" or "monkey" or "engine" or "match") return;
        // A window's threads (the renderer's, one per core) share the allocator's few arenas; the
        // server's many connections keep the allocator's own choice.
        if (!(args.Length > 0 && args[0] is "server" or "loadtest")) NativeHeap.LimitArenas(2);
        _started = true;
        new Thread(Run) { IsBackground = true, Name = "OpenGL preload" }.Start();
    }

    /// <summary>Null when a window can be opened, else one sentence that says why not (see <see cref="DisplayCheck"/>).</summary>
    public static string? WhyNoDisplay() => _started ? Display.Task.GetAwaiter().GetResult() : DisplayCheck.WhyNoDisplay();

    private static void Run()
    {
        string? why;
        try { why = DisplayCheck.WhyNoDisplay(); }
        catch (Exception ex)
        {
            Display.SetException(ex);
            return;
        }
        Display.SetResult(why);
        if (why is null) Load();
    }

    private static void Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGLX_mesa.so.0" }) NativeLibrary.TryLoad(name, out _);
        foreach (var folder in DriverFolders())
        {
            var path = Path.Combine(folder, MesaDriver);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) return;
        }
    }

    /// <summary>Where Mesa looks for its drivers: the folders of LIBGL_DRIVERS_PATH, else the usual places.</summary>
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom)
            return custom.Split(':', StringSplitOptions.RemoveEmptyEntries);
        string triplet = RuntimeInformation.OSArchitecture switch
        {
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => "x86_64-linux-gnu",
        };
        return [$"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"];
    }
}
