/*
 * Hashes the seed with whole-number grid points and blends the four around a position, so equal
 * inputs give equal noise without a stored table.
 */
namespace Banqi.Desktop.Textures;

/// <summary>Smooth seeded noise for wood grain and similar procedural textures.</summary>
public sealed class ValueNoise(int seed)
{
    private float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public float At(float x, float y)
    {
        // Floor rather than a bare cast keeps the fractions from 0 up below zero too: -0.25 gives
        // cell -1, fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Several octaves summed, about 0..1.</summary>
    public float Fractal(float x, float y, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x, y) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        // Four octaves weigh 0.9375 together; dividing restores the range of At.
        return sum / norm;
    }
}
