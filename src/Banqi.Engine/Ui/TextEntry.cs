namespace Banqi.Engine;

/// <summary>
/// Makes a control a one-line text field: a click (or the keyboard's focus) puts it in focus, and
/// then what is typed goes into it instead of to the scene. Backspace takes a character off,
/// Ctrl+V pastes, Enter submits; a click elsewhere leaves it. The control's caption shows the text
/// with a caret, or the placeholder key while it is empty. Characters the field does not allow and
/// text past its length are dropped.
/// </summary>
public sealed class TextEntry : Behaviour
{
    public Button button = null!;
    public Label caption = null!;
    public int maxLength = 40;
    /// <summary>Which characters the field takes; null takes every printable one.</summary>
    public Func<char, bool>? allowed;
    /// <summary>Letters are kept in upper case (codes).</summary>
    public bool upperCase;
    public string? placeholderKey;
    public Rgba textColor = Rgba.Black;
    public Rgba placeholderColor = new(128, 128, 128, 255);
    /// <summary>Enter in the field.</summary>
    public Action? onSubmit;
    public Action<string>? onChange;

    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            string clean = Clean(value ?? "");
            if (clean == _text) return;
            _text = clean;
            onChange?.Invoke(_text);
        }
    }

    public bool IsEditing => Engine.Current.Ui.Focus.Focused == button && button != null;

    /// <summary>Puts the field in focus, as a click does.</summary>
    public void Edit() => Engine.Current.Ui.Focus.Edit(button);

    private string Clean(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char raw in text)
        {
            char c = upperCase ? char.ToUpperInvariant(raw) : raw;
            if (char.IsControl(c) || allowed != null && !allowed(c)) continue;
            if (kept.Length >= maxLength) break;
            kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>What a step typed: characters, Backspace, a paste, Enter. The keys it used are taken from the step.</summary>
    internal void Take(InputFrame frame, Func<string?> clipboard)
    {
        if (frame.Typed.Length > 0) Text = _text + frame.Typed;
        var keys = frame.KeysDown;
        if (keys.Remove(Key.Backspace) && _text.Length > 0)
            Text = char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? _text[..^2] : _text[..^1];
        if (keys.Remove(Key.Paste) && clipboard() is { } pasted) Text = _text + pasted.Replace('\n', ' ').Replace('\r', ' ');
        bool submit = keys.Remove(Key.Enter);
        // Letters and the space bar are typing here, not the scene's shortcuts or a press of the control.
        keys.RemoveWhere(k => k is >= Key.A and <= Key.Z or Key.Space or Key.Left or Key.Right or Key.Home or Key.End or Key.Undo);
        if (submit) onSubmit?.Invoke();
    }

    protected override void LateUpdate()
    {
        if (caption == null) return;
        bool editing = IsEditing;
        string shown;
        if (_text.Length == 0 && !editing && placeholderKey != null)
        {
            shown = Engine.Current.Localization.Get(placeholderKey);
            caption.Color = placeholderColor;
        }
        else
        {
            // The caret blinks twice a second while the field has the focus.
            bool caret = editing && (int)(Time.Now * 2) % 2 == 0;
            shown = _text + (caret ? "|" : editing ? " " : "");
            caption.Color = textColor;
        }
        if (caption.Text != shown) caption.Text = shown;
        if (editing) Application.RequestFrameAt(Math.Floor(Time.Now * 2 + 1) / 2);
    }
}
