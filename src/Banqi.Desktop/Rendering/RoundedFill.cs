using Banqi.Desktop.Textures;
using Banqi.Engine;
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
        var shape = TextureFactory.RoundedRect(new RoundedRectTexture(Rgba.White, Rgba.White, 0, radius, size - 2 * Pad, size - 2 * Pad));
        // The painted shape, set in clear pixels so that its soft edge is never cut.
        var canvas = new PixelCanvas(size, size);
        for (int y = 0; y < shape.Height; y++)
            for (int x = 0; x < shape.Width; x++) canvas[x + Pad, y + Pad] = shape[x, y];
        return TextureFactory.Upload(canvas.ToImage());
    }

    public void Dispose()
    {
        foreach (var t in _made.Values) Raylib.UnloadTexture(t);
        _made.Clear();
    }
}
