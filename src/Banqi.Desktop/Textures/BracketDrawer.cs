using System.Numerics;
using Banqi.Engine;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Four corner brackets round a cell, clear inside: the last-action marker. Drawn white over a
/// soft dark edge, so a tint gives its colour and the edge keeps it visible on light wood.
/// Colours: the bracket (white by default), the edge.
/// </summary>
public static class BracketDrawer
{
    public static void Draw(PixelCanvas canvas, ProceduralTexture r)
    {
        var bracket = PixelCanvas.V(r.Colors.Count > 0 ? r.Colors[0] : Rgba.White);
        var edge = PixelCanvas.V(r.Colors.Count > 1 ? r.Colors[1] : new Rgba(0.16f, 0.07f, 0.02f, 0.5f));
        float s = MathF.Min(canvas.Width, canvas.Height);
        float margin = s * 0.05f, thick = s * 0.06f, arm = s * 0.26f;
        canvas.Shade((_, _) => bracket with { W = 0 });
        canvas.Blend(edge, (x, y) => Coverage(x, y, canvas.Width, canvas.Height, margin, thick, arm, grow: s * 0.02f));
        canvas.Blend(bracket, (x, y) => Coverage(x, y, canvas.Width, canvas.Height, margin, thick, arm, grow: 0));
    }

    /// <summary>Coverage of the union of the eight arms, each a rounded bar from a corner.</summary>
    private static float Coverage(float x, float y, int w, int h, float margin, float thick, float arm, float grow)
    {
        // Fold the four corners onto the top-left one.
        float fx = x < w / 2f ? x : w - x, fy = y < h / 2f ? y : h - y;
        float half = thick / 2f;
        float along = PixelCanvas.RoundedRectDistance(fx, fy, margin + arm / 2f, margin + half, arm / 2f + grow, half + grow, half + grow);
        float down = PixelCanvas.RoundedRectDistance(fx, fy, margin + half, margin + arm / 2f, half + grow, arm / 2f + grow, half + grow);
        return PixelCanvas.Inside(MathF.Min(along, down));
    }
}
