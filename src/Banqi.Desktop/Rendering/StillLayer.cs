using System.Numerics;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>
/// The still part of the scene (the table, the board and its lines) drawn once at twice the
/// window's size in each direction and averaged down: smooth edges and fine lines without
/// multisampling the window, whose every layer would cost four samples a pixel on a software
/// renderer. Shown again, one opaque copy, for as long as the camera and the still renderers stay
/// as they were. The picture is made in tiles through one small target, so that making it needs
/// little more memory than the picture itself.
/// </summary>
public sealed class StillLayer : IDisposable
{
    private RenderTexture2D _layer;
    private int _width, _height;
    private int _builtKey, _lastKey;
    private bool _built;

    /// <summary>The number of times the picture was made: a change tells that the still renderers' textures are no longer needed.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// True when the layer shows the still renderers as they are now. A picture out of date is
    /// made again once the scene has held still for a frame: while the camera glides from one
    /// view to another, or the window is resized, it is drawn as it goes instead, since a new
    /// picture each frame would cost four times as much.
    /// </summary>
    public bool Ready(int key, int width, int height, Action<Matrix4x4> drawStill)
    {
        if (_built && key == _builtKey && width == _width && height == _height) return true;
        // The first picture is made at once: the scene's first frame then never needs the still
        // renderers' textures beside everything else it loads.
        bool settled = key == _lastKey || Builds == 0;
        _lastKey = key;
        if (!settled) return false;
        Build(key, width, height, drawStill);
        return true;
    }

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

    /// <summary>Tiles across and down of the picture at twice the size; each is drawn through one small target.</summary>
    private const int Tiles = 4;

    private void Build(int key, int width, int height, Action<Matrix4x4> drawStill)
    {
        if (width != _width || height != _height || _layer.Id == 0)
        {
            Release();
            _layer = ColourOnly(width, height);
            _width = width;
            _height = height;
        }
        // Tiles of an even size, so that each pixel of the layer averages exactly two by two of
        // theirs; the last row and column may reach past the picture's edge, which costs nothing.
        int tileWidth = 2 * ((width + Tiles - 1) / Tiles), tileHeight = 2 * ((height + Tiles - 1) / Tiles);
        // The tile target lives only while the picture is made.
        var tile = Raylib.LoadRenderTexture(tileWidth, tileHeight);
        Raylib.SetTextureFilter(tile.Texture, TextureFilter.Bilinear);
        for (int ix = 0; ix < Tiles; ix++)
            for (int iy = 0; iy < Tiles; iy++)
            {
                // Offsets in the picture at twice the size, counted from the bottom left as OpenGL counts.
                int ox = ix * tileWidth, oy = iy * tileHeight;
                if (ox >= 2 * width || oy >= 2 * height) continue;
                Raylib.BeginTextureMode(tile);
                // The view's clip space narrowed to the tile's part and widened to the whole target.
                float sx = 2f * width / tileWidth, sy = 2f * height / tileHeight;
                float tx = (2f * width - 2f * ox) / tileWidth - 1, ty = (2f * height - 2f * oy) / tileHeight - 1;
                drawStill(new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 1, 0, tx, ty, 0, 1));
                Raylib.EndTextureMode();
                Raylib.BeginTextureMode(_layer);
                Rlgl.DisableColorBlend();
                // Each pixel of the layer samples between four of the tile's: their average.
                var to = new Rectangle(ox / 2f, height - (oy + tileHeight) / 2f, tileWidth / 2f, tileHeight / 2f);
                Raylib.DrawTexturePro(tile.Texture, new Rectangle(0, 0, tileWidth, -tileHeight), to, Vector2.Zero, 0, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndTextureMode();
            }
        Raylib.UnloadRenderTexture(tile);
        // The tile's pages and the renderer's bins of sixteen passes go back at once.
        Platform.NativeHeap.Trim();
        _builtKey = key;
        _built = true;
        Builds++;
    }

    /// <summary>A render target with no depth buffer: the layer is only ever drawn into flat.</summary>
    private static RenderTexture2D ColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void Release()
    {
        if (_layer.Id != 0)
        {
            Rlgl.UnloadTexture(_layer.Texture.Id);
            Rlgl.UnloadFramebuffer(_layer.Id);
        }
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
