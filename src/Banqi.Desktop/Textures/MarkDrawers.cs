using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// The board's advice marks: the ring round a piece under attack, the hatch of a Cannon's line of
/// fire, the dashed ring and the chevron of a hint. Registered in <see cref="ProceduralDrawers"/> as
/// "glow-ring", "hatch", "dashed-ring" and "chevron"; the first colour is the mark's.
/// </summary>
public static class MarkDrawers
{
    private static Vector4 Color(ProceduralTexture r, string fallback) => PixelCanvas.V(r.Colors.Count > 0 ? r.Colors[0] : Rgba.Hex(fallback));

    /// <summary>A ring near the edge with a soft glow on both sides, clear elsewhere.</summary>
    public static void GlowRing(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, "#e23b2e");
        float c = canvas.Width / 2f, at = c * 0.86f, half = c * 0.055f, glow = c * 0.12f;
        canvas.Shade((x, y) =>
        {
            float d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) - at);
            float line = PixelCanvas.Inside(d - half);
            float soft = MathF.Exp(-(d * d) / (glow * glow)) * 0.45f;
            return colour with { W = colour.W * MathF.Max(line, soft) };
        });
    }

    /// <summary>Diagonal stripes in a softly rounded square that fades at its border.</summary>
    public static void Hatch(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, "#d9482b");
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f, pitch = canvas.Width / 7f;
        canvas.Shade((x, y) =>
        {
            float inside = Math.Clamp(-PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx - 2, cy - 2, cx * 0.2f) / (cx * 0.12f), 0, 1);
            float u = (x + y) / pitch;
            float stripe = Math.Clamp((0.3f - MathF.Abs(u - MathF.Round(u))) * pitch * 0.5f, 0, 1);
            // A faint wash under the stripes, so the cell reads as one area.
            return colour with { W = colour.W * inside * (0.25f + 0.75f * stripe) };
        });
    }

    /// <summary>A ring of ten rounded dashes.</summary>
    public static void DashedRing(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, "#5aa9ff");
        float c = canvas.Width / 2f, at = c * 0.84f, half = c * 0.065f;
        const int dashes = 10;
        canvas.Shade((x, y) =>
        {
            float dx = x - c, dy = y - c;
            float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - at);
            float a = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1) * dashes;
            float along = MathF.Abs(a - MathF.Round(a)) * (2 * MathF.PI * at / dashes);
            float dash = PixelCanvas.Inside(MathF.Max(d, along - c * 0.09f) - half);
            float glow = MathF.Exp(-(d * d) / (c * c * 0.02f)) * 0.25f;
            return colour with { W = colour.W * MathF.Max(dash, glow) };
        });
    }

    /// <summary>A chevron pointing along -x (as the arrow artwork does), with a soft dark edge to stand out on light wood.</summary>
    public static void Chevron(PixelCanvas canvas, ProceduralTexture r)
    {
        var colour = Color(r, "#5aa9ff");
        float s = canvas.Width;
        float Shape(float x, float y, float grow)
        {
            // Two strokes from the tip at the left to the top and bottom right.
            var p = new Vector2(x / s, y / s);
            float d1 = Segment(p, new Vector2(0.25f, 0.5f), new Vector2(0.7f, 0.14f));
            float d2 = Segment(p, new Vector2(0.25f, 0.5f), new Vector2(0.7f, 0.86f));
            return PixelCanvas.Inside((MathF.Min(d1, d2) - 0.085f - grow) * s);
        }
        canvas.Shade((x, y) => new Vector4(0.04f, 0.06f, 0.12f, 0.7f * Shape(x, y, 0.045f)));
        canvas.Blend(colour, (x, y) => Shape(x, y, 0));
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
