using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>The left half of the main menu: the brush title, the English title, a tagline and three pieces.</summary>
public static class MainTitle
{
    private const float Column = -290f;
    private const float Width = 540f;

    /// <summary>Builds the title and returns the English title, which the menu shows only in English.</summary>
    public static GameObject Build(GameObject parent)
    {
        var column = UiKit.Group(parent, "Title", Anchor.Center, new Vector2(Column, 0), new Vector2(Width, 600));
        var brush = UiKit.Label(column.gameObject, "Brush Title", "Title", Anchor.Top, Vector2.Zero, new Vector2(Width, 230), 210, UiKit.Gold, font: FontKind.Brush);
        brush.Shadow = true;

        var english = UiKit.Group(column.gameObject, "English Title", Anchor.Top, Vector2.Zero, new Vector2(Width, 76));
        UiKit.Label(english.gameObject, "Banqi", "English Title", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 64, UiKit.Paper).Shadow = true;

        var tagline = UiKit.Label(column.gameObject, "Tagline", "Tagline", Anchor.Top, Vector2.Zero, new Vector2(Width, 44), 30, UiKit.Gold);
        tagline.Shadow = true;

        var pieces = UiKit.Group(column.gameObject, "Pieces", Anchor.Top, Vector2.Zero, new Vector2(400, 112));
        PieceChip.Make(pieces.gameObject, "Red General", 0, 0, Anchor.Center, new Vector2(-140, 0), 112);
        PieceChip.Make(pieces.gameObject, "Face Down", 0, -1, Anchor.Center, Vector2.Zero, 112);
        PieceChip.Make(pieces.gameObject, "Black General", 1, 0, Anchor.Center, new Vector2(140, 0), 112);

        // Without the English title the column closes up and stays centred.
        var stack = column.gameObject.AddComponent<StackLayout>();
        stack.items = new Widget[] { brush, english, tagline, pieces };
        stack.top = 0;
        stack.spacing = 10;
        stack.bottom = 0;
        stack.gapBefore[3] = 50;
        stack.Arrange();
        return english.gameObject;
    }
}
