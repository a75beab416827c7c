using System.Diagnostics;

namespace Banqi.Tests.Desktop;

/// <summary>
/// A small file system of its own, filled to the last byte: writes there fail as on a full disk.
/// Needs Linux and the right to mount (root); where that is missing the tests say so and skip.
/// </summary>
public sealed class FullDisk : IDisposable
{
    public FullDisk()
    {
        Path = Directory.CreateTempSubdirectory("banqi-full-").FullName;
        if (!Mount(Path)) throw new InvalidOperationException("a small file system could not be mounted");
        // Fill it: the last write is cut short where the space ends.
        try
        {
            using var fill = new FileStream(System.IO.Path.Combine(Path, "fill"), FileMode.Create);
            var block = new byte[4096];
            while (true) fill.Write(block);
        }
        catch (IOException) { }
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path); }
        catch (IOException) { }
    }

    private static bool Mount(string path) => Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path);

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Why a full disk cannot be made here, or null when it can.</summary>
    public static readonly Lazy<string?> Missing = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a full disk is made with a Linux tmpfs";
        var probe = Directory.CreateTempSubdirectory("banqi-probe-").FullName;
        try
        {
            if (!Mount(probe)) return "mounting a tmpfs needs root";
            Run("umount", probe);
            return null;
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });
}

/// <summary>A window test on a full disk; skipped, with the reason, where either cannot be had.</summary>
public sealed class FullDiskWindowFactAttribute : FactAttribute
{
    public FullDiskWindowFactAttribute()
    {
        if (GameProcess.MissingTools() is { } why) Skip = "Window test skipped: " + why;
        else if (FullDisk.Missing.Value is { } disk) Skip = "Full-disk test skipped: " + disk;
    }
}

/// <summary>A test on a full disk; skipped, with the reason, where none can be made.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (FullDisk.Missing.Value is { } disk) Skip = "Full-disk test skipped: " + disk;
    }
}
