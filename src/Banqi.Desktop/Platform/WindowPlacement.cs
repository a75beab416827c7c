using System.Numerics;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Keeps the window wholly inside the work area of its monitor (the screen less panels and docks),
/// title bar included. GLFW knows the work area and the frame's size; where its functions cannot be
/// reached, the monitor's whole area and no frame stand in.
/// </summary>
public static unsafe class WindowPlacement
{
    /// <summary>The work area of the window's monitor, in screen coordinates.</summary>
    public static WindowFit.Area WorkArea()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var symbols = GlfwEvents.FindFunctions();
        nint getMonitors = symbols?.Function("glfwGetMonitors") ?? 0;
        nint getWorkArea = symbols?.Function("glfwGetMonitorWorkarea") ?? 0;
        if (getMonitors != 0 && getWorkArea != 0)
        {
            int count;
            var monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)getMonitors)(&count);
            if (monitors != null && monitor >= 0 && monitor < count)
            {
                int x, y, w, h;
                ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)getWorkArea)(monitors[monitor], &x, &y, &w, &h);
                if (w > 0 && h > 0) return new WindowFit.Area(x, y, w, h);
            }
        }
        var at = Raylib.GetMonitorPosition(monitor);
        return new WindowFit.Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>The window manager's frame around the window's content; zero where none is known.</summary>
    public static WindowFit.Frame FrameSize()
    {
        nint getFrame = GlfwEvents.FindFunctions()?.Function("glfwGetWindowFrameSize") ?? 0;
        if (getFrame == 0) return default;
        int l, t, r, b;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)getFrame)((nint)Raylib.GetWindowHandle(), &l, &t, &r, &b);
        return new WindowFit.Frame(Math.Max(0, l), Math.Max(0, t), Math.Max(0, r), Math.Max(0, b));
    }
}
