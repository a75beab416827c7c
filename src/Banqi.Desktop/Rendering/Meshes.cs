using System.Numerics;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Unit meshes scaled by each renderer's size. Texture coordinates put +x to the right and +z to
/// the top of the picture, so a face reads upright seen from above; a bottom cap is mirrored in x
/// so that it reads upright after the piece turns 180 degrees about z.
/// </summary>
public sealed class Meshes : IDisposable
{
    private const int Segments = 48;
    // Proportions of the bevel at a piece's rim, in unit radius and unit height.
    private const float BevelIn = 0.07f, BevelDown = 0.16f;

    public Mesh BoxSides { get; } = BuildBoxSides();
    public Mesh BoxTop { get; } = BuildFlat(0.5f);
    public Mesh Quad { get; } = BuildFlat(0f);
    public Mesh CylinderSide { get; } = BuildCylinderSide();
    public Mesh CylinderTop { get; } = BuildCap(top: true);
    public Mesh CylinderBottom { get; } = BuildCap(top: false);

    /// <summary>Points on each rim of a piece: the same corners its meshes have.</summary>
    public const int RimPoints = Segments;

    /// <summary>
    /// A corner of one of the four rims of the unit piece, top to bottom: the top face's edge, the
    /// top of the wall, the bottom of the wall, the bottom face's edge.
    /// </summary>
    public static Vector3 RimPoint(int ring, int i) => ring switch
    {
        0 => Rim(i, 1f - BevelIn, 0.5f),
        1 => Rim(i, 1, 0.5f - BevelDown),
        2 => Rim(i, 1, BevelDown - 0.5f),
        _ => Rim(i, 1f - BevelIn, -0.5f),
    };

    /// <summary>The surface's normal at a rim corner: the bevel's at a face's edge, the wall's on the wall.</summary>
    public static Vector3 RimNormal(int ring, int i)
    {
        var radial = Vector3.Normalize(Rim(i, 1, 0));
        if (ring is 1 or 2) return radial;
        var bevelUp = Vector3.Normalize(new Vector3(1, BevelIn / BevelDown * 0.6f, 0));
        return Vector3.Normalize(radial * bevelUp.X + Vector3.UnitY * bevelUp.Y * (ring == 0 ? 1 : -1));
    }

    /// <summary>The texture coordinates of a face's rim corner, drawn in towards the centre by a factor.</summary>
    public static Vector2 RimUv(int i, bool top, float inward)
    {
        float inner = 1f - BevelIn;
        var p = Rim(i, inner * inward, 0);
        return top ? TopUv(p.X, p.Z, inner) : TopUv(-p.X, p.Z, inner);
    }

    private static Vector2 TopUv(float x, float z, float extent) => new(0.5f + x / (2 * extent), 0.5f - z / (2 * extent));

    private static Mesh BuildFlat(float y)
    {
        var b = new MeshBuilder();
        Vector3 P(float x, float z) => new(x, y, z);
        b.Quad(P(-0.5f, -0.5f), P(0.5f, -0.5f), P(0.5f, 0.5f), P(-0.5f, 0.5f), Vector3.UnitY,
            TopUv(-0.5f, -0.5f, 0.5f), TopUv(0.5f, -0.5f, 0.5f), TopUv(0.5f, 0.5f, 0.5f), TopUv(-0.5f, 0.5f, 0.5f));
        return b.Upload();
    }

    private static Mesh BuildBoxSides()
    {
        var b = new MeshBuilder();
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        void Face(Vector3 n, Vector3 right, Vector3 up)
        {
            var c = n * 0.5f;
            b.Quad(c - right * 0.5f - up * 0.5f, c + right * 0.5f - up * 0.5f, c + right * 0.5f + up * 0.5f, c - right * 0.5f + up * 0.5f,
                n, uv[0], uv[1], uv[2], uv[3]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Upload();
    }

    private static Vector3 Rim(int i, float radius, float y)
    {
        float a = i * MathF.Tau / Segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>The side wall with a bevel at both rims; radius 1, height 1.</summary>
    private static Mesh BuildCylinderSide()
    {
        var b = new MeshBuilder();
        float top = 0.5f, edge = 0.5f - BevelDown, inner = 1f - BevelIn;
        var bevelUp = Vector3.Normalize(new Vector3(1, BevelIn / BevelDown * 0.6f, 0));
        for (int i = 0; i < Segments; i++)
        {
            var n0 = Vector3.Normalize(Rim(i, 1, 0));
            var n1 = Vector3.Normalize(Rim(i + 1, 1, 0));
            var zero = Vector2.Zero;
            b.Quad(Rim(i, 1, -edge), Rim(i + 1, 1, -edge), Rim(i + 1, 1, edge), Rim(i, 1, edge), n0, zero, zero, zero, zero);
            foreach (float s in new[] { 1f, -1f })
            {
                var tilt0 = Vector3.Normalize(n0 * bevelUp.X + Vector3.UnitY * bevelUp.Y * s);
                var tilt1 = Vector3.Normalize(n1 * bevelUp.X + Vector3.UnitY * bevelUp.Y * s);
                b.Vertex(Rim(i, 1, edge * s), tilt0, zero);
                b.Vertex(Rim(i + 1, 1, edge * s), tilt1, zero);
                b.Vertex(Rim(i + 1, inner, top * s), tilt1, zero);
                b.Vertex(Rim(i, 1, edge * s), tilt0, zero);
                b.Vertex(Rim(i + 1, inner, top * s), tilt1, zero);
                b.Vertex(Rim(i, inner, top * s), tilt0, zero);
            }
        }
        return b.Upload();
    }

    private static Mesh BuildCap(bool top)
    {
        var b = new MeshBuilder();
        float y = top ? 0.5f : -0.5f, inner = 1f - BevelIn;
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        Vector2 Uv(Vector3 p) => top ? TopUv(p.X, p.Z, inner) : TopUv(-p.X, p.Z, inner);
        var centre = new Vector3(0, y, 0);
        for (int i = 0; i < Segments; i++)
        {
            var a = Rim(i, inner, y);
            var c = Rim(i + 1, inner, y);
            b.Vertex(centre, n, Uv(centre));
            b.Vertex(a, n, Uv(a));
            b.Vertex(c, n, Uv(c));
        }
        return b.Upload();
    }

    public void Dispose()
    {
        foreach (var m in new[] { BoxSides, BoxTop, Quad, CylinderSide, CylinderTop, CylinderBottom }) Raylib.UnloadMesh(m);
    }
}
