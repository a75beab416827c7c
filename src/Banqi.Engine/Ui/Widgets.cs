using System.Numerics;

namespace Banqi.Engine;

public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent, inset by <see cref="Widget.Position"/> (left, top) and <see cref="Widget.Size"/> (right, bottom).</summary>
    Stretch,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>The top of an interface: maps <see cref="DesignHeight"/> interface units onto the screen height.</summary>
public sealed class UiRoot : Behaviour
{
    public float DesignHeight { get; set; } = 720f;
    /// <summary>Roots with a higher order are drawn over and hit before lower ones.</summary>
    public int SortOrder { get; set; }

    public float Scale(float screenHeight) => screenHeight / DesignHeight;
    public float DesignWidth(float screenWidth, float screenHeight) => screenHeight <= 0 ? DesignHeight : DesignHeight * screenWidth / screenHeight;

    public UiRect Rect(float screenWidth, float screenHeight) => new(0, 0, DesignWidth(screenWidth, screenHeight), DesignHeight);
}

/// <summary>A rectangle of the interface, placed relative to its parent in interface units (y down).</summary>
public abstract class Widget : Behaviour
{
    public Anchor Anchor { get; set; } = Anchor.Center;
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>When set, presses inside the widget go to the interface, not to the board.</summary>
    public bool BlocksInput { get; set; }
    /// <summary>While shown, the keyboard's focus stays among its controls and its keys go to none other.</summary>
    public bool Modal { get; set; }

    public UiRoot? Root => FindRoot(gameObject);

    /// <summary>The widget's rectangle in interface units, for a screen of the given size.</summary>
    public UiRect Layout(float screenWidth, float screenHeight)
    {
        var parent = ParentRect(screenWidth, screenHeight);
        if (Anchor == Anchor.Stretch)
            return new UiRect(parent.X + Position.X, parent.Y + Position.Y,
                parent.Width - Position.X - Size.X, parent.Height - Position.Y - Size.Y);
        int col = (int)Anchor % 3, row = (int)Anchor / 3;
        float ax = parent.X + parent.Width * col / 2f, ay = parent.Y + parent.Height * row / 2f;
        float x = ax + Position.X - Size.X * col / 2f;
        float y = ay + Position.Y - Size.Y * row / 2f;
        return new UiRect(x, y, Size.X, Size.Y);
    }

    public UiRect Layout()
    {
        var s = Engine.Current.Platform.Screen;
        return Layout(s.Width, s.Height);
    }

    /// <summary>The widget's rectangle in screen pixels.</summary>
    public UiRect ScreenRect()
    {
        var s = Engine.Current.Platform.Screen;
        var r = Layout(s.Width, s.Height);
        float k = Root?.Scale(s.Height) ?? 1f;
        return new UiRect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    private UiRect ParentRect(float w, float h)
    {
        var parent = gameObject.Parent;
        while (parent != null)
        {
            var widget = parent.GetComponent<Widget>();
            if (widget != null) return widget.Layout(w, h);
            var root = parent.GetComponent<UiRoot>();
            if (root != null) return root.Rect(w, h);
            parent = parent.Parent;
        }
        return new UiRect(0, 0, w, h);
    }

    private static UiRoot? FindRoot(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var r = o.GetComponent<UiRoot>();
            if (r != null) return r;
        }
        return null;
    }
}

/// <summary>A plain area: a colour or texture behind other widgets.</summary>
public sealed class Panel : Widget
{
    public Rgba Color { get; set; } = new(0, 0, 0, 0);
    public string? Texture { get; set; }
    public float CornerRadius { get; set; }
}

/// <summary>One line (or a few wrapped lines) of text; a key is looked up in the current language when drawn.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    private string? _key;

    /// <summary>Shows a fixed text.</summary>
    public string Text
    {
        get => _key is null ? _text : Engine.Current.Localization.Get(_key);
        set { _text = value ?? ""; _key = null; }
    }

    /// <summary>Shows the localised text of a key, following language changes.</summary>
    public string? Key
    {
        get => _key;
        set => _key = value;
    }

    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public FontKind Font { get; set; } = FontKind.Ui;
    public bool Wrap { get; set; }
    /// <summary>A soft dark outline that keeps text readable on any background.</summary>
    public bool Shadow { get; set; }
}

/// <summary>A picture by texture name.</summary>
public sealed class SpriteWidget : Widget
{
    public string? Sprite { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;
}

/// <summary>A control: a normal-state sprite, a caption child, an action on click.</summary>
public sealed class Button : Widget
{
    public Button() => BlocksInput = true;

    public string? NormalSprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }

    /// <summary>Set by the interface input each frame, for the back-end's hover and pressed looks.</summary>
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}
