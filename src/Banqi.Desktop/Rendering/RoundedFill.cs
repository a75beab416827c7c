using System.Numerics;
using Banqi.Desktop.Textures;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Filled rounded rectangles and discs of one colour, smooth at the edge: a white shape painted
/// once per corner radius and drawn as a tinted nine-slice, instead of triangles whose edges
/// show stair steps in a window without multisampling.
/// </summary>
public sealed class RoundedFill : IDisposable
{
    /// <summary>Clear pixels round the painted shape, so that its soft edge is never cut.</summary>
    private const int Pad = 1;
    private readonly Dictionary<int, Texture2D> _made = new();

    public void Draw(Rectangle rect, float radius, Color color)
    {
        int r = Math.Max(1, (int)MathF.Round(radius));
        if (!_made.TryGetValue(r, out var texture)) _made[r] = texture = Paint(r);
        var dest = new Rectangle(rect.X - Pad, rect.Y - Pad, rect.Width + 2 * Pad, rect.Height + 2 * Pad);
        NineSlice.Draw(texture, r + Pad, dest, color);
    }

    private static Texture2D Paint(int radius)
    {
        // Two pixels of straight edge between the corners: the nine-slice stretches them.
        int size = 2 * (radius + Pad) + 2;
        var canvas = new PixelCanvas(size, size);
        float centre = size / 2f, half = size / 2f - Pad;
        canvas.Shade((x, y) => new Vector4(1, 1, 1, PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, centre, centre, half, half, radius))));
        var image = canvas.ToImage();
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _made.Values) Raylib.UnloadTexture(t);
        _made.Clear();
    }
}
