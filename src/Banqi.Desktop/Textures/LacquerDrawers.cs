using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Lacquer artwork: the patterned back of a piece, the soft shadow a board casts on the table, a cell's frame.
/// Registered in <see cref="ProceduralDrawers"/> as "lacquer-back", "soft-shadow" and "frame".
/// </summary>
public static class LacquerDrawers
{
    private static Vector4 Color(ProceduralTexture r, int i, string fallback) => PixelCanvas.V(i < r.Colors.Count ? r.Colors[i] : Rgba.Hex(fallback));

    /// <summary>
    /// Deep lacquer with a gold double ring and a lattice in the middle, like a carved window; the
    /// lattice is not round, so a piece's twist on the board shows. Colours: lacquer, rim shade, gold.
    /// </summary>
    public static void Back(PixelCanvas canvas, ProceduralTexture r)
    {
        var lacquer = Color(r, 0, "#6e2c16");
        var deep = Color(r, 1, "#2e1208");
        var gold = Color(r, 2, "#d9a648");
        var noise = new ValueNoise(r.Seed + 13);
        float c = canvas.Width / 2f, radius = c;
        canvas.Shade((x, y) =>
        {
            float dx = (x - c) / radius, dy = (y - c) / radius;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float grain = noise.Fractal(x / radius * 3f, y / radius * 3f, 3) - 0.5f;
            var col = Vector4.Lerp(lacquer, deep, Math.Clamp(d * d * 0.9f + grain * 0.25f, 0f, 1f));
            // The sheen of polished lacquer, towards the light.
            float sheen = MathF.Exp(-((dx + 0.35f) * (dx + 0.35f) + (dy + 0.4f) * (dy + 0.4f)) * 4f) * 0.16f;
            return new Vector4(new Vector3(col.X, col.Y, col.Z) + new Vector3(sheen), 1);
        });
        canvas.Blend(gold, (x, y) => Ring(x, y, c, radius * 0.84f, radius * 0.022f));
        canvas.Blend(gold with { W = 0.75f }, (x, y) => Ring(x, y, c, radius * 0.76f, radius * 0.010f));
        // The lattice: two sets of diagonal bars inside a circle, with a small boss in the middle.
        float cell = radius * 0.22f, inner = radius * 0.56f;
        canvas.Blend(gold with { W = 0.55f }, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            if (d > inner + 1) return 0;
            float u = (x - c + y - c) / cell, v = (x - c - (y - c)) / cell;
            float bar = MathF.Min(MathF.Abs(u - MathF.Round(u)), MathF.Abs(v - MathF.Round(v))) * cell;
            return PixelCanvas.Inside(bar - radius * 0.012f) * PixelCanvas.Inside(d - inner);
        });
        canvas.Blend(gold with { W = 0.8f }, (x, y) => Ring(x, y, c, inner, radius * 0.012f));
        canvas.Blend(gold, (x, y) => PixelCanvas.Inside(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - radius * 0.07f));
        canvas.Blend(lacquer, (x, y) => PixelCanvas.Inside(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - radius * 0.035f));
    }

    /// <summary>A black rounded rectangle fading out to its edge; colours: the shadow's colour.</summary>
    public static void SoftShadow(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, 0, "#000000");
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f, fade = MathF.Min(cx, cy) * 0.5f;
        canvas.Shade((x, y) =>
        {
            float d = PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx - fade, cy - fade, fade * 0.6f);
            float a = Math.Clamp(1 - (d + fade * 0.15f) / fade, 0, 1);
            return colour with { W = colour.W * a * a * (3 - 2 * a) };
        });
    }

    /// <summary>A rounded frame, clear inside: the marker round a cell. Colours: the frame's colour.</summary>
    public static void Frame(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, 0, "#f2c14e");
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f, width = MathF.Min(cx, cy) * 0.09f, radius = MathF.Min(cx, cy) * 0.28f;
        canvas.Shade((_, _) => colour with { W = 0 });
        canvas.Blend(colour, (x, y) =>
        {
            float d = PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx - width, cy - width, radius);
            return PixelCanvas.Inside(MathF.Abs(d) - width * 0.5f);
        });
    }

    private static float Ring(float x, float y, float c, float at, float half) =>
        PixelCanvas.Inside(MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - at) - half);
}
