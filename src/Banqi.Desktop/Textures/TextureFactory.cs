using System.Numerics;
using Banqi.Desktop.Fonts;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Makes the game's named textures from their recipes once at start-up. An unknown or failed
/// name draws as a neutral grey, so a typo in the game shows up on screen instead of crashing.
/// </summary>
public sealed class TextureFactory(FontSet fonts, Action<string> log) : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Texture2D _neutral;
    private Texture2D _white;

    public Texture2D White => _white;

    /// <summary>Makes the textures of recipes not made yet (or changed since); call outside drawing.</summary>
    public void Build(TextureLibrary library)
    {
        if (_white.Id == 0)
        {
            _white = Upload(Solid(Rgba.White, 4, 4));
            _neutral = Upload(Solid(new Rgba(0.55f, 0.55f, 0.58f), 4, 4));
        }
        foreach (var (name, recipe) in library.Recipes)
        {
            if (_recipes.TryGetValue(name, out var made) && made == recipe) continue;
            _recipes[name] = recipe;
            try
            {
                if (_textures.Remove(name, out var old)) Raylib.UnloadTexture(old);
                // Rounded rectangles are stretched unevenly: mipmaps would blur their edges.
                _textures[name] = Upload(Make(recipe), mipmaps: recipe is not RoundedRectTexture);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IOException)
            {
                log($"Texture {name} could not be made: {ex.Message}");
            }
        }
    }

    /// <summary>The texture of a name; null names give white, unknown names the neutral grey.</summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return _white;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_reported.Add(name)) log($"No texture named {name}; drawing it grey.");
        return _neutral;
    }

    /// <summary>Corner size (texture pixels) that must not stretch, for rounded rectangles.</summary>
    public int NineSliceMargin(string? name) =>
        name != null && _recipes.TryGetValue(name, out var r) && r is RoundedRectTexture rr
            ? (int)MathF.Ceiling(MathF.Min(rr.Radius + rr.BorderWidth, MathF.Min(rr.Width, rr.Height) / 2f - 1))
            : 0;

    private Raylib_cs.Image Make(TextureRecipe recipe) => recipe switch
    {
        SolidTexture s => Solid(s.Color, 4, 4),
        GradientTexture g => Gradient(g),
        RoundedRectTexture r => RoundedRect(r),
        GlyphDiscTexture d => new GlyphDiscPainter(fonts).Paint(d),
        IconTexture i => IconDrawer.Draw(i),
        ProceduralTexture p => Procedural(p),
        _ => Solid(new Rgba(0.55f, 0.55f, 0.58f), 4, 4),
    };

    private static Raylib_cs.Image Solid(Rgba c, int w, int h)
    {
        var canvas = new PixelCanvas(w, h);
        canvas.Shade((_, _) => PixelCanvas.V(c));
        return canvas.ToImage();
    }

    private static Raylib_cs.Image Gradient(GradientTexture g)
    {
        var canvas = new PixelCanvas(g.Width, g.Height);
        canvas.Shade((_, y) => Vector4.Lerp(PixelCanvas.V(g.Top), PixelCanvas.V(g.Bottom), y / canvas.Height));
        return canvas.ToImage();
    }

    private static Raylib_cs.Image RoundedRect(RoundedRectTexture r)
    {
        var canvas = new PixelCanvas(r.Width, r.Height);
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f;
        var fill = PixelCanvas.V(r.Fill);
        canvas.Shade((_, _) => fill with { W = 0 });
        canvas.Blend(PixelCanvas.V(r.Border), (x, y) => PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx, cy, r.Radius)));
        float inset = r.BorderWidth;
        canvas.Blend(fill, (x, y) => PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx - inset, cy - inset, r.Radius - inset)));
        return canvas.ToImage();
    }

    private Raylib_cs.Image Procedural(ProceduralTexture p)
    {
        var canvas = new PixelCanvas(p.Width, p.Height);
        if (!ProceduralDrawers.TryDraw(canvas, p))
        {
            log($"No drawer for procedural texture kind {p.Kind}; using its first colour.");
            var c = p.Colors.Count > 0 ? p.Colors[0] : new Rgba(0.55f, 0.55f, 0.58f);
            canvas.Shade((_, _) => PixelCanvas.V(c));
        }
        return canvas.ToImage();
    }

    private static Texture2D Upload(Raylib_cs.Image image, bool mipmaps = true)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        if (_neutral.Id != 0) Raylib.UnloadTexture(_neutral);
    }
}
