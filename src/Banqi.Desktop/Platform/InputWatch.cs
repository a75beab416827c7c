using Raylib_cs;

namespace Banqi.Desktop.Platform;

/// <summary>
/// Tells the sleeping window whether the last poll of events brought anything: a key or button
/// going down, up or repeating, the pointer or the wheel moving, a drop, a resize, focus won or
/// lost, the window minimised or restored. Any of these draws a frame. It only reads Raylib's
/// state, never its queues, so the frame that follows still sees everything.
/// </summary>
public sealed class InputWatch
{
    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();
    private bool _focused = true;
    private bool _minimized;

    public bool AnythingNew()
    {
        // The callbacks' queue also holds a press and release that both fell within one nap.
        if (GlfwEvents.Pending > 0) return true;
        bool focused = Raylib.IsWindowFocused(), minimized = Raylib.IsWindowMinimized();
        bool windowChanged = focused != _focused || minimized != _minimized;
        _focused = focused;
        _minimized = minimized;
        if (windowChanged || Raylib.IsWindowResized() || Raylib.IsFileDropped()) return true;
        var delta = Raylib.GetMouseDelta();
        var wheel = Raylib.GetMouseWheelMoveV();
        if (delta.X != 0 || delta.Y != 0 || wheel.X != 0 || wheel.Y != 0) return true;
        foreach (var button in Buttons)
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button)) return true;
        foreach (var key in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyReleased(key) || Raylib.IsKeyPressedRepeat(key)) return true;
        return false;
    }
}
