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

    public InputFrame Poll()
    {
        var frame = new InputFrame
        {
            PointerPosition = Raylib.GetMousePosition(),
            PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left),
        };
        foreach (var (raylibKey, key) in KeyMap)
            if (Raylib.IsKeyPressed(raylibKey)) frame.KeysDown.Add(key);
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
