using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// The left mouse button is the touch. Events come from the GLFW callbacks (every press and
/// release, in order); where those cannot be installed, from Raylib's per-frame state, which
/// loses a click whose press and release fall within one frame (keys are never lost: Raylib
/// queues their presses). F11 and Alt+Enter toggle full screen here and never reach the game.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    private readonly RaylibScreen _screen;
    private Vector2 _position = new(float.NaN);
    private bool _held;

    public RaylibInput(RaylibScreen screen) => _screen = screen;

    /// <summary>Hooks the window's input callbacks; once the window is open, before the first frame.</summary>
    public void Connect(Action<string> log)
    {
        if (!GlfwEvents.Install(out string why))
            log($"Input is read once a frame ({why}): a click within one frame may be lost.");
    }

    public bool MousePresent => true;
    public bool TouchSupported => false;
    public bool MultiTouchEnabled { get; set; }
    public bool SimulateMouseWithTouches { get; set; }

    public void Poll(List<InputEvent> into)
    {
        int start = into.Count, toggles;
        if (GlfwEvents.Installed) GlfwEvents.Drain(into, out toggles);
        else ReadFrameState(into, out toggles);
        for (int i = start; i < into.Count; i++)
        {
            var e = into[i];
            if (e.Kind == InputEventKind.PointerDown) _held = true;
            else if (e.Kind == InputEventKind.PointerUp) _held = false;
        }
        // A release the window never heard of (the button let go over another window) still ends the press.
        if (_held && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            into.Add(InputEvent.Up(Raylib.GetMousePosition()));
            _held = false;
        }
        for (; toggles > 0; toggles--) _screen.ToggleFullScreen();
        // The wheel is read from Raylib on either path: its scroll callback is left in place.
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) into.Add(InputEvent.Scroll(Raylib.GetMousePosition(), wheel));
    }

    private void ReadFrameState(List<InputEvent> into, out int toggles)
    {
        toggles = 0;
        var at = Raylib.GetMousePosition();
        if (at != _position) into.Add(InputEvent.Move(at));
        _position = at;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(InputEvent.Down(at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(InputEvent.Up(at));
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11 || alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter) { toggles++; continue; }
            if (!KeyMap.TryMap(key, out var mapped)) continue;
            if (mapped == Key.Z && ctrl) mapped = Key.Undo;
            if (mapped == Key.V && ctrl) mapped = Key.Paste;
            into.Add(InputEvent.Press(mapped, shift));
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) into.Add(InputEvent.Type(char.ConvertFromUtf32(c)));
        foreach (var key in KeyMap.RaylibKeys)
            if (Raylib.IsKeyPressedRepeat(key) && KeyMap.TryMap(key, out var mapped) && KeyMap.Repeats(mapped))
                into.Add(InputEvent.Press(mapped, shift));
    }
}
