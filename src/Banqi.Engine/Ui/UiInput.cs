using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Routes the pointer to the interface before the game sees it: a press on a control (or on a
/// panel that blocks input) belongs to the interface until release and is hidden from the board.
/// </summary>
public sealed class UiInput
{
    private Button? _pressed;
    private bool _captured;

    /// <summary>True while the current press belongs to the interface.</summary>
    public bool PointerCaptured => _captured;

    internal void Process(InputFrame frame, IScreen screen, IEnumerable<UiRoot> roots)
    {
        var hit = HitTest(frame.PointerPosition, screen, roots, out bool blocked);
        foreach (var b in Engine.Current.FindAll<Button>()) { b.IsHovered = false; b.IsPressed = false; }
        if (hit != null) hit.IsHovered = true;

        if (frame.PointerDown)
        {
            _captured = blocked;
            _pressed = hit;
        }
        if (_pressed != null && frame.PointerHeld && _pressed == hit) _pressed.IsPressed = true;
        if (frame.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == hit) pressed.Click();
        }
    }

    /// <summary>Clears the capture after the frame in which the pointer went up.</summary>
    internal void EndFrame(InputFrame frame)
    {
        if (frame.PointerUp || !frame.PointerHeld && !frame.PointerDown) _captured = false;
    }

    /// <summary>The topmost interactable button under a screen point; blocked tells whether any input-blocking widget is there.</summary>
    public static Button? HitTest(Vector2 point, IScreen screen, IEnumerable<UiRoot> roots, out bool blocked)
    {
        bool anyBlocking = false;
        Button? top = null;
        foreach (var root in roots.OrderBy(r => r.SortOrder))
        {
            if (!root.IsActiveAndEnabled) continue;
            float k = root.Scale(screen.Height);
            var p = point / k;
            Visit(root.gameObject, w =>
            {
                if (!w.BlocksInput || !w.Layout(screen.Width, screen.Height).Contains(p)) return;
                anyBlocking = true;
                top = w is Button { Interactable: true } b ? b : null;
            });
        }
        blocked = anyBlocking;
        return top;
    }

    /// <summary>Visits active widgets in drawing order: parents before children, children in order.</summary>
    public static void Visit(GameObject obj, Action<Widget> visit)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is Widget w && w.enabled) visit(w);
        foreach (var child in obj.Transform.Children.ToArray())
            Visit(child.GameObject, visit);
    }
}
