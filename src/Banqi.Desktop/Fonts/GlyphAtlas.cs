using Raylib_cs;

namespace Banqi.Desktop.Fonts;

/// <summary>
/// Packs rasterised glyphs into one atlas image with room for every glyph. Raylib's own packer
/// sizes its image from an estimate: glyphs beyond it are dropped with undefined rectangles, and
/// a glyph taller than the space left is copied past the end of the image.
/// </summary>
public static unsafe class GlyphAtlas
{
    /// <summary>
    /// The atlas (gray and alpha, as Raylib's fonts have it) and each glyph's place in it, in a
    /// block from Raylib's allocator that the font owns. Shelves of glyphs, tallest first.
    /// </summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var order = new int[count];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            var image = glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(&glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            area += (long)(image.Width + 2 * padding) * (image.Height + 2 * padding);
            widest = Math.Max(widest, image.Width + 2 * padding);
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height ? glyphs[b].Image.Height - glyphs[a].Image.Height : a - b);

        var at = new (int X, int Y)[count];
        int width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        int height;
        while ((height = Shelve(glyphs, order, padding, width, at)) > 2 * width) width *= 2;
        height = PowerOfTwo(height);

        var atlas = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(width * height * 2)),
        };
        byte* pixels = (byte*)atlas.Data;
        // White everywhere, the glyphs' coverage as alpha: text takes its colour from the tint.
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int x0 = at[i].X + padding, y0 = at[i].Y + padding;
            recs[i] = new Rectangle(x0, y0, image.Width, image.Height);
            if (image.Data == null) continue;
            byte* source = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[2 * ((y0 + y) * width + x0 + x) + 1] = source[y * image.Width + x];
        }
        return atlas;
    }

    /// <summary>Places the glyphs on shelves across the width; answers the height used.</summary>
    private static int Shelve(GlyphInfo* glyphs, int[] order, int padding, int width, (int X, int Y)[] at)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            at[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }

    private static int PowerOfTwo(int n)
    {
        int p = 16;
        while (p < n) p *= 2;
        return p;
    }
}
