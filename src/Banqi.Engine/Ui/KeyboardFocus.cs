using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// The keyboard's way through the controls: Tab (Shift+Tab back) and the arrow keys move a focus
/// ring between the shown controls, Enter or Space presses the one in focus. Within a modal
/// widget the focus stays among its controls. Where the scene plays with the arrows and Enter
/// itself (<see cref="SceneTakesKeys"/>), those keys are the scene's until Tab brings the focus to
/// a control; Tab past the last control gives them back. The ring shows only after a key: using
/// the pointer hides it.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly List<Button> _candidates = new();
    private Widget? _scope;
    private Vector2 _pointer = new(float.NaN);

    public Button? Focused { get; private set; }
    /// <summary>The ring is drawn: the keyboard moved the focus, and the pointer has not been used since.</summary>
    public bool Visible { get; private set; }
    /// <summary>Set by a scene that plays with the arrow keys, Enter and Space while no control has the focus.</summary>
    public bool SceneTakesKeys { get; set; }

    internal void Process(InputFrame frame, IScreen screen, List<UiRoot> roots)
    {
        bool pointerUsed = frame.PointerDown || !float.IsNaN(_pointer.X) && frame.PointerPosition != _pointer;
        _pointer = frame.PointerPosition;
        if (pointerUsed) Visible = false;
        // Only a key needs the list of controls: a frame without one costs nothing here.
        if (Focused != null && !Focused.IsActiveAndEnabled) Focused = null;
        // A text field in focus takes what is typed, and the keys of typing, before anything else.
        if (Focused != null && (frame.Typed.Length > 0 || frame.KeysDown.Count > 0) && Focused.gameObject.GetComponent<TextEntry>() is { enabled: true } entry)
            entry.Take(frame, Clipboard);
        if (frame.KeysDown.Count == 0) return;
        Collect(screen, roots);
        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;

        bool modal = _scope != null;
        bool keysOurs = modal || Focused != null || !SceneTakesKeys;
        var keys = frame.KeysDown;
        // With no control shown the keys stay the scene's.
        if (_candidates.Count == 0 && !modal) return;
        if (keys.Remove(Key.Tab))
        {
            Tab(frame.Shift, modal);
            return;
        }
        Vector2 direction = keys.Contains(Key.Right) ? new(1, 0) : keys.Contains(Key.Left) ? new(-1, 0)
            : keys.Contains(Key.Up) ? new(0, -1) : keys.Contains(Key.Down) ? new(0, 1) : Vector2.Zero;
        bool press = keys.Contains(Key.Enter) || keys.Contains(Key.Space);
        if (!keysOurs || direction == Vector2.Zero && !press) return;
        keys.Remove(Key.Right); keys.Remove(Key.Left); keys.Remove(Key.Up); keys.Remove(Key.Down);
        keys.Remove(Key.Enter); keys.Remove(Key.Space);
        if (_candidates.Count == 0) return;
        if (Focused == null || !Visible)
        {
            // The first key shows where the focus is; nothing is pressed unseen.
            Focused ??= _candidates[0];
            Visible = true;
            return;
        }
        if (press) { Focused.Click(); return; }
        Focused = Nearest(Focused, direction, screen) ?? Focused;
    }

    /// <summary>Gives the focus to a control (for a panel that opens with one chosen), shown only if the ring is.</summary>
    public void Set(Button? button) => Focused = button;

    /// <summary>Puts a text field in focus, so that typing goes to it.</summary>
    public void Edit(Button? field) => Focused = field;

    /// <summary>The text on the system's clipboard, for a paste into a text field; the desktop sets it.</summary>
    public Func<string?> Clipboard { get; set; } = () => null;

    private void Tab(bool back, bool modal)
    {
        Visible = true;
        if (_candidates.Count == 0) { Focused = null; return; }
        int i = Focused == null ? -1 : _candidates.IndexOf(Focused);
        // Outside a modal widget the scene that plays with the keys is one stop of the round.
        bool sceneStop = SceneTakesKeys && !modal;
        int stops = _candidates.Count + (sceneStop ? 1 : 0);
        int at = i < 0 ? (sceneStop ? _candidates.Count : -1) : i;
        at = ((back ? at - 1 : at + 1) % stops + stops) % stops;
        Focused = at < _candidates.Count ? _candidates[at] : null;
    }

    /// <summary>The control nearest in a direction on screen, the straight line counting twice the sideways one.</summary>
    private Button? Nearest(Button from, Vector2 direction, IScreen screen)
    {
        var start = Rect(from, screen);
        var origin = start.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var r = Rect(b, screen);
            var d = r.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            // A control that lies in the beam (overlaps sideways) beats one that does not: from a wide
            // control the half-width ones of the next row come before a row further on, and along a
            // row the neighbour comes before the row below.
            bool inBeam = direction.X == 0 ? Overlaps(start.X, start.Width, r.X, r.Width) : Overlaps(start.Y, start.Height, r.Y, r.Height);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = inBeam ? along : OutOfBeam + along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static UiRect Rect(Button b, IScreen screen)
    {
        var r = b.Layout(screen.Width, screen.Height);
        float k = b.Root?.Scale(screen.Height) ?? 1f;
        return new UiRect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    private const float OutOfBeam = 100_000f;

    private static bool Overlaps(float a, float aLength, float b, float bLength) => a < b + bLength && b < a + aLength;

    /// <summary>The shown, pressable controls in drawing order; within the topmost modal widget if one is shown.</summary>
    private void Collect(IScreen screen, List<UiRoot> roots)
    {
        _scope = null;
        foreach (var root in roots)
            if (root.IsActiveAndEnabled) FindScope(root.gameObject);
        _candidates.Clear();
        if (_scope != null) Add(_scope.gameObject, screen);
        else
            foreach (var root in roots)
                if (root.IsActiveAndEnabled) Add(root.gameObject, screen);
        InReadingOrder(screen);
    }

    private readonly List<(Button Button, UiRect Rect)> _placed = new();

    /// <summary>
    /// Tab goes as a page is read: row by row from the top, each row from the left. A control whose
    /// middle lies within the height of a row's first control belongs to that row.
    /// </summary>
    private void InReadingOrder(IScreen screen)
    {
        _placed.Clear();
        foreach (var b in _candidates) _placed.Add((b, Rect(b, screen)));
        _placed.Sort((a, b) => a.Rect.Y.CompareTo(b.Rect.Y));
        _candidates.Clear();
        int start = 0;
        while (start < _placed.Count)
        {
            var first = _placed[start].Rect;
            int end = start + 1;
            while (end < _placed.Count && _placed[end].Rect.Center.Y < first.Y + first.Height) end++;
            _placed.Sort(start, end - start, Comparer<(Button Button, UiRect Rect)>.Create((a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            for (int i = start; i < end; i++) _candidates.Add(_placed[i].Button);
            start = end;
        }
    }

    private void FindScope(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { enabled: true, Modal: true } w) _scope = w;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindScope(children[i].GameObject);
    }

    private void Add(GameObject obj, IScreen screen)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button { enabled: true, Interactable: true } b && b.OnClick != null && b.Layout(screen.Width, screen.Height).Width > 0)
                _candidates.Add(b);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i].GameObject, screen);
    }
}
