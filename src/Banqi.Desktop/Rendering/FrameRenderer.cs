using Banqi.Desktop.Fonts;
using Banqi.Desktop.Textures;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Rendering;

/// <summary>Everything the window draws with, made once after the window opens: fonts, textures, meshes, the light.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly TextureFactory _textures;
    private readonly Meshes _meshes = new();
    private readonly LitShader _lit = new();
    private readonly ShadowTexture _shadow = new();
    private readonly SceneRenderer _scene;
    private readonly WidgetRenderer _widgets;
    private const double TextureBudgetSeconds = 0.006;
    /// <summary>
    /// Frames drawn before the textures of other scenes are made between frames: by then the still
    /// picture is made and its textures unloaded, so the two never take memory at the same time.
    /// </summary>
    private const int FirstFrames = 2;
    private long _framesDrawn;
    private Raylib_cs.Image? _icon;

    /// <summary>
    /// The renderer's start that needs no graphics context, done on a worker while the window
    /// opens: the texture recipes registered (the first scene's painted first) and the glyphs of
    /// every text the game can show in its language rasterised, so that the first frame is whole.
    /// Another language's glyphs are loaded when it is chosen (the other scripts' CJK glyphs would
    /// cost tens of milliseconds of start-up for nothing).
    /// </summary>
    public sealed class Groundwork
    {
        internal FontSet Fonts { get; }
        internal TextureFactory Textures { get; }
        /// <summary>The red general's face for the window's icon, when the game has registered it.</summary>
        internal Raylib_cs.Image? Icon { get; }

        /// <param name="cache">Where finished textures are kept between runs; null paints them every time.</param>
        public Groundwork(Engine.Engine engine, FontSet fonts, Action<string> log, TextureCache? cache)
        {
            Fonts = fonts;
            Textures = new TextureFactory(fonts, log, cache);
            Textures.Register(engine.Textures, first: SceneTextures.Names(engine));
            Diagnostics.StartupLog.Mark("  texture recipes");
            fonts.Preload(engine.Localization.Texts(engine.Localization.CurrentLanguage), FontKind.Ui);
            PreloadLabels(engine, fonts);
            Diagnostics.StartupLog.Mark("  glyphs listed");
            fonts.Rasterise();
            Diagnostics.StartupLog.Mark("  font atlases rasterised");
            if (engine.Textures.Recipes.TryGetValue(Banqi.Ui.Artwork.Face(0, 0), out var recipe) && recipe is GlyphDiscTexture face)
                Icon = new GlyphDiscPainter(fonts).Paint(face with { Size = 64 });
            Diagnostics.StartupLog.Mark("  window icon painted");
        }
    }

    /// <summary>Finishes the start on the main thread, the window open: textures, meshes, the light.</summary>
    public FrameRenderer(Engine.Engine engine, Groundwork groundwork)
    {
        _fonts = groundwork.Fonts;
        _textures = groundwork.Textures;
        _icon = groundwork.Icon;
        _fonts.Upload();
        _textures.Build(engine.Textures);
        Diagnostics.StartupLog.Mark("  meshes, light, font atlases uploaded");
        // A new scene's fixed texts get their glyphs before its first frame is drawn.
        engine.Scenes.Loaded += _ => PreloadLabels(engine, _fonts);
        // The choice of a language comes in a frame's update, before its drawing: the new glyphs are
        // loaded there and then, so that frame already shows the new language whole.
        engine.Localization.LanguageChanged += () =>
        {
            _fonts.Preload(engine.Localization.Texts(engine.Localization.CurrentLanguage), FontKind.Ui);
            PreloadLabels(engine, _fonts);
            _fonts.Refresh();
        };
        _textures.Prepare(SceneTextures.Names(engine));
        // What the start left behind (the font files read, the images of the textures just made)
        // goes back before the first frame, which takes the renderer's own memory.
        Settle();
        _scene = new SceneRenderer(_textures, _meshes, _lit, _shadow);
        _widgets = new WidgetRenderer(_textures, new TextDrawer(_fonts));
    }

    /// <summary>Gives the window its icon, painted during the start; once.</summary>
    public void SetWindowIcon()
    {
        if (_icon is not { } image) return;
        _icon = null;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The brush font keeps only what brush labels show: its atlas packs large glyphs.</summary>
    private static void PreloadLabels(Engine.Engine engine, FontSet fonts)
    {
        foreach (var label in engine.FindAll<Label>())
        {
            float scale = label.Root?.Scale(engine.Platform.Screen.Height) ?? 1f;
            fonts.Preload(new[] { label.Text }, label.Font, label.FontSize * scale);
        }
    }

    /// <summary>
    /// Loads glyphs that texts asked for during the last frame, registers textures added since and
    /// makes those the scene shows; once the first frame is up, the rest a few milliseconds a frame.
    /// </summary>
    public void BeforeFrame(Engine.Engine engine)
    {
        _fonts.Refresh();
        _textures.Build(engine.Textures);
        if (!_textures.HasPending) return;
        _textures.Prepare(SceneTextures.Names(engine));
        if (_framesDrawn > FirstFrames) _textures.MakeSome(TextureBudgetSeconds);
        if (!_textures.HasPending) Settle();
        // The images of textures made now are freed: their pages go back before the frame.
        else Platform.NativeHeap.Trim();
    }

    /// <summary>
    /// Gives what was left behind back to the system: the managed heap compacted and decommitted,
    /// the freed images' pages returned. Before the first frame and once the last texture is made,
    /// a few milliseconds each.
    /// </summary>
    private static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Platform.NativeHeap.Trim();
    }

    /// <summary>True when the picture on screen lacks glyphs that a text asked for: the next frame has them.</summary>
    public bool NeedsRedraw => _fonts.HasPending;

    /// <summary>True while textures wait to be made; <see cref="WorkWhileIdle"/> makes them without drawing.</summary>
    public bool HasIdleWork => _textures.HasPending;

    /// <summary>Makes a few milliseconds' worth of pending textures while the window draws nothing.</summary>
    public void WorkWhileIdle(Engine.Engine engine)
    {
        _textures.Build(engine.Textures);
        if (!_textures.HasPending || _framesDrawn == 0) return;
        _textures.MakeSome(TextureBudgetSeconds);
        if (!_textures.HasPending) Settle();
    }

    public void DrawFrame(Engine.Engine engine, int width, int height)
    {
        _framesDrawn++;
        var camera = Camera.Main;
        if (camera is null) Raylib.ClearBackground(new Color(20, 22, 26, 255));
        else _scene.Draw(engine, camera, width, height, window: true);
        _widgets.Draw(engine, width, height);
    }

    public void DrawCamera(Engine.Engine engine, Camera camera, int width, int height) => _scene.Draw(engine, camera, width, height);

    public void Dispose()
    {
        if (_icon is { } icon) Raylib.UnloadImage(icon);
        _textures.Dispose();
        _fonts.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _shadow.Dispose();
        _scene.Layer.Dispose();
        _widgets.Dispose();
    }
}
