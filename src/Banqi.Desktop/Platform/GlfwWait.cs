namespace Banqi.Desktop.Platform;

/// <summary>
/// Sleeps in GLFW until an event arrives or a time runs out (glfwWaitEventsTimeout), so that a
/// window with nothing to draw costs nothing; events are handled as in a poll, and the callbacks
/// see them. Another thread ends a wait early with <see cref="Wake"/> (glfwPostEmptyEvent).
/// Available only where <see cref="GlfwEvents"/> found GLFW's functions.
/// </summary>
public static unsafe class GlfwWait
{
    private static delegate* unmanaged[Cdecl]<double, void> _waitTimeout;
    private static delegate* unmanaged[Cdecl]<void> _postEmpty;
    private static delegate* unmanaged[Cdecl]<nint, int> _shouldClose;
    private static bool _looked;

    public static bool Available
    {
        get
        {
            if (!_looked && GlfwEvents.Symbols is { } symbols)
            {
                _looked = true;
                _waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)symbols.Function("glfwWaitEventsTimeout");
                _postEmpty = (delegate* unmanaged[Cdecl]<void>)symbols.Function("glfwPostEmptyEvent");
                _shouldClose = (delegate* unmanaged[Cdecl]<nint, int>)symbols.Function("glfwWindowShouldClose");
            }
            return _waitTimeout != null && _postEmpty != null;
        }
    }

    /// <summary>Waits up to the time for events and handles them; call on the window's thread only.</summary>
    public static void For(double seconds)
    {
        if (Available && seconds > 0) _waitTimeout(seconds);
    }

    /// <summary>
    /// The window manager asked the window to close. A wait handles that request, but Raylib reads
    /// it only when a frame is drawn, and a sleeping window draws none: asked here, it is not missed.
    /// </summary>
    public static bool CloseRequested => Available && _shouldClose != null && _shouldClose((nint)Raylib_cs.Raylib.GetWindowHandle()) != 0;

    /// <summary>Ends a wait in progress; safe from any thread.</summary>
    public static void Wake()
    {
        if (_postEmpty != null) _postEmpty();
    }
}
