using System.Diagnostics;
using System.Numerics;
using Banqi.Desktop.Fonts;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Textures;

/// <summary>
/// Makes the game's named textures from their recipes. Start-up only registers them and paints
/// the recipes drawn on the CPU alone on a worker thread; a texture is made when a frame first
/// needs it (see <see cref="Prepare"/>) and the rest a few at a time between frames, so the
/// first frame waits for its own textures only. An unknown or failed name draws as a neutral
/// grey, so a typo in the game shows up on screen instead of crashing.
/// </summary>
/// <param name="cache">Images kept from an earlier run, and kept for the next; null paints every time.</param>
public sealed class TextureFactory(FontSet fonts, Action<string> log, TextureCache? cache = null) : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureRecipe> _pending = new(StringComparer.Ordinal);
    // Released textures: made again only when a frame asks for one.
    private readonly Dictionary<string, TextureRecipe> _dormant = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Raylib_cs.Image>> _painting = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Texture2D _neutral;
    private Texture2D _white;
    private int _builtVersion = -1;

    public Texture2D White => _white;

    /// <summary>True while some registered textures are not made yet.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>
    /// Registers the recipes not known yet (or changed since); nothing is uploaded yet. The worker
    /// paints the <paramref name="first"/> names (the coming frame's) before the rest.
    /// </summary>
    public void Build(TextureLibrary library, IEnumerable<string?>? first = null)
    {
        if (_white.Id == 0)
        {
            _white = Upload(CpuMipmaps.Add(Solid(Rgba.White, 4, 4).ToImage()));
            _neutral = Upload(CpuMipmaps.Add(Solid(new Rgba(0.55f, 0.55f, 0.58f), 4, 4).ToImage()));
        }
        Register(library, first);
    }

    /// <summary>
    /// The part of <see cref="Build"/> that needs no graphics context: registers the recipes and
    /// starts their painting. At start it runs on a worker while the window opens.
    /// </summary>
    public void Register(TextureLibrary library, IEnumerable<string?>? first = null)
    {
        if (library.Version == _builtVersion) return;
        _builtVersion = library.Version;
        var batch = new List<(string Name, TextureRecipe Recipe, TaskCompletionSource<Raylib_cs.Image> Done)>();
        var ahead = new List<TextureRecipe>();
        foreach (var (name, recipe) in library.Recipes)
        {
            if (_recipes.TryGetValue(name, out var known) && known == recipe) continue;
            _recipes[name] = recipe;
            _dormant.Remove(name);
            if (_painting.Remove(name, out var stale)) Discard(stale);
            if (library.IsOnDemand(name))
            {
                _pending.Remove(name);
                // A texture of an earlier recipe is not shown again.
                if (_textures.Remove(name, out var old)) Raylib.UnloadTexture(old);
                _dormant[name] = recipe;
                if (IsPixelOnly(recipe)) ahead.Add(recipe);
                continue;
            }
            _pending[name] = recipe;
            if (!IsPixelOnly(recipe)) continue;
            var done = new TaskCompletionSource<Raylib_cs.Image>(TaskCreationOptions.RunContinuationsAsynchronously);
            _painting[name] = done.Task;
            batch.Add((name, recipe, done));
        }
        // Pixel-only recipes need no graphics context: one worker paints them (or reads them from the
        // cache) while the main thread goes on, smallest first (the interface's are small), one at a
        // time to keep memory low; only the upload is left to the main thread.
        // Textures made on demand are only painted into the cache here, so that the frame that
        // first draws one reads it back instead of painting it (the board's wood takes a fifth of a second).
        if (batch.Count == 0 && ahead.Count == 0) return;
        var wanted = new HashSet<string?>(first ?? Array.Empty<string?>());
        var order = batch.OrderBy(b => !wanted.Contains(b.Name)).ThenBy(b => b.Recipe.Width * b.Recipe.Height).Select(b => (b.Recipe, b.Done)).ToList();
        Task.Run(() => PaintAll(order, ahead));
    }

    private static bool IsPixelOnly(TextureRecipe recipe) =>
        recipe is SolidTexture or GradientTexture or RoundedRectTexture or ProceduralTexture or IconTexture;

    private void PaintAll(IEnumerable<(TextureRecipe Recipe, TaskCompletionSource<Raylib_cs.Image> Done)> batch, List<TextureRecipe> ahead)
    {
        foreach (var (recipe, done) in batch)
        {
            try { done.SetResult(Cached(recipe, () => Canvas(recipe).ToImage())); }
            catch (Exception ex) { done.SetException(ex); }
        }
        if (cache == null) return;
        foreach (var recipe in ahead)
        {
            if (cache.Holds(recipe)) continue;
            try
            {
                var image = Finish(recipe, Canvas(recipe).ToImage());
                cache.Save(recipe, image);
                Raylib.UnloadImage(image);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IOException)
            {
                log($"Texture {recipe.GetType().Name} could not be painted ahead: {ex.Message}");
            }
        }
    }

    /// <summary>The finished image of a recipe (mipmaps added): from the cache, else made and kept there.</summary>
    private Raylib_cs.Image Cached(TextureRecipe recipe, Func<Raylib_cs.Image> make)
    {
        if (cache?.Load(recipe) is { } kept) return kept;
        var image = Finish(recipe, make());
        cache?.Save(recipe, image);
        return image;
    }

    // An image painted for a recipe replaced since, or never uploaded: freed once it is done.
    private static void Discard(Task<Raylib_cs.Image> painting) =>
        painting.ContinueWith(t => { if (t.IsCompletedSuccessfully) Raylib.UnloadImage(t.Result); }, System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Makes the named textures not made yet; call outside drawing, before the frame that shows them.</summary>
    public void Prepare(IEnumerable<string?> names)
    {
        foreach (var name in names)
            if (name != null && _pending.ContainsKey(name)) MakeNow(name);
    }

    /// <summary>Makes pending textures until the time budget is spent (at least one); call between frames.</summary>
    public void MakeSome(double budgetSeconds)
    {
        long end = Stopwatch.GetTimestamp() + (long)(budgetSeconds * Stopwatch.Frequency);
        while (_pending.Count > 0)
        {
            MakeNow(NextPending());
            if (Stopwatch.GetTimestamp() >= end) return;
        }
    }

    // Finished paintings first: only their upload is left.
    private string NextPending()
    {
        string? other = null;
        foreach (var name in _pending.Keys)
        {
            if (_painting.TryGetValue(name, out var task) && task.IsCompleted) return name;
            other ??= name;
        }
        return other!;
    }

    private void MakeNow(string name)
    {
        var recipe = _pending[name];
        _pending.Remove(name);
        try
        {
            var image = _painting.Remove(name, out var task) ? task.GetAwaiter().GetResult() : Cached(recipe, () => Make(recipe));
            if (_textures.Remove(name, out var old)) Raylib.UnloadTexture(old);
            _textures[name] = Upload(image);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IOException)
        {
            log($"Texture {name} could not be made: {ex.Message}");
        }
    }

    /// <summary>
    /// Unloads a texture that only a kept picture shows (see <see cref="Rendering.StillLayer"/>). It
    /// is not made again between frames, only on the spot when a frame next asks for it.
    /// </summary>
    public void Release(string name)
    {
        if (!_textures.Remove(name, out var texture)) return;
        Raylib.UnloadTexture(texture);
        if (_recipes.TryGetValue(name, out var recipe)) _dormant[name] = recipe;
    }

    /// <summary>
    /// The texture of a name; null names give white, unknown names the neutral grey. A texture not
    /// made yet is made now.
    /// </summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return _white;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_dormant.Remove(name, out var dormant)) _pending[name] = dormant;
        if (_pending.ContainsKey(name))
        {
            MakeNow(name);
            if (_textures.TryGetValue(name, out t)) return t;
        }
        if (_reported.Add(name)) log($"No texture named {name}; drawing it grey.");
        return _neutral;
    }

    /// <summary>Corner size (texture pixels) that must not stretch, for rounded rectangles.</summary>
    public int NineSliceMargin(string? name) =>
        name != null && _recipes.TryGetValue(name, out var r) && r is RoundedRectTexture rr
            ? (int)MathF.Ceiling(MathF.Min(rr.Radius + rr.BorderWidth, MathF.Min(rr.Width, rr.Height) / 2f - 1))
            : 0;

    // Rounded rectangles are stretched unevenly: mipmaps would blur their edges.
    private static Raylib_cs.Image Finish(TextureRecipe recipe, Raylib_cs.Image image) =>
        recipe is RoundedRectTexture ? image : CpuMipmaps.Add(image);

    private Raylib_cs.Image Make(TextureRecipe recipe) => recipe switch
    {
        GlyphDiscTexture d => new GlyphDiscPainter(fonts).Paint(d),
        _ => Canvas(recipe).ToImage(),
    };

    /// <summary>
    /// The pixels of a recipe that needs neither fonts nor the graphics context, so that a worker can paint it.
    /// </summary>
    private PixelCanvas Canvas(TextureRecipe recipe) => recipe switch
    {
        SolidTexture s => Solid(s.Color, 4, 4),
        GradientTexture g => Gradient(g),
        RoundedRectTexture r => RoundedRect(r),
        ProceduralTexture p => Procedural(p),
        IconTexture i => IconPainter.Paint(i),
        _ => Solid(new Rgba(0.55f, 0.55f, 0.58f), 4, 4),
    };

    private static PixelCanvas Solid(Rgba c, int w, int h)
    {
        var canvas = new PixelCanvas(w, h);
        canvas.Shade((_, _) => PixelCanvas.V(c));
        return canvas;
    }

    private static PixelCanvas Gradient(GradientTexture g)
    {
        var canvas = new PixelCanvas(g.Width, g.Height);
        canvas.Shade((_, y) => Vector4.Lerp(PixelCanvas.V(g.Top), PixelCanvas.V(g.Bottom), y / canvas.Height));
        return canvas;
    }

    internal static PixelCanvas RoundedRect(RoundedRectTexture r)
    {
        var canvas = new PixelCanvas(r.Width, r.Height);
        float cx = canvas.Width / 2f, cy = canvas.Height / 2f;
        var fill = PixelCanvas.V(r.Fill);
        canvas.Shade((_, _) => fill with { W = 0 });
        canvas.Blend(PixelCanvas.V(r.Border), (x, y) => PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx, cy, r.Radius)));
        float inset = r.BorderWidth;
        canvas.Blend(fill, (x, y) => PixelCanvas.Inside(PixelCanvas.RoundedRectDistance(x, y, cx, cy, cx - inset, cy - inset, r.Radius - inset)));
        return canvas;
    }

    private PixelCanvas Procedural(ProceduralTexture p)
    {
        var canvas = new PixelCanvas(p.Width, p.Height);
        if (!ProceduralDrawers.TryDraw(canvas, p))
        {
            log($"No drawer for procedural texture kind {p.Kind}; using its first colour.");
            var c = p.Colors.Count > 0 ? p.Colors[0] : new Rgba(0.55f, 0.55f, 0.58f);
            canvas.Shade((_, _) => PixelCanvas.V(c));
        }
        return canvas;
    }

    /// <summary>Makes the texture of an image and frees the image: filtered, clamped at its edges.</summary>
    internal static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var painting in _painting.Values) Discard(painting);
        _painting.Clear();
        _pending.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        if (_neutral.Id != 0) Raylib.UnloadTexture(_neutral);
    }
}
