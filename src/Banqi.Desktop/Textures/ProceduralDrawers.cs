using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Drawers of <see cref="ProceduralTexture"/> recipes by their Kind. A new kind is one more entry
/// in <see cref="Drawers"/>: a function that paints the canvas from the recipe's colours and seed.
/// </summary>
public static class ProceduralDrawers
{
    public static readonly Dictionary<string, Action<PixelCanvas, ProceduralTexture>> Drawers = new(StringComparer.Ordinal)
    {
        ["wood"] = Wood,
        ["piece-back"] = PieceBack,
        ["lacquer-back"] = LacquerDrawers.Back, ["soft-shadow"] = LacquerDrawers.SoftShadow, ["frame"] = LacquerDrawers.Frame,
        ["glow-ring"] = MarkDrawers.GlowRing, ["hatch"] = MarkDrawers.Hatch, ["dashed-ring"] = MarkDrawers.DashedRing, ["chevron"] = MarkDrawers.Chevron,
        ["brackets"] = BracketDrawer.Draw,
    };

    public static bool TryDraw(PixelCanvas canvas, ProceduralTexture recipe)
    {
        if (!Drawers.TryGetValue(recipe.Kind, out var draw)) return false;
        draw(canvas, recipe);
        return true;
    }

    private static Rgba Color(ProceduralTexture r, int i, Rgba fallback) => i < r.Colors.Count ? r.Colors[i] : fallback;

    /// <summary>Planks of grain along x: colours are light wood, dark wood (grain), optional seam.</summary>
    private static void Wood(PixelCanvas canvas, ProceduralTexture r)
    {
        var light = PixelCanvas.V(Color(r, 0, Rgba.Hex("#c8955a")));
        var dark = PixelCanvas.V(Color(r, 1, Rgba.Hex("#8a5a2e")));
        var noise = new ValueNoise(r.Seed);
        float scale = 64f / MathF.Max(64, canvas.Height);
        canvas.Shade((x, y) =>
        {
            float u = x * scale, v = y * scale;
            float warp = noise.Fractal(u * 0.02f, v * 0.08f) * 6f;
            float rings = MathF.Sin((v * 0.55f + warp) * 2.2f) * 0.5f + 0.5f;
            float fibre = noise.Fractal(u * 0.25f, v * 3f, 3);
            float t = Math.Clamp(rings * 0.55f + fibre * 0.45f, 0f, 1f);
            t = t * t * (3 - 2 * t);
            return Vector4.Lerp(light, dark, t * 0.8f) with { W = 1 };
        });
    }

    /// <summary>The back of a piece: a turned-wood disc with a rim groove. Colours: wood, rim, highlight.</summary>
    private static void PieceBack(PixelCanvas canvas, ProceduralTexture r)
    {
        var wood = PixelCanvas.V(Color(r, 0, Rgba.Hex("#7a4524")));
        var rim = PixelCanvas.V(Color(r, 1, Rgba.Hex("#4a2812")));
        var glow = PixelCanvas.V(Color(r, 2, Rgba.Hex("#a8683a")));
        var noise = new ValueNoise(r.Seed + 7);
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f, radius = MathF.Min(cx, cy);
        canvas.Shade((x, y) =>
        {
            float dx = (x - cx) / radius, dy = (y - cy) / radius;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float grain = noise.Fractal(x / radius * 2f, y / radius * 12f, 3);
            var c = Vector4.Lerp(wood, glow, Math.Clamp(0.55f - d * 0.6f + grain * 0.35f, 0f, 1f));
            return c with { W = 1 };
        });
        // Two grooves turned into the wood, as on a real piece's back.
        canvas.Blend(rim, (x, y) => Groove(x, y, cx, cy, radius * 0.80f, radius * 0.035f));
        canvas.Blend(rim with { W = 0.6f }, (x, y) => Groove(x, y, cx, cy, radius * 0.58f, radius * 0.02f));
        canvas.Blend(glow with { W = 0.5f }, (x, y) => Groove(x, y, cx, cy, radius * 0.80f + radius * 0.05f, radius * 0.015f));
    }

    private static float Groove(float x, float y, float cx, float cy, float at, float half)
    {
        float d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - at);
        return PixelCanvas.Inside(d - half);
    }
}
