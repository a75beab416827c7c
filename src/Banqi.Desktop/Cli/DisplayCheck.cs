namespace Banqi.Desktop.Cli;

/// <summary>Opening a window without a display kills the process inside the native library, so ask first.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(variable("DISPLAY")) || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
    }
}
