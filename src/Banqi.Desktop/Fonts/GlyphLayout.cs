namespace Banqi.Desktop.Fonts;

/// <summary>
/// Where each glyph goes in an atlas with room for all of them: shelves across a power-of-two
/// width, tallest glyphs first, each glyph with its padding around it. Raylib's own packer sizes
/// its image from an estimate: glyphs beyond it are dropped with undefined rectangles, and a glyph
/// taller than the space left is copied past the end of the image.
/// </summary>
public static class GlyphLayout
{
    /// <summary>The top-left corner of each glyph's image (its padding lies around it) and the atlas's size.</summary>
    public static (int X, int Y)[] Place(IReadOnlyList<(int Width, int Height)> glyphs, int padding, out int width, out int height)
    {
        var order = Enumerable.Range(0, glyphs.Count).OrderByDescending(i => glyphs[i].Height).ThenBy(i => i).ToArray();
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        var at = new (int X, int Y)[glyphs.Count];
        width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        while ((height = Shelve(glyphs, order, padding, width, at)) > 2 * width) width *= 2;
        height = PowerOfTwo(height);
        return at;
    }

    private static int Shelve(IReadOnlyList<(int Width, int Height)> glyphs, int[] order, int padding, int width, (int X, int Y)[] at)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Width + 2 * padding, h = glyphs[i].Height + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            at[i] = (x + padding, y + padding);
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
