using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// The still part of the scene (the table, the board and its lines) drawn once at twice the
/// window's size in each direction and averaged down: smooth edges and fine lines without
/// multisampling the window, whose every layer would cost four samples a pixel on a software
/// renderer. Shown again, one opaque copy, for as long as the camera and the still renderers stay
/// as they were. The picture is made in four quarters through one window-sized target, so the
/// memory it needs at any moment is two window-sized images.
/// </summary>
public sealed class StillLayer : IDisposable
{
    private RenderTexture2D _layer, _quarter;
    private int _width, _height;
    private int _builtKey, _lastKey;
    private bool _built;

    /// <summary>The number of times the picture was made, for tests and figures.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// True when the layer shows the still renderers as they are now. A picture out of date is
    /// made again once the scene has held still for a frame: while the camera glides from one
    /// view to another it is drawn as it goes instead, since a new picture each frame would cost
    /// four times as much.
    /// </summary>
    public bool Ready(int key, int width, int height, Action<Matrix4x4> drawStill)
    {
        if (_built && key == _builtKey && width == _width && height == _height) return true;
        bool settled = key == _lastKey;
        _lastKey = key;
        if (!settled) return false;
        Build(key, width, height, drawStill);
        return true;
    }

    /// <summary>Forgets the picture: the next frames draw the scene as it goes until it is made again.</summary>
    public void Invalidate() => _built = false;

    /// <summary>Clears the window and puts the picture down, as it is (no blending).</summary>
    public void Show(Color clear)
    {
        Raylib.ClearBackground(clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first: a negative height turns them upright.
        Raylib.DrawTextureRec(_layer.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Build(int key, int width, int height, Action<Matrix4x4> drawStill)
    {
        if (width != _width || height != _height || !_built && _layer.Id == 0)
        {
            Release();
            _layer = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
        }
        // The quarter target lives only while the picture is made.
        _quarter = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_quarter.Texture, TextureFilter.Bilinear);
        for (int ix = 0; ix < 2; ix++)
            for (int iy = 0; iy < 2; iy++)
            {
                Raylib.BeginTextureMode(_quarter);
                // Clip space of one quarter of the view, widened to the whole target.
                var quarter = new Matrix4x4(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 1, 0, 1 - 2 * ix, 1 - 2 * iy, 0, 1);
                drawStill(quarter);
                Raylib.EndTextureMode();
                Raylib.BeginTextureMode(_layer);
                Rlgl.DisableColorBlend();
                // Each pixel of the layer samples between four of the quarter's: their average.
                var to = new Rectangle(ix * width / 2f, (1 - iy) * height / 2f, width / 2f, height / 2f);
                Raylib.DrawTexturePro(_quarter.Texture, new Rectangle(0, 0, width, -height), to, Vector2.Zero, 0, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndTextureMode();
            }
        Raylib.UnloadRenderTexture(_quarter);
        _quarter = default;
        _builtKey = key;
        _built = true;
        Builds++;
    }

    private void Release()
    {
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        _layer = default;
        _built = false;
    }

    public void Dispose() => Release();

    /// <summary>What the picture depends on: the camera, the window and every still renderer's place, size, look and state.</summary>
    public static int Key(Camera camera, int width, int height, List<Renderer> renderers)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        hash.Add(camera.transform.Position);
        hash.Add(camera.Forward);
        hash.Add(camera.Up);
        hash.Add(camera.FieldOfView);
        hash.Add(camera.AspectOverride);
        hash.Add(camera.NearClip);
        hash.Add(camera.FarClip);
        hash.Add(camera.BackgroundColor);
        foreach (var r in renderers)
        {
            if (!r.IsStill) continue;
            hash.Add(r.IsActiveAndEnabled);
            hash.Add(r.transform.WorldMatrix);
            hash.Add(r.Tint);
            hash.Add(r.Order);
            switch (r)
            {
                case BoxRenderer b: hash.Add(b.Size); hash.Add(b.Texture); hash.Add(b.TopTexture); break;
                case QuadRenderer q: hash.Add(q.Width); hash.Add(q.Depth); hash.Add(q.Offset); hash.Add(q.Texture); break;
                case CylinderRenderer c: hash.Add(c.Radius); hash.Add(c.Height); hash.Add(c.TopTexture); hash.Add(c.SideColor); break;
            }
        }
        return hash.ToHashCode();
    }
}
