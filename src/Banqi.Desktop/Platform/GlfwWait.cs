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
            }
            return _waitTimeout != null && _postEmpty != null;
        }
    }

    /// <summary>Waits up to the time for events and handles them; call on the window's thread only.</summary>
    public static void For(double seconds)
    {
        if (Available && seconds > 0) _waitTimeout(seconds);
    }

    /// <summary>Ends a wait in progress; safe from any thread.</summary>
    public static void Wake()
    {
        if (_postEmpty != null) _postEmpty();
    }
}
