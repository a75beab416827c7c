using Banqi.Desktop.Fonts;

namespace Banqi.Tests.Desktop;

/// <summary>An atlas must hold every glyph asked for, however few or large, each inside the image and apart from the others.</summary>
public class GlyphLayoutTests
{
    public static TheoryData<string, int[]> Sets => new()
    {
        // One large glyph, and two: an estimate from their widths made an atlas shorter than the glyphs.
        { "one title glyph", new[] { 131, 150 } },
        { "two title glyphs", new[] { 140, 152, 138, 149 } },
        { "ascii at 48", Enumerable.Range(0, 95).SelectMany(i => new[] { 8 + i % 29, 20 + i % 31 }).ToArray() },
        { "one tall among wide", new[] { 300, 10, 10, 280, 12, 12, 5, 5 } },
        { "blank glyphs", new[] { 0, 0, 20, 40, 0, 48 } },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_lies_inside_the_atlas_apart_from_the_others(string set, int[] sizes)
    {
        const int padding = 4;
        var glyphs = Enumerable.Range(0, sizes.Length / 2).Select(i => (sizes[2 * i], sizes[2 * i + 1])).ToList();

        var at = GlyphLayout.Place(glyphs, padding, out int width, out int height);

        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{set}: {width}x{height}");
        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < glyphs.Count; i++)
        {
            var (w, h) = glyphs[i];
            var (x, y) = at[i];
            Assert.True(x - padding >= 0 && y - padding >= 0 && x + w + padding <= width && y + h + padding <= height,
                $"{set}: glyph {i} ({w}x{h}) at {x},{y} leaves the {width}x{height} atlas");
            cells.Add((x - padding, y - padding, x + w + padding, y + h + padding));
        }
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
                Assert.False(cells[a].X0 < cells[b].X1 && cells[b].X0 < cells[a].X1 && cells[a].Y0 < cells[b].Y1 && cells[b].Y0 < cells[a].Y1,
                    $"{set}: glyphs {a} and {b} overlap");
    }
}
