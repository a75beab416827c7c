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

    public static readonly Rgba Ink = Rgba.Hex("#2a1d12");
    public static readonly Rgba Paper = Rgba.Hex("#f6ecd2");
    public static readonly Rgba Lacquer = Rgba.Hex("#9e2a1f");
    public static readonly Rgba Gold = Rgba.Hex("#e0b252");
    public static readonly Rgba Shade = new(0.05f, 0.03f, 0.02f, 0.55f);

    /// <summary>Registers the interface's own textures.</summary>
    public static void RegisterTextures(TextureLibrary textures)
    {
        textures.Register(ButtonTexture, new RoundedRectTexture(Rgba.Hex("#f4e4bf"), Rgba.Hex("#7a5230"), 3, 18, 256, 96));
        textures.Register(ButtonAccentTexture, new RoundedRectTexture(Rgba.Hex("#b3372a"), Rgba.Hex("#6e1a12"), 3, 18, 256, 96));
        textures.Register(PanelTexture, new RoundedRectTexture(Rgba.Hex("#f8efd9f0"), Rgba.Hex("#7a5230"), 4, 24, 256, 256));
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

    /// <summary>The caption label of a button made here.</summary>
    public static Label? Caption(Button button) => button.gameObject.GetComponentInChildren<Label>();
}
