using System.Numerics;
using Banqi.Desktop.Textures;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene as one camera sees it: the backdrop, opaque boxes and pieces, then
/// see-through tiles and shadows (by Order, far to near) without writing depth. The backdrop's
/// renderers are left out for a camera that does not show the backdrop, and pieces' outlines are
/// softened last (<see cref="PieceEdges"/>). In the window the still renderers come from their kept
/// picture (<see cref="StillLayer"/>), which the window's backdrop is part of.
/// On a software renderer every pixel drawn costs, so what cannot be seen is not drawn: back faces
/// of the closed boxes and pieces are culled, a piece's face turned away is left out, and the sky
/// gradient is left out when an opaque box fills the whole view.
/// </summary>
public sealed class SceneRenderer(TextureFactory textures, Meshes meshes, LitShader lit, ShadowTexture shadow)
{
    // Lists live across frames and see-through items are plain values, so drawing a frame makes no garbage.
    private readonly List<BlendedItem> _blended = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<CylinderRenderer> _cylinders = new();
    private readonly List<BoxRenderer> _boxes = new();
    private readonly StillLayer _still = new();
    // A developer's switch: the still renderers drawn every frame, to compare with the kept picture.
    private readonly bool _keepStill = Environment.GetEnvironmentVariable("BANQI_LIVE_STILL") != "1";
    private readonly PieceEdges _edges = new();
    private Vector3 _eye;

    /// <summary>The kept picture of the still renderers.</summary>
    public StillLayer Layer => _still;

    /// <param name="window">Drawing the window itself: the still renderers may come from their kept picture.</param>
    public void Draw(Engine.Engine engine, Camera camera, int width, int height, bool window = false)
    {
        engine.FindAll(_renderers);
        bool fills = FillsView(camera, width, height);
        float aspect = camera.AspectOverride ?? (height > 0 ? width / (float)height : 1f);
        // The kept picture is opaque and fills the window, so it stands in for the backdrop too.
        int builds = _still.Builds;
        _stillEngine = engine;
        _stillCamera = camera;
        _stillAspect = aspect;
        bool kept = window && fills && _keepStill && _still.Ready(StillLayer.Key(camera, width, height, _renderers), width, height, _drawStill);
        if (_still.Builds != builds) ReleaseStillTextures();
        if (kept) _still.Show(Colors.Of(camera.BackgroundColor));
        else DrawBackdrop(camera, width, height, fills);
        Raylib.BeginMode3D(new Camera3D(camera.transform.Position, camera.transform.Position + camera.Forward, camera.Up, camera.FieldOfView, CameraProjection.Perspective));
        LoadMatrices(camera, aspect, Matrix4x4.Identity);
        DrawRenderers(engine, camera, kept ? Still.Leave : Still.Include);
        _edges.Draw(ViewMath.View(camera) * ViewMath.Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip),
            camera.transform.Position, LitShader.Light, width, height, textures.White);
        Raylib.EndMode3D();
    }

    private enum Still { Include, Only, Leave }

    private readonly HashSet<string> _stillOnly = new(StringComparer.Ordinal);

    /// <summary>
    /// The textures that only still renderers show are in the kept picture now: unloaded until a
    /// frame draws the scene as it goes again (the table and board are most of the game's texture memory).
    /// </summary>
    private void ReleaseStillTextures()
    {
        _stillOnly.Clear();
        foreach (var r in _renderers)
            if (r.IsStill)
                foreach (var name in TexturesOf(r))
                    if (name != null) _stillOnly.Add(name);
        foreach (var r in _renderers)
            if (!r.IsStill)
                foreach (var name in TexturesOf(r))
                    if (name != null) _stillOnly.Remove(name);
        foreach (var name in _stillOnly) textures.Release(name);
    }

    private static IEnumerable<string?> TexturesOf(Renderer r) => r switch
    {
        BoxRenderer b => new[] { b.Texture, b.TopTexture },
        CylinderRenderer c => new[] { c.TopTexture, c.BottomTexture },
        QuadRenderer q => new[] { q.Texture },
        _ => Array.Empty<string?>(),
    };

    // What the kept picture is drawn with, set before each frame: one delegate for every frame.
    private Engine.Engine? _stillEngine;
    private Camera? _stillCamera;
    private float _stillAspect;
    private Action<Matrix4x4>? _drawStillTile;
    private Action<Matrix4x4> _drawStill => _drawStillTile ??= tile => DrawStill(_stillEngine!, _stillCamera!, _stillAspect, tile);

    /// <summary>The still renderers alone, through one tile of the view (see <see cref="StillLayer"/>).</summary>
    private void DrawStill(Engine.Engine engine, Camera camera, float aspect, Matrix4x4 tile)
    {
        Raylib.ClearBackground(Colors.Of(camera.BackgroundColor));
        Raylib.BeginMode3D(new Camera3D(camera.transform.Position, camera.transform.Position + camera.Forward, camera.Up, camera.FieldOfView, CameraProjection.Perspective));
        LoadMatrices(camera, aspect, tile);
        DrawRenderers(engine, camera, Still.Only);
        Raylib.EndMode3D();
    }

    private void DrawRenderers(Engine.Engine engine, Camera camera, Still still)
    {
        // Boxes and pieces are closed and face outwards (MeshBuilder): their back faces are never seen.
        Rlgl.EnableBackfaceCulling();
        lit.SetScene(camera.transform.Position);
        _blended.Clear();
        _edges.Clear();
        var eye = camera.transform.Position;
        _eye = eye;
        _boxes.Clear();
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || (r.IsBackdrop && !camera.ShowsBackdrop)) continue;
            bool draw = still switch { Still.Only => r.IsStill, Still.Leave => !r.IsStill, _ => true };
            switch (r)
            {
                case BoxRenderer b:
                    if (draw) DrawBox(b, eye);
                    // Shadows fall on still boxes too, kept picture or not.
                    _boxes.Add(b);
                    break;
                case CylinderRenderer c when draw: DrawCylinder(c, eye); break;
                case QuadRenderer q when draw: Blend(BlendKind.Quad, q, Vector3.Distance(eye, q.transform.Position), default, default); break;
            }
        }
        if (still != Still.Only)
        {
            engine.FindAll(_cylinders);
            foreach (var c in _cylinders)
                if (c.IsActiveAndEnabled && c.CastsShadow) AddShadow(c, eye);
        }
        // Tiles and shadows are single quads, seen from either side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _blended.Sort(BlendedItem.DrawingOrder);
        foreach (var item in _blended) DrawBlended(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Does the top of one opaque box fill the whole view? The view's four corners looking onto it
    /// is enough: a flat rectangle seen in perspective covers a convex part of the screen.
    /// </summary>
    private bool FillsView(Camera camera, int width, int height)
    {
        if (camera.ClearMode != ClearMode.Skybox || width <= 0 || height <= 0) return false;
        foreach (var r in _renderers)
        {
            if (r is not BoxRenderer b || !b.IsActiveAndEnabled || b.Tint.A < 0.999f || (b.IsBackdrop && !camera.ShowsBackdrop)) continue;
            var centre = b.transform.Position;
            var half = b.Size * b.transform.LossyScale / 2;
            // Only a box lying level can be judged by its top's bounds.
            if (b.transform.Rotation != Vector3.Zero) continue;
            float top = centre.Y + half.Y;
            bool all = true;
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector2(k % 2 == 0 ? 0 : width, k < 2 ? 0 : height);
                var ray = camera.ScreenPointToRay(corner, width, height);
                if (ray.Direction.Y >= -1e-6f) { all = false; break; }
                float t = (top - ray.Origin.Y) / ray.Direction.Y;
                var at = ray.Origin + ray.Direction * t;
                if (t <= 0 || MathF.Abs(at.X - centre.X) > half.X || MathF.Abs(at.Z - centre.Z) > half.Z) { all = false; break; }
            }
            if (all) return true;
        }
        return false;
    }

    private static void DrawBackdrop(Camera camera, int width, int height, bool hidden)
    {
        var bg = Colors.Of(camera.BackgroundColor);
        switch (camera.ClearMode)
        {
            case ClearMode.Skybox:
                Raylib.ClearBackground(bg);
                if (hidden) break;
                var top = Colors.Of(Rgba.Lerp(camera.BackgroundColor, Rgba.White, 0.12f));
                var bottom = Colors.Of(Rgba.Lerp(camera.BackgroundColor, Rgba.Black, 0.35f));
                Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
                break;
            case ClearMode.DepthOnly:
                Raylib.ClearBackground(Color.Black);
                break;
            default:
                Raylib.ClearBackground(bg);
                break;
        }
    }

    private static unsafe void LoadMatrices(Camera camera, float aspect, Matrix4x4 afterProjection)
    {
        var projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip) * afterProjection;
        var view = ViewMath.View(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
    }

    private void Blend(BlendKind kind, Renderer r, float distance, Matrix4x4 model, Color tint) =>
        _blended.Add(new BlendedItem(r.Order, distance, _blended.Count, kind, r, model, tint));

    private void DrawBlended(in BlendedItem item)
    {
        switch (item.Kind)
        {
            case BlendKind.Box: DrawBoxNow((BoxRenderer)item.Source!, item.Model, item.Tint); break;
            case BlendKind.Cylinder: DrawCylinderNow((CylinderRenderer)item.Source!, item.Model); break;
            case BlendKind.Quad: DrawQuad((QuadRenderer)item.Source!); break;
            case BlendKind.Shadow: lit.Draw(meshes.Quad, shadow.Texture, item.Tint, item.Model); break;
        }
    }

    private void DrawBox(BoxRenderer b, Vector3 eye)
    {
        var model = Matrix4x4.CreateScale(b.Size) * b.transform.WorldMatrix;
        var tint = Colors.Of(b.Tint);
        if (b.Tint.A < 0.999f)
        {
            Blend(BlendKind.Box, b, Vector3.Distance(eye, b.transform.Position), model, tint);
            return;
        }
        DrawBoxNow(b, model, tint);
    }

    private void DrawBoxNow(BoxRenderer b, Matrix4x4 model, Color tint)
    {
        lit.Draw(meshes.BoxSides, textures.Get(b.Texture), tint, model);
        lit.Draw(meshes.BoxTop, textures.Get(b.TopTexture ?? b.Texture), tint, model);
    }

    private void DrawCylinder(CylinderRenderer c, Vector3 eye)
    {
        var model = Matrix4x4.CreateScale(c.Radius, c.Height, c.Radius) * c.transform.WorldMatrix;
        if (c.Tint.A < 0.999f) Blend(BlendKind.Cylinder, c, Vector3.Distance(eye, c.transform.Position), model, default);
        else
        {
            var (top, bottom) = DrawCylinderNow(c, model);
            _edges.Add(c, model, top, bottom);
        }
    }

    /// <summary>Draws a piece: its wall and the faces the eye sees. A face turned away is not drawn, nor its texture asked for.</summary>
    private (Texture2D Top, Texture2D Bottom) DrawCylinderNow(CylinderRenderer c, Matrix4x4 model)
    {
        var tint = Colors.Of(c.Tint);
        lit.Draw(meshes.CylinderSide, textures.White, Colors.Of(Colors.Multiply(c.SideColor, c.Tint)), model);
        Texture2D top = default, bottom = default;
        var up = Vector3.TransformNormal(Vector3.UnitY, model);
        if (Vector3.Dot(up, _eye - Vector3.Transform(new Vector3(0, 0.5f, 0), model)) > 0)
        {
            top = textures.Get(c.TopTexture);
            lit.Draw(meshes.CylinderTop, top, tint, model);
        }
        if (Vector3.Dot(-up, _eye - Vector3.Transform(new Vector3(0, -0.5f, 0), model)) > 0)
        {
            bottom = textures.Get(c.BottomTexture);
            lit.Draw(meshes.CylinderBottom, bottom, tint, model);
        }
        return (top, bottom);
    }

    private void DrawQuad(QuadRenderer q)
    {
        var model = Matrix4x4.CreateScale(q.Width, 1, q.Depth) * Matrix4x4.CreateTranslation(q.Offset.X, 0, q.Offset.Y) * q.transform.WorldMatrix;
        lit.Draw(meshes.Quad, textures.Get(q.Texture), Colors.Of(q.Tint), model);
    }

    /// <summary>A soft dark disc on the box below a piece, wider and fainter the higher the piece is.</summary>
    private void AddShadow(CylinderRenderer c, Vector3 eye)
    {
        var p = c.transform.Position;
        float? surface = null;
        foreach (var b in _boxes)
        {
            var centre = b.transform.Position;
            var half = b.Size * b.transform.LossyScale / 2;
            float top = centre.Y + half.Y;
            if (MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Z - centre.Z) <= half.Z && top <= p.Y)
                surface = surface is null ? top : MathF.Max(surface.Value, top);
        }
        if (surface is null) return;
        float gap = MathF.Max(0, p.Y - c.Height * c.transform.LossyScale.Y / 2 - surface.Value);
        float size = c.Radius * c.transform.LossyScale.X * (2.25f + gap * 0.6f);
        float alpha = Math.Clamp(0.5f - gap * 0.15f, 0.36f, 0.5f);
        var at = new Vector3(p.X + gap * 0.25f, surface.Value + 0.004f, p.Z - gap * 0.3f);
        var model = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(at);
        // A raised piece's shadow falls over the highlight tiles under it too.
        _blended.Add(new BlendedItem(gap > 0.05f ? int.MaxValue : int.MinValue, Vector3.Distance(eye, at), _blended.Count,
            BlendKind.Shadow, c, model, new Color(0, 0, 0, (int)(alpha * 255))));
    }
}
