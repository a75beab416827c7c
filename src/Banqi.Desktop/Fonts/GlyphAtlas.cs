using Raylib_cs;

namespace Banqi.Desktop.Fonts;

/// <summary>Packs rasterised glyphs into one atlas image laid out by <see cref="GlyphLayout"/>, every glyph in.</summary>
public static unsafe class GlyphAtlas
{
    /// <summary>
    /// The atlas (white, the glyphs' coverage as alpha, as Raylib's fonts have it) and each glyph's
    /// place in it, in a block from Raylib's allocator that the font owns.
    /// </summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null && glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(&glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var at = GlyphLayout.Place(sizes, padding, out int width, out int height);
        var atlas = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(width * height * 2)),
        };
        byte* pixels = (byte*)atlas.Data;
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            recs[i] = new Rectangle(at[i].X, at[i].Y, image.Width, image.Height);
            if (image.Data == null) continue;
            byte* source = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[2 * ((at[i].Y + y) * width + at[i].X + x) + 1] = source[y * image.Width + x];
        }
        return atlas;
    }
}
