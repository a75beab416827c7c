/*
 * Turns the engine's fractional colour channels into Raylib's bytes, and tints or brightens
 * colours while they are still fractions.
 */
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

public static class Colors
{
    public static Color Of(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Alpha multiplies too: 0.5 times 0.5 gives 0.25.
    /// </summary>
    public static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Brightness times k (over 1 lightens), alpha kept.</summary>
    public static Rgba Shade(Rgba c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
