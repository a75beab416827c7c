using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Routes the pointer to the interface before the game sees it: a press on a control (or on a
/// panel that blocks input) belongs to the interface until release and is hidden from the board.
/// The keys it uses for its focus (see <see cref="KeyboardFocus"/>) are hidden from the game too.
/// </summary>
public sealed class UiInput
{
    /// <summary>The keyboard's way through the controls.</summary>
    public KeyboardFocus Focus { get; } = new();

    private Button? _pressed;
    private Button? _hovered;
    private bool _captured;
    private readonly List<UiRoot> _sorted = new();

    /// <summary>True while the current press belongs to the interface.</summary>
    public bool PointerCaptured => _captured;

    internal void Process(InputFrame frame, IScreen screen, List<UiRoot> roots)
    {
        var hit = HitTest(frame.PointerPosition, screen, roots, out bool blocked);
        if (_hovered != null) _hovered.IsHovered = _hovered.IsPressed = false;
        if (_pressed != null) _pressed.IsPressed = false;
        _hovered = hit;
        if (hit != null) hit.IsHovered = true;

        if (frame.PointerDown)
        {
            _captured = blocked;
            _pressed = hit;
            // A press anywhere but on the text field in focus leaves it.
            if (Focus.Focused is { } field && field != hit && field.gameObject.GetComponent<TextEntry>() != null) Focus.Set(null);
        }
        if (_pressed != null && frame.PointerHeld && _pressed == hit) _pressed.IsPressed = true;
        if (frame.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == hit) pressed.Click();
        }
        Focus.Process(frame, screen, _sorted);
    }

    /// <summary>Clears the capture after the input step in which the pointer went up.</summary>
    internal void EndStep(InputFrame frame)
    {
        if (frame.PointerUp || !frame.PointerHeld && !frame.PointerDown) _captured = false;
    }

    /// <summary>The topmost interactable button under a screen point; blocked tells whether any input-blocking widget is there.</summary>
    public Button? HitTest(Vector2 point, IScreen screen, List<UiRoot> roots, out bool blocked)
    {
        _sorted.Clear();
        _sorted.AddRange(roots);
        // Insertion sort: stable and allocation-free for the few roots a scene has.
        for (int i = 1; i < _sorted.Count; i++)
            for (int j = i; j > 0 && _sorted[j - 1].SortOrder > _sorted[j].SortOrder; j--)
                (_sorted[j - 1], _sorted[j]) = (_sorted[j], _sorted[j - 1]);
        var state = new HitState(screen);
        foreach (var root in _sorted)
        {
            if (!root.IsActiveAndEnabled) continue;
            state.Point = point / root.Scale(screen.Height);
            HitNode(root.gameObject, ref state);
        }
        blocked = state.Blocked;
        return state.Top;
    }

    private struct HitState(IScreen screen)
    {
        public readonly IScreen Screen = screen;
        public Vector2 Point;
        public bool Blocked;
        public Button? Top;
    }

    private static void HitNode(GameObject obj, ref HitState state)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { enabled: true, BlocksInput: true } w) continue;
            if (!w.Layout(state.Screen.Width, state.Screen.Height).Contains(state.Point)) continue;
            state.Blocked = true;
            state.Top = w is Button { Interactable: true } b ? b : null;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) HitNode(children[i].GameObject, ref state);
    }

    /// <summary>Visits active widgets in drawing order: parents before children, children in order.</summary>
    public static void Visit(GameObject obj, Action<Widget> visit)
    {
        if (!obj.ActiveInHierarchy) return;
        // By index: a foreach over the read-only list would box its enumerator for every object, every frame.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w && w.enabled) visit(w);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, visit);
    }
}
