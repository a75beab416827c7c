/*
 * Builds a 64 by 64 texture once, in the constructor, which needs Raylib's window to be open
 * already, and holds it until Dispose.
 */
using System.Numerics;
using Banqi.Desktop.Textures;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>A white disc fading out to the edge: tinted black it is a soft shadow.</summary>
public sealed class ShadowTexture : IDisposable
{
    public ShadowTexture()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.Shade((x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) / 32f;
            float a = Math.Clamp(1 - d, 0, 1);
            // Smoothstep levels the slope at centre and rim: 16 pixels out, a and the alpha are
            // both 0.5.
            return new Vector4(1, 1, 1, a * a * (3 - 2 * a));
        });
        var image = canvas.ToImage();
        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
