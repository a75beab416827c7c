using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// Builds the interface's widgets in one house style, so every screen looks alike and scene code
/// reads as a list of controls.
/// </summary>
public static class UiKit
{
    public const string ButtonTexture = "ui-button";
    public const string ButtonAccentTexture = "ui-button-accent";
    public const string PanelTexture = "ui-panel";
    /// <summary>A text field's box: lighter than a button, with a fine border.</summary>
    public const string FieldTexture = "ui-field";

    public static readonly Rgba Ink = Rgba.Hex("#2a1d12");
    public static readonly Rgba Paper = Rgba.Hex("#f6ecd2");
    public static readonly Rgba Lacquer = Rgba.Hex("#9e2a1f");
    public static readonly Rgba Gold = Rgba.Hex("#e0b252");
    public static readonly Rgba Shade = new(0.05f, 0.03f, 0.02f, 0.55f);
    /// <summary>Ink for secondary text and for switches that are off.</summary>
    public static readonly Rgba Muted = Rgba.Hex("#8a7458");
    /// <summary>Captions and labels on the paper panels: muted, yet at a contrast above 4.5:1 there.</summary>
    public static readonly Rgba CaptionInk = Rgba.Hex("#6b5538");

    public const string BackdropTexture = "ui-backdrop";
    public const string HeaderRuleTexture = "ui-header-rule";

    /// <summary>The white icon of a kind; widgets tint it.</summary>
    public static string IconName(IconKind kind) => "ui-icon-" + kind.ToString().ToLowerInvariant();

    /// <summary>Registers the interface's own textures.</summary>
    public static void RegisterTextures(TextureLibrary textures)
    {
        textures.Register(ButtonTexture, new RoundedRectTexture(Rgba.Hex("#f4e4bf"), Rgba.Hex("#7a5230"), 3, 18, 256, 96));
        textures.Register(ButtonAccentTexture, new RoundedRectTexture(Rgba.Hex("#b3372a"), Rgba.Hex("#6e1a12"), 3, 18, 256, 96));
        textures.Register(FieldTexture, new RoundedRectTexture(Rgba.Hex("#fffaee"), Rgba.Hex("#9c7a52"), 2, 10, 256, 96));
        textures.Register(PanelTexture, new RoundedRectTexture(Rgba.Hex("#f8efd9f0"), Rgba.Hex("#7a5230"), 4, 24, 256, 256));
        textures.Register(BackdropTexture, new GradientTexture(Rgba.Hex("#5b2116"), Rgba.Hex("#221109")));
        textures.Register(HeaderRuleTexture, new SolidTexture(Gold));
        foreach (var kind in Enum.GetValues<IconKind>()) textures.Register(IconName(kind), new IconTexture(kind, Rgba.White));
        PromotionCatalog.Current = PromotionCatalog.Load(Path.Combine(BanqiGame.Options.AssetsDirectory, PromotionCatalog.FileName), Log.Write);
        PromotionCatalog.Current.RegisterIcons(textures);
    }

    public static UiRoot Root(string name, float designHeight, int sortOrder = 0)
    {
        var root = new GameObject(name).AddComponent<UiRoot>();
        root.DesignHeight = designHeight;
        root.SortOrder = sortOrder;
        return root;
    }

    public static Panel Panel(GameObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        string? texture = PanelTexture, Rgba? color = null, bool blocksInput = true)
    {
        var panel = parent.AddChild(name).AddComponent<Panel>();
        panel.Anchor = anchor;
        panel.Position = position;
        panel.Size = size;
        panel.Texture = texture;
        panel.Color = color ?? Rgba.White;
        panel.BlocksInput = blocksInput;
        return panel;
    }

    /// <summary>An invisible group that only places its children (and lets presses through).</summary>
    public static Panel Group(GameObject parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default) =>
        Panel(parent, name, anchor, position, size, texture: null, color: Rgba.Clear, blocksInput: false);

    public static Label Label(GameObject parent, string name, string? key, Anchor anchor, Vector2 position, Vector2 size,
        float fontSize = 28, Rgba? color = null, TextAlign align = TextAlign.Center, FontKind font = FontKind.Ui)
    {
        var label = parent.AddChild(name).AddComponent<Label>();
        label.Anchor = anchor;
        label.Position = position;
        label.Size = size;
        label.Key = key;
        label.FontSize = fontSize;
        label.Color = color ?? Ink;
        label.Align = align;
        label.Font = font;
        return label;
    }

    /// <summary>A button with a caption (a localisation key) that fills it.</summary>
    public static Button Button(GameObject parent, string name, string? key, Action onClick, Anchor anchor, Vector2 position,
        Vector2 size, float fontSize = 30, bool accent = false)
    {
        var button = parent.AddChild(name).AddComponent<Button>();
        button.Anchor = anchor;
        button.Position = position;
        button.Size = size;
        button.NormalSprite = accent ? ButtonAccentTexture : ButtonTexture;
        button.OnClick = onClick;
        var caption = Label(button.gameObject, name + " Caption", key, Anchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize,
            accent ? Paper : Ink);
        caption.enabled = key != null;
        return button;
    }

    public static SpriteWidget Sprite(GameObject parent, string name, string? sprite, Anchor anchor, Vector2 position, Vector2 size, Rgba? tint = null)
    {
        var s = parent.AddChild(name).AddComponent<SpriteWidget>();
        s.Anchor = anchor;
        s.Position = position;
        s.Size = size;
        s.Sprite = sprite;
        s.Tint = tint ?? Rgba.White;
        return s;
    }

    /// <summary>A button with an icon at its left and a caption beside it.</summary>
    public static Button IconButton(GameObject parent, string name, string? key, IconKind icon, Action onClick, Anchor anchor,
        Vector2 position, Vector2 size, float fontSize = 30, bool accent = false)
    {
        var button = Button(parent, name, key, onClick, anchor, position, size, fontSize, accent);
        float side = MathF.Min(size.Y * 0.56f, 48f);
        float inset = size.Y * 0.3f;
        Sprite(button.gameObject, name + " Icon", IconName(icon), Anchor.Left, new Vector2(inset, 0), new Vector2(side, side),
            accent ? Paper : Lacquer);
        var caption = Caption(button);
        // The caption keeps clear of the icon on the left and balances it on the right.
        if (caption != null) caption.Position = new Vector2(inset + side + 8, 0);
        if (caption != null) caption.Size = new Vector2(inset + side * 0.5f, 0);
        return button;
    }

    /// <summary>A heading with a thin gold rule under it.</summary>
    public static Label Heading(GameObject parent, string name, string key, Vector2 position, float width, float fontSize = 40)
    {
        var label = Label(parent, name, key, Anchor.Top, position, new Vector2(width, fontSize * 1.5f), fontSize, Lacquer);
        Sprite(parent, name + " Rule", HeaderRuleTexture, Anchor.Top, position + new Vector2(0, fontSize * 1.5f + 4), new Vector2(width * 0.4f, 3));
        return label;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label? Caption(Button button) => button.gameObject.GetComponentInChildren<Label>();
}
