using Banqi.Engine;

namespace Banqi.Scenes;

/// <summary>The game's named textures, described as recipes the back-end draws at start-up.</summary>
public static class Artwork
{
    public static readonly string[] RedFaces = { "帥", "仕", "相", "炮", "俥", "傌", "兵" };
    public static readonly string[] BlackFaces = { "將", "士", "象", "包", "車", "馬", "卒" };

    public static string Face(int side, int rank) => $"piece-{(side == 0 ? "r" : "b")}{rank}";
    public const string PieceBack = "piece-back";
    public const string Tile = "tile";

    public static void Register(TextureLibrary textures)
    {
        var ivory = Rgba.Hex("#f3e6c4");
        var red = Rgba.Hex("#b3201c");
        var black = Rgba.Hex("#1d2433");
        for (int rank = 0; rank < 7; rank++)
        {
            textures.Register(Face(0, rank), new GlyphDiscTexture(RedFaces[rank], red, ivory, red));
            textures.Register(Face(1, rank), new GlyphDiscTexture(BlackFaces[rank], black, ivory, black));
        }
        textures.Register(PieceBack, new SolidTexture(Rgba.Hex("#6b3d1f")));
        textures.Register(Tile, new SolidTexture(Rgba.White));
        Banqi.Ui.UiKit.RegisterTextures(textures);
    }
}
