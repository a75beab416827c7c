using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>The textures of what follows a match: the last-action marker and the round chips of captured pieces.</summary>
public static class MatchViewArt
{
    /// <summary>Corner brackets, white: the marker tints them.</summary>
    public const string Brackets = "last-action-brackets";

    public static string Chip(int side, int rank) => $"chip-{(side == 0 ? "r" : "b")}{rank}";

    public static void Register(TextureLibrary textures)
    {
        textures.Register(Brackets, new ProceduralTexture("brackets", 128, 128, new[] { Rgba.White }));
        for (int rank = 0; rank < 7; rank++)
        {
            textures.Register(Chip(0, rank), new GlyphDiscTexture(Artwork.RedFaces[rank], Artwork.PieceRed, Artwork.Ivory, Artwork.PieceRed,
                Size: 96, Edge: Artwork.PieceRim));
            textures.Register(Chip(1, rank), new GlyphDiscTexture(Artwork.BlackFaces[rank], Artwork.PieceBlack, Artwork.Ivory, Artwork.PieceBlack,
                Size: 96, Edge: Artwork.PieceRim));
        }
    }
}
