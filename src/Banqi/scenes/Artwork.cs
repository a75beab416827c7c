/*
 * Fills a texture library with the recipes for the pieces, board, markers and side emblems, each
 * under a string name. Register does the work, taking glyphs and colours from the tables here. It
 * builds the names that depend on side or rank through Face and SideFace, so callers using those
 * two methods get the names it registered.
 */
using Banqi.Engine;

namespace Banqi.Scenes;

/// <summary>The game's named textures, described as recipes the back-end draws at start-up.</summary>
public static class Artwork
{
    /// <summary>
    /// Indexed by rank, as is the black table: rank 0 is 帥 here and 將 there. Register reads indexes
    /// 0 to 6 of both, so a shorter table would throw.
    /// </summary>
    public static readonly string[] RedFaces = { "帥", "仕", "相", "炮", "俥", "傌", "兵" };
    public static readonly string[] BlackFaces = { "將", "士", "象", "包", "車", "馬", "卒" };

    /// <summary>
    /// Side 0 gives "r" and any other value "b": Face(0, 3) is "piece-r3", Face(1, 3) "piece-b3".
    /// The rank is not range-checked.
    /// </summary>
    public static string Face(int side, int rank) => $"piece-{(side == 0 ? "r" : "b")}{rank}";
    public const string PieceBack = "piece-back";
    public const string Tile = "tile";
    public const string BoardSurface = "board-surface";
    public const string BoardWood = "board-wood";
    /// <summary>The ink of the lines between the cells.</summary>
    public const string GridLine = "grid-line";
    public const string Arrow = "arrow";
    public const string Marker = "marker";
    public static string SideFace(int side) => side == 0 ? "side-red" : "side-black";

    public static readonly Rgba Ivory = Rgba.Hex("#f3e6c4");
    public static readonly Rgba PieceRed = Rgba.Hex("#b3201c");
    public static readonly Rgba PieceBlack = Rgba.Hex("#1d2433");
    public static readonly Rgba PieceRim = Rgba.Hex("#e8d3a4");
    public static readonly Rgba Backdrop = Rgba.Hex("#20262e");

    public static void Register(TextureLibrary textures)
    {
        for (int rank = 0; rank < 7; rank++)
        {
            textures.Register(Face(0, rank), new GlyphDiscTexture(RedFaces[rank], PieceRed, Ivory, PieceRed));
            textures.Register(Face(1, rank), new GlyphDiscTexture(BlackFaces[rank], PieceBlack, Ivory, PieceBlack));
        }
        textures.Register(PieceBack, new ProceduralTexture("piece-back", 256, 256, Array.Empty<Rgba>(), 5));
        textures.Register(Tile, new SolidTexture(Rgba.White));
        textures.Register(BoardSurface, new ProceduralTexture("wood", 1024, 512, new[] { Rgba.Hex("#e6c690"), Rgba.Hex("#c99c60") }, 11));
        textures.Register(BoardWood, new ProceduralTexture("wood", 512, 256, new[] { Rgba.Hex("#7a4a26"), Rgba.Hex("#4f2e15") }, 3));
        textures.Register(GridLine, new SolidTexture(Rgba.Hex("#5a3a1e")));
        textures.Register(Arrow, new IconTexture(IconKind.Arrow, Rgba.Hex("#fff4d0")));
        textures.Register(Marker, new RoundedRectTexture(Rgba.Hex("#ffffff40"), Rgba.Hex("#fff4d0"), 6, 24, 128, 128));
        // Ivory comes first here, the reverse of the piece faces' colour order, and the third
        // colour is separate.
        textures.Register(SideFace(0), new GlyphDiscTexture("紅", Ivory, PieceRed, Rgba.Hex("#e0b252")));
        textures.Register(SideFace(1), new GlyphDiscTexture("黑", Ivory, PieceBlack, Rgba.Hex("#e0b252")));
        Banqi.Ui.UiKit.RegisterTextures(textures);
    }
}
