using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Smooth outlines for pieces drawn without multisampling: a strip one pixel wide round each
/// piece's outline and round the rim of the face it shows, fading from the piece's own colour
/// at the edge to nothing outside it. The outline is the convex hull of the piece's rims as the
/// camera sees them, worked out on the CPU every frame (a few hundred points for all pieces), and
/// the strips are drawn in window space at the depth of the edge they soften, so that a nearer
/// piece still hides them. Colours are the lit shader's light at the edge's normal.
/// </summary>
public sealed class PieceEdges
{
    /// <summary>How far out from the edge the fade reaches, in pixels.</summary>
    private const float Width = 1f;
    /// <summary>The opacity of the fade at the edge itself: about the coverage of a pixel the edge halves.</summary>
    private const float EdgeAlpha = 0.55f;

    private readonly Vector2[] _screen = new Vector2[Meshes.RimPoints * 4];
    private readonly float[] _depth = new float[Meshes.RimPoints * 4];
    private readonly int[] _hull = new int[Meshes.RimPoints * 4 + 1];
    private readonly int[] _order = new int[Meshes.RimPoints * 4];
    private readonly Vector2[] _ring = new Vector2[Meshes.RimPoints];
    private readonly float[] _ringDepth = new float[Meshes.RimPoints];
    private readonly List<Piece> _pieces = new();
    private readonly double[] _keys = new double[Meshes.RimPoints * 4];
    private Vector3 _light;

    private readonly record struct Piece(CylinderRenderer Renderer, Matrix4x4 Model, Texture2D Top, Texture2D Bottom);

    public void Clear() => _pieces.Clear();

    /// <summary>Remembers an opaque piece drawn this frame, with its model matrix (row vectors) and the textures of the faces drawn (none for a face turned away).</summary>
    public void Add(CylinderRenderer c, Matrix4x4 model, Texture2D top, Texture2D bottom) => _pieces.Add(new Piece(c, model, top, bottom));

    /// <summary>Draws the strips of every piece remembered, once the scene's depth is down.</summary>
    public void Draw(Matrix4x4 viewProjection, Vector3 eye, Vector3 light, int width, int height, Texture2D white)
    {
        if (_pieces.Count == 0 || width <= 0 || height <= 0) return;
        _light = -Vector3.Normalize(light);
        Rlgl.DrawRenderBatchActive();
        // Vertices go straight to clip space: window pixels and the depth of the edge.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var p in _pieces)
        {
            var mvp = p.Model * viewProjection;
            Outline(p, mvp, eye, width, height, white);
            // The face the camera sees (the one drawn, with its texture) has a rim that shows against the piece's own bevel.
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, p.Model));
            if (p.Top.Id != 0) FaceRim(p, mvp, top: true, up, width, height);
            if (p.Bottom.Id != 0) FaceRim(p, mvp, top: false, -up, width, height);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Projects a point of the unit piece to window pixels (y up) and its depth in clip space; false behind the eye.</summary>
    private static bool Project(Vector3 local, Matrix4x4 mvp, int width, int height, out Vector2 at, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(local, 1), mvp);
        if (clip.W <= 1e-5f) { at = default; depth = 0; return false; }
        at = new Vector2((clip.X / clip.W + 1) * 0.5f * width, (clip.Y / clip.W + 1) * 0.5f * height);
        depth = clip.Z / clip.W;
        return true;
    }

    private void Outline(in Piece p, Matrix4x4 mvp, Vector3 eye, int width, int height, Texture2D white)
    {
        int n = Meshes.RimPoints, count = 0;
        for (int ring = 0; ring < 4; ring++)
            for (int i = 0; i < n; i++)
            {
                if (!Project(Meshes.RimPoint(ring, i), mvp, width, height, out var at, out float depth)) return;
                _screen[count] = at;
                _depth[count] = depth;
                count++;
            }
        int hull = Hull(count);
        if (hull < 3) return;
        var side = Colors.Multiply(p.Renderer.SideColor, p.Renderer.Tint);
        Rlgl.CheckRenderBatchLimit(hull * 4);
        Rlgl.SetTexture(white.Id);
        // Quads, the batch's own mode: beginning another would drop the texture just set.
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < hull; k++)
        {
            int a = _hull[k], b = _hull[(k + 1) % hull];
            float aa = SideAlpha(p, a, eye), ab = SideAlpha(p, b, eye);
            if (aa == 0 && ab == 0) continue;
            var na = VertexNormal(k, hull);
            var nb = VertexNormal((k + 1) % hull, hull);
            var ca = Lit(side, p.Model, Meshes.RimNormal(a / n, a % n));
            var cb = Lit(side, p.Model, Meshes.RimNormal(b / n, b % n));
            Strip(_screen[a], _depth[a], na, ca, aa, _screen[b], _depth[b], nb, cb, ab, Vector2.Zero, Vector2.Zero, width, height);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The fade's opacity at an outline corner in the side's colour: where a face's rim is the
    /// outline because the bevel beside it faces away, the face's own strip softens it instead.
    /// </summary>
    private static float SideAlpha(in Piece p, int point, Vector3 eye)
    {
        int ring = point / Meshes.RimPoints, i = point % Meshes.RimPoints;
        if (ring is 1 or 2) return EdgeAlpha;
        var at = Vector3.Transform(Meshes.RimPoint(ring, i), p.Model);
        var normal = WorldNormal(p.Model, Meshes.RimNormal(ring, i));
        return Vector3.Dot(normal, eye - at) > 0 ? EdgeAlpha : 0;
    }

    private void FaceRim(in Piece p, Matrix4x4 mvp, bool top, Vector3 normal, int width, int height)
    {
        int n = Meshes.RimPoints;
        int ring = top ? 0 : 3;
        for (int i = 0; i < n; i++)
            if (!Project(Meshes.RimPoint(ring, i), mvp, width, height, out _ring[i], out _ringDepth[i])) return;
        // The polygon's turning decides which side is out.
        float area = 0;
        for (int i = 0; i < n; i++) area += Cross(_ring[i], _ring[(i + 1) % n]);
        float outward = area > 0 ? 1 : -1;
        var tint = Colors.Multiply(Rgba.White, p.Renderer.Tint);
        var colour = Lit(tint, normal);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture((top ? p.Top : p.Bottom).Id);
        // Quads, the batch's own mode: beginning another would drop the texture just set.
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ni = RingNormal(i, n) * outward;
            var nj = RingNormal(j, n) * outward;
            // The face's own colour just inside its rim.
            Strip(_ring[i], _ringDepth[i], ni, colour, EdgeAlpha, _ring[j], _ringDepth[j], nj, colour, EdgeAlpha,
                Meshes.RimUv(i, top, 0.985f), Meshes.RimUv(j, top, 0.985f), width, height);
        }
        Rlgl.End();
    }

    private Vector2 RingNormal(int i, int n)
    {
        var before = _ring[(i + n - 1) % n];
        var after = _ring[(i + 1) % n];
        var d = after - before;
        var normal = new Vector2(d.Y, -d.X);
        float length = normal.Length();
        return length > 1e-6f ? normal / length : Vector2.Zero;
    }

    /// <summary>One quad of the fade between two edge points, each pushed out along its own normal.</summary>
    private static void Strip(Vector2 a, float za, Vector2 na, Color ca, float alphaA, Vector2 b, float zb, Vector2 nb, Color cb, float alphaB,
        Vector2 uva, Vector2 uvb, int width, int height)
    {
        var ao = a + na * Width;
        var bo = b + nb * Width;
        Vertex(a, za, ca, alphaA, uva, width, height);
        Vertex(b, zb, cb, alphaB, uvb, width, height);
        Vertex(bo, zb, cb, 0, uvb, width, height);
        Vertex(ao, za, ca, 0, uva, width, height);
    }

    private static void Vertex(Vector2 at, float depth, Color c, float alpha, Vector2 uv, int width, int height)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * alpha));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        // A hair nearer than the edge, so that the piece's own surface there does not hide it.
        Rlgl.Vertex3f(at.X / width * 2 - 1, at.Y / height * 2 - 1, depth - 1e-5f);
    }

    /// <summary>The outward normal at a hull corner: the mean of its two edges', lengthened so that both edges move out by the width.</summary>
    private Vector2 VertexNormal(int k, int hull)
    {
        var p = _screen[_hull[k]];
        var before = _screen[_hull[(k + hull - 1) % hull]];
        var after = _screen[_hull[(k + 1) % hull]];
        var e1 = EdgeNormal(before, p);
        var e2 = EdgeNormal(p, after);
        var sum = e1 + e2;
        float length = sum.Length();
        if (length < 1e-6f) return e1;
        var mean = sum / length;
        float cos = Vector2.Dot(mean, e1);
        return mean / MathF.Max(cos, 0.5f);
    }

    /// <summary>Outward for a hull that turns counter-clockwise (y up).</summary>
    private static Vector2 EdgeNormal(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var n = new Vector2(d.Y, -d.X);
        float length = n.Length();
        return length > 1e-6f ? n / length : Vector2.Zero;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Andrew's monotone chain over the first <paramref name="count"/> points: hull indices, counter-clockwise.</summary>
    private int Hull(int count)
    {
        // Left to right, bottom to top among points of one column: a sort by number, which makes no garbage.
        for (int i = 0; i < count; i++)
        {
            _order[i] = i;
            _keys[i] = _screen[i].X + _screen[i].Y * 1e-7;
        }
        Array.Sort(_keys, _order, 0, count);
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Turn(_hull[k - 2], _hull[k - 1], _order[i]) <= 0) k--;
            _hull[k++] = _order[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Turn(_hull[k - 2], _hull[k - 1], _order[i]) <= 0) k--;
            _hull[k++] = _order[i];
        }
        return k - 1;
    }

    private float Turn(int o, int a, int b) => Cross(_screen[a] - _screen[o], _screen[b] - _screen[o]);

    private Color Lit(Rgba baseColour, Matrix4x4 model, Vector3 localNormal) => Lit(baseColour, WorldNormal(model, localNormal));

    /// <summary>
    /// Normals go through the inverse transpose; for a scale followed by a rotation that is the
    /// rotation applied to the normal divided by the scale.
    /// </summary>
    private static Vector3 WorldNormal(Matrix4x4 model, Vector3 localNormal)
    {
        var scale = new Vector3(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M21, model.M22, model.M23).Length(),
            new Vector3(model.M31, model.M32, model.M33).Length());
        return Vector3.Normalize(Vector3.TransformNormal(localNormal / (scale * scale), model));
    }

    /// <summary>The lit shader's light without its faint highlight.</summary>
    private Color Lit(Rgba baseColour, Vector3 normal)
    {
        float diffuse = MathF.Max(Vector3.Dot(normal, _light), 0);
        float sky = 0.5f + 0.5f * normal.Y;
        float k = 0.42f + 0.16f * sky + 0.50f * diffuse;
        return Colors.Of(new Rgba(MathF.Min(baseColour.R * k, 1), MathF.Min(baseColour.G * k, 1), MathF.Min(baseColour.B * k, 1), baseColour.A));
    }
}
