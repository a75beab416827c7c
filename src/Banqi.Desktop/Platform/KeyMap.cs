/*
 * Translates key codes through one table, built when the class is first used and only read
 * afterwards; RaylibInput looks up each pressed key in it, then walks its Raylib keys to find held
 * ones whose engine key may repeat.
 */
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>Raylib's keys (GLFW's numbers) as the engine's keys.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, Key> Map = Build();

    public static IEnumerable<KeyboardKey> RaylibKeys => Map.Keys;

    /// <summary>
    /// On false, mapped is only the default of Key, so test the result first; a digit key, for one,
    /// has no entry.
    /// </summary>
    public static bool TryMap(KeyboardKey key, out Key mapped) => Map.TryGetValue(key, out mapped);

    /// <summary>Keys that act again while held: moving the cursor or the focus, not pressing.</summary>
    public static bool Repeats(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.Backspace;

    private static Dictionary<KeyboardKey, Key> Build()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Back,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Enter] = Key.Enter,
            [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.F11] = Key.F11,
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Up] = Key.Up,
            [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Left] = Key.Left,
            [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Home] = Key.Home,
            [KeyboardKey.End] = Key.End,
            [KeyboardKey.PageUp] = Key.PageUp,
            [KeyboardKey.PageDown] = Key.PageDown,
            [KeyboardKey.Backspace] = Key.Backspace,
        };
        // Relies on both enums numbering their letters consecutively in the same order: i = 25
        // pairs Z with Z, which RaylibInput turns into Undo under Ctrl.
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        return map;
    }
}
