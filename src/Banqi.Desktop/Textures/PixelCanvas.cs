using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>
/// A small RGBA canvas drawn on the CPU with smooth (anti-aliased) edges: render textures get no
/// MSAA, so discs and rounded rectangles for textures are computed pixel by pixel instead.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _pixels;

    public PixelCanvas(int width, int height)
    {
        // Larger recipes would take seconds to paint on the CPU and gain nothing on screen.
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        _pixels = new Vector4[Width * Height];
    }

    public int Width { get; }
    public int Height { get; }

    public static Vector4 V(Rgba c) => new(c.R, c.G, c.B, c.A);

    public Vector4 this[int x, int y]
    {
        get => _pixels[y * Width + x];
        set => _pixels[y * Width + x] = value;
    }

    /// <summary>Sets every pixel from a function of its centre (x, y in pixels).</summary>
    public void Shade(Func<float, float, Vector4> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) this[x, y] = shade(x + 0.5f, y + 0.5f);
    }

    /// <summary>Blends a colour over every pixel, weighted by a coverage function (0..1).</summary>
    public void Blend(Vector4 color, Func<float, float, float> coverage)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * color.W;
                if (a <= 0) continue;
                var under = this[x, y];
                float outA = a + under.W * (1 - a);
                var rgb = (new Vector3(color.X, color.Y, color.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - a)) / MathF.Max(outA, 1e-6f);
                this[x, y] = new Vector4(rgb, outA);
            }
    }

    /// <summary>Coverage of a filled shape from its signed distance (negative inside), one pixel soft.</summary>
    public static float Inside(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    public static float RoundedRectDistance(float x, float y, float cx, float cy, float halfW, float halfH, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfW, halfH));
        float qx = MathF.Abs(x - cx) - halfW + radius, qy = MathF.Abs(y - cy) - halfH + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>A Raylib image (RGBA, 8 bits a channel) with the canvas' pixels; the caller unloads it.</summary>
    public unsafe Raylib_cs.Image ToImage()
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        byte* data = (byte*)image.Data;
        for (int i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            data[i * 4] = (byte)p.X;
            data[i * 4 + 1] = (byte)p.Y;
            data[i * 4 + 2] = (byte)p.Z;
            data[i * 4 + 3] = (byte)p.W;
        }
        return image;
    }
}
