using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>The game's named textures, described as recipes the back-end draws at start-up.</summary>
public static class Artwork
{
    public static readonly string[] RedFaces = Banqi.Core.PieceGlyphs.Red;
    public static readonly string[] BlackFaces = Banqi.Core.PieceGlyphs.Black;

    public static string Face(int side, int rank) => $"piece-{(side == 0 ? "r" : "b")}{rank}";
    public const string PieceBack = "piece-back";
    public const string Tile = "tile";
    public const string BoardSurface = "board-surface";
    public const string BoardWood = "board-wood";
    /// <summary>The ink of the lines between the cells.</summary>
    public const string GridLine = "grid-line";
    public const string Arrow = "arrow";
    public const string Marker = "marker";
    public const string Cursor = "board-cursor";
    public const string TableWood = "table-wood";
    public const string BoardShadow = "board-shadow";
    public static string SideFace(int side) => side == 0 ? "side-red" : "side-black";

    public static readonly Rgba Ivory = Rgba.Hex("#f3e6c4");
    public static readonly Rgba PieceRed = Rgba.Hex("#b3201c");
    public static readonly Rgba PieceBlack = Rgba.Hex("#1d2433");
    /// <summary>The turned side wall of a piece: the same boxwood for both sides, so a face-down piece tells nothing.</summary>
    public static readonly Rgba PieceRim = Rgba.Hex("#c8965c");
    /// <summary>The room beyond the table: a dim, warm dark.</summary>
    public static readonly Rgba Backdrop = Rgba.Hex("#241711");

    public static void Register(TextureLibrary textures)
    {
        for (int rank = 0; rank < 7; rank++)
        {
            textures.Register(Face(0, rank), new GlyphDiscTexture(RedFaces[rank], PieceRed, Ivory, PieceRed));
            textures.Register(Face(1, rank), new GlyphDiscTexture(BlackFaces[rank], PieceBlack, Ivory, PieceBlack));
        }
        textures.Register(PieceBack, new ProceduralTexture("lacquer-back", 256, 256,
            new[] { Rgba.Hex("#7c3219"), Rgba.Hex("#2c1009"), Rgba.Hex("#d8a64c") }, 5));
        // A white square with softly rounded corners: the highlight colours tint it.
        textures.Register(Tile, new RoundedRectTexture(Rgba.White, Rgba.White, 0, 14, 128, 128));
        // The board and the table are drawn once a match into a kept picture: made when a match first draws them.
        textures.Register(BoardSurface, new ProceduralTexture("wood", 1024, 512, new[] { Rgba.Hex("#e9c48a"), Rgba.Hex("#c8945a") }, 11), onDemand: true);
        textures.Register(BoardWood, new ProceduralTexture("wood", 512, 256, new[] { Rgba.Hex("#6e3a1c"), Rgba.Hex("#3e1f0d") }, 3), onDemand: true);
        textures.Register(TableWood, new ProceduralTexture("wood", 512, 512, new[] { Rgba.Hex("#3a2215"), Rgba.Hex("#28160c") }, 21), onDemand: true);
        textures.Register(BoardShadow, new ProceduralTexture("soft-shadow", 256, 128, new[] { new Rgba(0.03f, 0.01f, 0f, 0.8f) }), onDemand: true);
        textures.Register(GridLine, new SolidTexture(Rgba.Hex("#4a2a14")));
        textures.Register(Arrow, new IconTexture(IconKind.Arrow, Rgba.Hex("#ffb21e")));
        // Only a gold frame round the cell: the dark tile under it already marks the origin.
        textures.Register(Marker, new ProceduralTexture("frame", 128, 128, new[] { Rgba.Hex("#f2c14e") }));
        // The keyboard's cursor: a white frame, apart from the gold of the lifted piece's marker.
        textures.Register(Cursor, new ProceduralTexture("frame", 96, 96, new[] { Rgba.Hex("#ffffff") }));
        textures.Register(SideFace(0), new GlyphDiscTexture("紅", Ivory, PieceRed, Rgba.Hex("#e0b252")));
        textures.Register(SideFace(1), new GlyphDiscTexture("黑", Ivory, PieceBlack, Rgba.Hex("#e0b252")));
        BoardMarks.Register(textures);
        MatchViewArt.Register(textures);
        Banqi.Ui.UiKit.RegisterTextures(textures);
    }
}
