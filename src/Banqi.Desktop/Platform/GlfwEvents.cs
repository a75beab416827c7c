using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Catches the window's mouse and key events as they arrive, whenever Raylib polls, by putting
/// our callbacks in front of Raylib's own ones in GLFW (each is called on, so Raylib sees
/// everything as before). Raylib alone keeps only the last state of a frame, so a press and its
/// release within one frame would be lost. GLFW is linked into the Raylib library without
/// exports; its functions are found through the library's symbol table (see <see cref="ElfSymbols"/>).
/// </summary>
public static unsafe class GlfwEvents
{
    private const int Release = 0, Press = 1, Repeat = 2;
    private const int ModShift = 0x1, ModControl = 0x2, ModAlt = 0x4;
    private const int LeftButton = 0;
    // Ahead of a frame that never comes (a window left alone), the oldest events give way.
    private const int Capacity = 1024;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _mouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _cursorPos;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _key;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _char;
    private static readonly List<InputEvent> Queue = new();

    /// <summary>Events caught and not drained yet: input waiting for the next frame.</summary>
    public static int Pending => Queue.Count + FullScreenToggles;

    /// <summary>GLFW's functions in the Raylib library, once found.</summary>
    internal static ElfSymbols? Symbols { get; private set; }

    /// <summary>True once the callbacks are in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Full-screen toggles asked for at a key (F11, Alt+Enter) since the last drain.</summary>
    public static int FullScreenToggles { get; private set; }

    private static readonly object Finding = new();
    private static string _notFound = "";
    private static bool _looked;

    /// <summary>
    /// Finds GLFW's functions in the Raylib library, once: a read of the library's symbol table,
    /// which needs no window, so the start does it while the window opens. Null where they cannot
    /// be found.
    /// </summary>
    public static ElfSymbols? FindFunctions()
    {
        lock (Finding)
        {
            if (_looked) return Symbols;
            _looked = true;
            nint library;
            try { library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null); }
            catch (DllNotFoundException ex)
            {
                _notFound = ex.Message;
                return null;
            }
            Symbols = ElfSymbols.Open(library, "PollInputEvents", "InitWindow", out _notFound);
            return Symbols;
        }
    }

    /// <summary>Puts the callbacks in place for the current window; false (with why) where GLFW cannot be reached.</summary>
    public static bool Install(out string why)
    {
        if (Installed) { why = ""; return true; }
        if (FindFunctions() is not { } symbols)
        {
            why = _notFound;
            return false;
        }
        why = "";
        nint current = symbols.Function("glfwGetCurrentContext");
        nint setButton = symbols.Function("glfwSetMouseButtonCallback");
        nint setCursor = symbols.Function("glfwSetCursorPosCallback");
        nint setKey = symbols.Function("glfwSetKeyCallback");
        nint setChar = symbols.Function("glfwSetCharCallback");
        if (current == 0 || setButton == 0 || setCursor == 0 || setKey == 0)
        {
            why = "the library has no GLFW functions";
            return false;
        }
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) { why = "no window is open"; return false; }
        _mouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        _cursorPos = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setCursor)(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursorPos);
        _key = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        // Typed characters (after the keyboard layout) for text fields; without them fields read Raylib's queue.
        if (setChar != 0)
        {
            _char = (delegate* unmanaged[Cdecl]<nint, uint, void>)
                ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setChar)(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
            CharsCaught = true;
        }
        Installed = true;
        return true;
    }

    /// <summary>Typed characters come through the callback.</summary>
    public static bool CharsCaught { get; private set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (_char != null) _char(window, codepoint);
        if (codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        Add(InputEvent.Type(char.ConvertFromUtf32((int)codepoint)));
    }

    /// <summary>Moves the events caught since the last call into the list, oldest first.</summary>
    public static void Drain(List<InputEvent> into, out int fullScreenToggles)
    {
        into.AddRange(Queue);
        Queue.Clear();
        fullScreenToggles = FullScreenToggles;
        FullScreenToggles = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_mouseButton != null) _mouseButton(window, button, action, mods);
        if (button != LeftButton) return;
        var at = Raylib.GetMousePosition();
        if (action == Press) Add(InputEvent.Down(at));
        else if (action == Release) Add(InputEvent.Up(at));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorPos(nint window, double x, double y)
    {
        if (_cursorPos != null) _cursorPos(window, x, y);
        var at = Raylib.GetMousePosition();
        // Moves between two actions only need their last point: the queue stays short during a drag.
        if (Queue.Count > 0 && Queue[^1].Kind == InputEventKind.PointerMove) Queue[^1] = InputEvent.Move(at);
        else Add(InputEvent.Move(at));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_key != null) _key(window, key, scancode, action, mods);
        if (action != Press && action != Repeat) return;
        var raylibKey = (KeyboardKey)key;
        bool enter = raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter;
        if (action == Press && (raylibKey == KeyboardKey.F11 || enter && (mods & ModAlt) != 0))
        {
            FullScreenToggles++;
            return;
        }
        if (!KeyMap.TryMap(raylibKey, out var mapped)) return;
        if (action == Repeat && !KeyMap.Repeats(mapped)) return;
        if (mapped == Key.Z && (mods & ModControl) != 0) mapped = Key.Undo;
        if (mapped == Key.V && (mods & ModControl) != 0) mapped = Key.Paste;
        Add(InputEvent.Press(mapped, (mods & ModShift) != 0));
    }

    private static void Add(InputEvent e)
    {
        if (Queue.Count >= Capacity) Queue.RemoveAt(0);
        Queue.Add(e);
    }
}
