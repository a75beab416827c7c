using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Banqi.Desktop.Fonts;

/// <summary>
/// One font file with the glyphs loaded so far. Raylib needs every glyph up front and a full CJK
/// font would fill hundreds of megabytes, so the face loads only characters asked for and
/// reloads itself (before the next frame) when a text brings a new one.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly string _path;
    private readonly HashSet<int> _covered;
    private readonly HashSet<int> _loaded = new();
    private HashSet<int> _inAtlas = new();
    private bool _dirty;
    private bool _hasFont;
    // Raylib's padding around each glyph in the atlas, as its own loader uses.
    private const int GlyphPadding = 4;
    // An atlas rasterised but not yet uploaded (see Rasterise and Upload).
    private (bool Ok, Font Font, Image Atlas, HashSet<int> Packed)? _staged;

    /// <param name="covered">The characters the file maps (its cmap), shared by faces of one file.</param>
    public FontFace(string path, int baseSize, HashSet<int> covered)
    {
        _path = path;
        BaseSize = baseSize;
        _covered = covered;
    }

    public string FilePath => _path;
    public int BaseSize { get; }
    public Font Font { get; private set; }
    public bool Usable => _hasFont;
    /// <summary>Glyphs were asked for that the next refresh adds.</summary>
    public bool HasPending => _dirty || _staged != null;

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>True when the current atlas has the glyph (glyphs asked for this frame arrive with the next).</summary>
    public bool IsLoaded(int codepoint) => _hasFont && _inAtlas.Contains(codepoint);

    /// <summary>Asks for a glyph; true when it can be drawn this frame.</summary>
    public bool Want(int codepoint)
    {
        if (!_covered.Contains(codepoint)) return false;
        if (_loaded.Add(codepoint)) _dirty = true;
        return IsLoaded(codepoint);
    }

    public void WantAll(IEnumerable<int> codepoints)
    {
        foreach (int c in codepoints) Want(c);
    }

    /// <summary>Reloads the atlas when glyphs were added; call between frames.</summary>
    public void Refresh()
    {
        Rasterise();
        Upload();
    }

    /// <summary>
    /// The CPU half of a refresh: rasterises the glyphs asked for into an atlas image with its
    /// mipmaps, not yet a texture. Touches no graphics state, so it may run on a worker (at start,
    /// while the window opens); <see cref="Upload"/> then makes the texture on the main thread.
    /// </summary>
    public void Rasterise()
    {
        if (!_dirty) return;
        _dirty = false;
        DropStaged();
        bool ok = TryLoad(BaseSize, _loaded, out var font, out var atlas, out var packed);
        if (ok) atlas = Textures.CpuMipmaps.Add(atlas);
        _staged = (ok, font, atlas, packed);
    }

    /// <summary>Turns the atlas made by <see cref="Rasterise"/> into the face's texture; main thread only.</summary>
    public void Upload()
    {
        if (_staged is not { } staged) return;
        _staged = null;
        if (_hasFont) Raylib.UnloadFont(Font);
        _hasFont = staged.Ok;
        _inAtlas = staged.Packed;
        if (!_hasFont)
        {
            Console.Error.WriteLine($"[banqi] Font {Path.GetFileName(_path)} could not be loaded at {BaseSize} px.");
            return;
        }
        var font = staged.Font;
        font.Texture = Raylib.LoadTextureFromImage(staged.Atlas);
        Raylib.UnloadImage(staged.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    private void DropStaged()
    {
        if (_staged is not { } staged) return;
        _staged = null;
        if (!staged.Ok) return;
        FreeGlyphs(staged.Font);
        Raylib.UnloadImage(staged.Atlas);
    }

    /// <summary>
    /// Loads the glyphs at a size, on the CPU alone: the font's glyph images (as Raylib's own
    /// loader leaves them, cut from the atlas) and its atlas image, no texture. Packed tells which
    /// glyphs may be drawn: all those the file has, blank ones included. The caller frees the
    /// glyphs (<see cref="FreeGlyphs"/>) and the atlas.
    /// </summary>
    public bool TryLoad(int size, IEnumerable<int> wanted, out Font font, out Image atlas, out HashSet<int> packed)
    {
        var codepoints = wanted.Where(_covered.Contains).Distinct().ToArray();
        byte[] data = [];
        if (codepoints.Length > 0)
        {
            try { data = File.ReadAllBytes(_path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (data.Length > 0 && Rasterise(data, size, codepoints, out font, out atlas))
        {
            packed = Packed(font, atlas);
            return true;
        }
        font = default;
        atlas = default;
        packed = new HashSet<int>();
        return false;
    }

    /// <summary>What Raylib's font loader does short of the texture, which needs the graphics context.</summary>
    private static bool Rasterise(byte[] data, int size, int[] codepoints, out Font font, out Image atlas)
    {
        font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        atlas = default;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        atlas = GlyphAtlas.Pack(glyphs, codepoints.Length, GlyphPadding, out var recs);
        font.Glyphs = glyphs;
        font.Recs = recs;
        // As Raylib's loader does: the glyph images become cuts of the atlas (gray and alpha), which
        // drawing text into an image relies on.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return true;
    }

    /// <summary>Frees a font made by <see cref="TryLoad"/> that has no texture (Raylib's UnloadFont would also free one).</summary>
    public static void FreeGlyphs(Font font)
    {
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
    }

    private static HashSet<int> Packed(Font font, Image atlas)
    {
        var packed = new HashSet<int>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            bool drawn = glyph.Image.Width > 0 && glyph.Image.Height > 0 && rec.Width >= 1 && rec.Height >= 1 &&
                         rec.X >= 0 && rec.Y >= 0 && rec.X + rec.Width <= atlas.Width && rec.Y + rec.Height <= atlas.Height;
            if (drawn || MayBeBlank(glyph.Value)) packed.Add(glyph.Value);
        }
        return packed;
    }

    /// <summary>Spaces and marks without ink legitimately have no glyph image.</summary>
    private static bool MayBeBlank(int codepoint) =>
        !Rune.IsValid(codepoint) || Rune.IsWhiteSpace(new Rune(codepoint)) || Rune.IsControl(new Rune(codepoint)) ||
        Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>Advance of a glyph at the given pixel size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!IsLoaded(codepoint)) return size * 0.5f;
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[i];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        return advance * size / BaseSize;
    }

    public void Dispose()
    {
        DropStaged();
        if (_hasFont) Raylib.UnloadFont(Font);
        _hasFont = false;
    }
}
