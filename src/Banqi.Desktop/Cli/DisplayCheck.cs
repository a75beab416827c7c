using System.Runtime.InteropServices;

namespace Banqi.Desktop.Cli;

/// <summary>
/// Opening a window without a display kills the process inside the native library, so ask first.
/// The window library speaks X11 on Linux: a Wayland-only session, or a DISPLAY that no server
/// answers (a stale one over ssh, a crashed server), is no display for it.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else one sentence that says why not.</summary>
    public static string? WhyNoDisplay(Func<string, string?> variable, Func<string, XAnswer> answers)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
                ? "Banqi needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set."
                : "Banqi needs an X display (or XWayland), but only WAYLAND_DISPLAY is set.";
        return answers(display) switch
        {
            XAnswer.Usable => null,
            XAnswer.NoOpenGl => $"Banqi needs OpenGL, but the X server at DISPLAY={display} offers no GLX.",
            _ => $"Banqi needs a graphical display, but no X server answers at DISPLAY={display}.",
        };
    }

    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable, XServerAnswers);

    public enum XAnswer { Usable, NoServer, NoOpenGl }

    /// <summary>
    /// Connects to the X server, asks for GLX (without it the window library crashes while making its
    /// context) and closes again; no libX11 means the window could not open either.
    /// </summary>
    public static XAnswer XServerAnswers(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return XAnswer.NoServer;
            bool glx = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(connection);
            return glx ? XAnswer.Usable : XAnswer.NoOpenGl;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return XAnswer.NoServer;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
