using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Splits the events of a frame into input steps. A step delivers the moves before it and at most
/// one action (a press, a release or a key), so that a press and its release within one frame
/// reach the game one after the other, in the order they came, whatever the frame rate.
/// </summary>
internal sealed class InputSteps
{
    private readonly List<InputEvent> _events = new();
    private readonly HashSet<Key> _frameKeys = new();
    private int _next;
    private Vector2 _position;
    private bool _held;

    /// <summary>What the current step shows the game; one object, refilled.</summary>
    public InputFrame Frame { get; } = new();

    public void Poll(IInputDevice device)
    {
        _events.Clear();
        _next = 0;
        _frameKeys.Clear();
        device.Poll(_events);
    }

    /// <summary>Fills <see cref="Frame"/> with the next step. The first step of a frame always exists, even with no events.</summary>
    public bool Next(bool first)
    {
        if (!first && _next >= _events.Count) return false;
        var f = Frame;
        f.PointerDown = f.PointerUp = f.Shift = false;
        f.Wheel = 0;
        f.Typed = "";
        f.KeysDown.Clear();
        while (_next < _events.Count)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    _position = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    _position = e.Position;
                    _held = f.PointerDown = true;
                    break;
                case InputEventKind.PointerUp:
                    _position = e.Position;
                    _held = false;
                    f.PointerUp = true;
                    break;
                case InputEventKind.Wheel:
                    _position = e.Position;
                    f.Wheel += e.Notches;
                    break;
                case InputEventKind.Key:
                    f.KeysDown.Add(e.Key);
                    f.Shift = e.Shift;
                    break;
                case InputEventKind.Text:
                    f.Typed = e.Typed ?? "";
                    break;
            }
            if (e.IsAction) break;
        }
        f.PointerPosition = _position;
        f.PointerHeld = _held;
        return true;
    }

    /// <summary>Keeps the keys the step left to the game (after the interface took its own).</summary>
    public void NoteKeys() => _frameKeys.UnionWith(Frame.KeysDown);

    /// <summary>After the steps: the frame's later phases see every key of the frame that was left to the game.</summary>
    public void ShowFrameKeys()
    {
        Frame.KeysDown.Clear();
        Frame.KeysDown.UnionWith(_frameKeys);
    }
}
