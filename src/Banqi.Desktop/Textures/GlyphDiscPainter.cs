using System.Numerics;
using Banqi.Desktop.Fonts;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>A piece face: an ivory disc with a soft bevel, a coloured ring and the glyph in the middle.</summary>
public sealed class GlyphDiscPainter(FontSet fonts)
{
    public unsafe Raylib_cs.Image Paint(GlyphDiscTexture d)
    {
        int size = Math.Clamp(d.Size, 16, 2048);
        var canvas = new PixelCanvas(size, size);
        float c = size / 2f;
        var face = PixelCanvas.V(d.FaceColor);
        var ring = PixelCanvas.V(d.RingColor);
        canvas.Shade((x, y) =>
        {
            // Lighter towards the top left, darker at the rim: the face looks slightly domed.
            float dx = (x - c) / c, dy = (y - c) / c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float light = 1.04f - 0.07f * (dx + dy) * 0.5f - 0.12f * MathF.Pow(Math.Clamp(r, 0, 1), 6);
            return new Vector4(new Vector3(face.X, face.Y, face.Z) * light, 1);
        });
        canvas.Blend(ring, (x, y) => RingCoverage(x, y, c, 0.80f * c, 0.035f * c));
        canvas.Blend(ring with { W = ring.W * 0.55f }, (x, y) => RingCoverage(x, y, c, 0.72f * c, 0.012f * c));
        if (d.Edge is { } edge) RoundOff(canvas, c, PixelCanvas.V(edge));
        var image = canvas.ToImage();
        DrawGlyph(ref image, d, size);
        return image;
    }

    /// <summary>A chip: an edge band round the face, and clear beyond the disc.</summary>
    private static void RoundOff(PixelCanvas canvas, float c, Vector4 edge)
    {
        var centre = new Vector2(c, c);
        canvas.Blend(edge, (x, y) => 1f - PixelCanvas.Inside(Vector2.Distance(new Vector2(x, y), centre) - 0.9f * c));
        for (int y = 0; y < canvas.Height; y++)
            for (int x = 0; x < canvas.Width; x++)
            {
                float keep = PixelCanvas.Inside(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - (c - 1f));
                var p = canvas[x, y];
                canvas[x, y] = p with { W = p.W * keep };
            }
    }

    private static float RingCoverage(float x, float y, float c, float at, float half) =>
        PixelCanvas.Inside(MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - at) - half);

    private void DrawGlyph(ref Raylib_cs.Image image, GlyphDiscTexture d, int size)
    {
        var runes = d.Glyph.EnumerateRunes().Select(r => r.Value).ToArray();
        if (runes.Length == 0) return;
        var face = fonts.FaceFor(d.Font, runes[0], size);
        if (face is null) return;
        int glyphSize = (int)(size * (runes.Length == 1 ? 0.56f : 0.56f / runes.Length));
        if (!face.TryLoad(glyphSize, runes, out var font, out var atlas, out _)) return;
        Raylib.UnloadImage(atlas);
        var text = TextImage(font, runes, out float width, new Color(d.GlyphColor.R8, d.GlyphColor.G8, d.GlyphColor.B8, d.GlyphColor.A8));
        var at = new Vector2((size - width) / 2f, (size - text.Height) / 2f - size * 0.01f);
        Raylib.ImageDraw(ref image, text, new Rectangle(0, 0, text.Width, text.Height), new Rectangle(at.X, at.Y, text.Width, text.Height), Color.White);
        Raylib.UnloadImage(text);
        FontFace.FreeGlyphs(font);
    }

    /// <summary>
    /// The line of glyphs at the font's own size in an image of its own, as Raylib's image text
    /// does it. Raylib's call would measure nothing here: it refuses a font without a texture once
    /// the window is open, and these glyphs never need one.
    /// </summary>
    private static unsafe Raylib_cs.Image TextImage(Font font, int[] runes, out float width, Color tint)
    {
        width = 0;
        foreach (int rune in runes)
        {
            int i = Raylib.GetGlyphIndex(font, rune);
            width += font.Glyphs[i].AdvanceX > 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width + font.Glyphs[i].OffsetX;
        }
        var text = Raylib.GenImageColor((int)width, font.BaseSize, Color.Blank);
        int x = 0;
        foreach (int rune in runes)
        {
            int i = Raylib.GetGlyphIndex(font, rune);
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            if (rune is not (' ' or '\t'))
                Raylib.ImageDraw(ref text, glyph.Image, new Rectangle(0, 0, glyph.Image.Width, glyph.Image.Height),
                    new Rectangle(x + glyph.OffsetX, glyph.OffsetY, rec.Width, rec.Height), tint);
            x += glyph.AdvanceX == 0 ? (int)rec.Width : glyph.AdvanceX;
        }
        return text;
    }
}
