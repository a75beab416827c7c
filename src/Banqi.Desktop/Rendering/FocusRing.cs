using System.Numerics;
using Banqi.Desktop.Textures;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// The keyboard's ring round a control: a gold band inside a dark one, painted smooth on the CPU
/// for the sizes in use and drawn as a nine-slice (the window is not multisampled, and a ring
/// drawn as lines would show stair steps at its corners).
/// </summary>
public sealed class FocusRing : IDisposable
{
    private static readonly Vector4 Gold = PixelCanvas.V(Rgba.Hex("#f2c14e"));
    private static readonly Vector4 Edge = PixelCanvas.V(Rgba.Hex("#2a1d12"));
    /// <summary>Clear pixels round the painted ring, so that its soft edge is never cut.</summary>
    private const int Pad = 2;
    private readonly Dictionary<(int Radius, int Band), Texture2D> _made = new();

    /// <summary>Draws the ring just outside the rectangle: gold one band wide, then the dark edge one band wide.</summary>
    public void Draw(Rectangle rect, float innerRadius, float band)
    {
        int radius = (int)MathF.Round(innerRadius), width = Math.Max(1, (int)MathF.Round(band));
        if (!_made.TryGetValue((radius, width), out var texture))
            _made[(radius, width)] = texture = Paint(radius, width);
        float grow = 2 * width + Pad;
        var dest = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        NineSlice.Draw(texture, radius + 2 * width + Pad, dest, Color.White);
    }

    private static Texture2D Paint(int radius, int band)
    {
        int outer = radius + 2 * band, size = 2 * (outer + Pad) + 2;
        var canvas = new PixelCanvas(size, size);
        float centre = size / 2f, half = size / 2f - Pad;
        canvas.Shade((x, y) =>
        {
            float a1 = PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, centre, centre, half, half, outer));
            float a2 = PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, centre, centre, half - band, half - band, outer - band));
            float a3 = PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, centre, centre, half - 2 * band, half - 2 * band, radius));
            float alpha = a1 - a3;
            if (alpha <= 0) return Vector4.Zero;
            var rgb = (new Vector3(Edge.X, Edge.Y, Edge.Z) * (a1 - a2) + new Vector3(Gold.X, Gold.Y, Gold.Z) * (a2 - a3)) / alpha;
            return new Vector4(rgb, alpha);
        });
        return TextureFactory.Upload(canvas.ToImage());
    }

    public void Dispose()
    {
        foreach (var t in _made.Values) Raylib.UnloadTexture(t);
        _made.Clear();
    }
}
