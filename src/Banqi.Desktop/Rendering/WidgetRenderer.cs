using System.Numerics;
using Banqi.Desktop.Fonts;
using Banqi.Desktop.Textures;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Draws every active interface root over the scene, lowest SortOrder first, each scaled so that
/// its design height fills the window height.
/// </summary>
public sealed class WidgetRenderer(TextureFactory textures, TextDrawer text) : IDisposable
{
    // Kept across frames, with the visitor made once, so that drawing the interface makes no garbage.
    private readonly List<UiRoot> _found = new();
    private readonly List<UiRoot> _roots = new();
    private Action<Widget>? _drawWidget;
    private int _width, _height;
    private float _k;
    private bool _ringOn;

    public void Draw(Engine.Engine engine, int width, int height)
    {
        _drawWidget ??= DrawWidget;
        _width = width;
        _height = height;
        SortedActiveRoots(engine);
        var focus = engine.Ui.Focus;
        // While the keyboard's ring shows, it alone marks a control: a hover left under a resting pointer is not drawn.
        _ringOn = focus is { Visible: true, Focused: not null };
        foreach (var root in _roots)
        {
            _k = root.Scale(height);
            UiInput.Visit(root.gameObject, _drawWidget);
            if (focus is { Visible: true, Focused: { } focused } && focused.Root == root) DrawFocusRing(focused);
        }
    }

    /// <summary>A gold ring just outside the control the keyboard is on, over its root's other widgets.</summary>
    private void DrawFocusRing(Button b)
    {
        float k = _k;
        var r = b.Layout(_width, _height);
        float gap = 5 * k, thickness = MathF.Max(2f, 4 * k);
        var rect = new Rectangle(r.X * k - gap, r.Y * k - gap, r.Width * k + 2 * gap, r.Height * k + 2 * gap);
        // Gold inside a dark edge: the ring stands out on the paper panels, the red buttons and the dark table alike.
        _ring.Draw(rect, MathF.Min(rect.Height * 0.3f, 18 * k), thickness);
    }

    private readonly FocusRing _ring = new();
    private readonly RoundedFill _fill = new();

    public void Dispose()
    {
        _ring.Dispose();
        _fill.Dispose();
    }

    /// <summary>Active roots, lowest SortOrder first; roots that tie keep the order they were made in.</summary>
    private void SortedActiveRoots(Engine.Engine engine)
    {
        engine.FindAll(_found);
        _roots.Clear();
        foreach (var root in _found)
        {
            if (!root.IsActiveAndEnabled) continue;
            int i = _roots.Count;
            while (i > 0 && _roots[i - 1].SortOrder > root.SortOrder) i--;
            _roots.Insert(i, root);
        }
    }

    private void DrawWidget(Widget w)
    {
        float k = _k;
        var r = w.Layout(_width, _height);
        var rect = new Rectangle(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        switch (w)
        {
            case Panel p: DrawPanel(p, rect, k); break;
            case Label l: text.DrawBlock(l.Text, l.Font, rect, l.FontSize * k, l.Align, l.Wrap, Colors.Of(l.Color), l.Shadow); break;
            case SpriteWidget s: DrawTexture(s.Sprite, rect, s.Tint); break;
            case Button b: DrawButton(b, rect, k); break;
        }
    }

    private void DrawPanel(Panel p, Rectangle rect, float k)
    {
        if (p.Texture != null)
        {
            DrawTexture(p.Texture, rect, p.Color.A > 0 ? p.Color : Rgba.White);
            return;
        }
        if (p.Color.A <= 0) return;
        DrawRounded(rect, p.CornerRadius * k, Colors.Of(p.Color));
    }

    private void DrawButton(Button b, Rectangle rect, float k)
    {
        var tint = b.Color;
        if (!b.Interactable) tint = tint with { A = tint.A * 0.5f };
        else if (b.IsPressed) tint = Colors.Shade(tint, 0.78f);
        else if (b.IsHovered && !_ringOn) tint = Colors.Shade(tint, 1.12f);
        if (b.IsPressed)
        {
            // A pressed control sinks a little.
            float dx = rect.Width * 0.02f, dy = rect.Height * 0.03f;
            rect = new Rectangle(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
        }
        if (b.NormalSprite != null)
        {
            DrawTexture(b.NormalSprite, rect, tint);
            if (b.IsHovered && !_ringOn && !b.IsPressed && b.Interactable && b.Color == Rgba.White)
                DrawTexture(b.NormalSprite, rect, new Rgba(1, 1, 1, 0.18f), additive: true);
        }
        else if (tint.A > 0) DrawRounded(rect, MathF.Min(rect.Height * 0.25f, 14 * k), Colors.Of(tint));
    }

    private void DrawRounded(Rectangle rect, float radius, Color color)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(rect, color); return; }
        _fill.Draw(rect, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2), color);
    }

    private void DrawTexture(string? name, Rectangle rect, Rgba tint, bool additive = false)
    {
        var texture = textures.Get(name);
        int margin = textures.NineSliceMargin(name);
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        if (margin > 0) NineSlice.Draw(texture, margin, rect, Colors.Of(tint));
        else Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0, Colors.Of(tint));
        if (additive) Raylib.EndBlendMode();
    }
}
