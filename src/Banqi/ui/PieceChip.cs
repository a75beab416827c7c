using System.Numerics;
using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>Pieces drawn by the interface (the title, the rule screen), in the colours of the board's pieces.</summary>
public static class PieceChip
{
    private static readonly Rgba PieceRed = Rgba.Hex("#b3201c");
    private static readonly Rgba PieceBlack = Rgba.Hex("#1d2433");

    /// <summary>
    /// A round piece with its face (side 0 Red, 1 Black, rank 0..6), or face down when rank is negative.
    /// Drawn as stacked round panels: the board's face textures are square, made for the pieces' 3D caps.
    /// </summary>
    public static Panel Make(GameObject parent, string name, int side, int rank, Anchor anchor, Vector2 position, float size)
    {
        bool faceDown = rank < 0;
        // A face-down chip wears the lacquer and gold of the board's piece backs.
        var rim = faceDown ? Rgba.Hex("#2c1009") : side == 0 ? PieceRed : PieceBlack;
        var face = faceDown ? Rgba.Hex("#7c3219") : Rgba.Hex("#f3e6c4");
        var disc = Disc(parent, name, anchor, position, size, rim);
        var inner = Disc(disc.gameObject, name + " Face", Anchor.Center, Vector2.Zero, size * 0.9f, face);
        var ring = Disc(inner.gameObject, name + " Ring", Anchor.Center, Vector2.Zero, size * 0.76f, faceDown ? Rgba.Hex("#d8a64c") : rim.WithAlpha(0.8f));
        var centre = Disc(ring.gameObject, name + " Centre", Anchor.Center, Vector2.Zero, size * 0.71f, face);
        if (!faceDown)
            UiKit.Label(centre.gameObject, name + " Glyph", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, size * 0.5f, rim, font: FontKind.Brush).Text =
                (side == 0 ? Artwork.RedFaces : Artwork.BlackFaces)[rank];
        return disc;
    }

    private static Panel Disc(GameObject parent, string name, Anchor anchor, Vector2 position, float size, Rgba color)
    {
        var disc = UiKit.Panel(parent, name, anchor, position, new Vector2(size, size), texture: null, color: color, blocksInput: false);
        disc.CornerRadius = size / 2;
        return disc;
    }
}
