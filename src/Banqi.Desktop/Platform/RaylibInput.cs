using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>The left mouse button is the touch; keys pressed this frame map to the engine's keys.</summary>
public sealed class RaylibInput : IInputDevice
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap = BuildKeyMap();

    public bool MousePresent => true;
    public bool TouchSupported => false;
    public bool MultiTouchEnabled { get; set; }
    public bool SimulateMouseWithTouches { get; set; }

    // One frame object, refilled each frame: reading input allocates nothing.
    private readonly InputFrame _frame = new();

    public InputFrame Poll()
    {
        var frame = _frame;
        frame.KeysDown.Clear();
        frame.PointerPosition = Raylib.GetMousePosition();
        frame.PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        foreach (var (raylibKey, key) in KeyMap)
            if (Raylib.IsKeyPressed(raylibKey)) frame.KeysDown.Add(key);
        if (frame.KeysDown.Contains(Key.Z) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
            frame.KeysDown.Add(Key.Undo);
        return frame;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Back),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.F11, Key.F11),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        return map.ToArray();
    }
}
