using System.Numerics;
using Banqi.Engine;
using Banqi.Scenes;

namespace Banqi.Ui;

/// <summary>The left half of the main menu: the brush title, the English title and two pieces.</summary>
public static class MainTitle
{
    private const float Column = -290f;

    /// <summary>Builds the title and returns the English title, which the menu shows only in English.</summary>
    public static GameObject Build(GameObject parent)
    {
        var column = UiKit.Group(parent, "Title", Anchor.Center, new Vector2(Column, 0), new Vector2(540, 620)).gameObject;
        var brush = UiKit.Label(column, "Brush Title", "Title", Anchor.Top, new Vector2(0, 20), new Vector2(540, 240), 210, UiKit.Gold, font: FontKind.Brush);
        brush.Shadow = true;

        var english = UiKit.Group(column, "English Title", Anchor.Top, new Vector2(0, 270), new Vector2(540, 80)).gameObject;
        var word = UiKit.Label(english, "Banqi", "English Title", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 64, UiKit.Paper);
        word.Shadow = true;

        var tagline = UiKit.Label(column, "Tagline", "Tagline", Anchor.Top, new Vector2(0, 356), new Vector2(540, 44), 30, UiKit.Gold);
        tagline.Shadow = true;

        UiKit.Sprite(column, "Red General", Artwork.Face(0, 0), Anchor.Bottom, new Vector2(-140, -60), new Vector2(112, 112));
        UiKit.Sprite(column, "Face Down", UiKit.PieceBackTexture, Anchor.Bottom, new Vector2(0, -60), new Vector2(112, 112));
        UiKit.Sprite(column, "Black General", Artwork.Face(1, 0), Anchor.Bottom, new Vector2(140, -60), new Vector2(112, 112));
        return english;
    }
}
