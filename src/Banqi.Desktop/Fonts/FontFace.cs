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

    public FontFace(string path, int baseSize)
    {
        _path = path;
        BaseSize = baseSize;
        _covered = File.Exists(path) ? CmapReader.ReadCodepoints(path) : new HashSet<int>();
    }

    public string FilePath => _path;
    public int BaseSize { get; }
    public Font Font { get; private set; }
    public bool Usable => _hasFont;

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
        if (!_dirty) return;
        _dirty = false;
        if (_hasFont) Raylib.UnloadFont(Font);
        _hasFont = false;
        // Raylib sizes the atlas from an estimate that is too small for a few large glyphs, and
        // the glyphs that do not fit come back empty: pad the set with more glyphs and retry.
        for (int ballast = 48; ballast <= 768 && !_hasFont; ballast *= 4)
        {
            var codepoints = _loaded.Concat(_covered.Order().Take(ballast)).Distinct().ToArray();
            var font = Raylib.LoadFontEx(_path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0) break;
            if (!AllPacked(font)) { Raylib.UnloadFont(font); continue; }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            _hasFont = true;
            _inAtlas = new HashSet<int>(codepoints);
        }
        if (!_hasFont) Console.Error.WriteLine($"[banqi] Font {Path.GetFileName(_path)} could not be loaded at {BaseSize} px.");
    }

    private static bool AllPacked(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            bool blank = glyph.Image.Width == 0 || glyph.Image.Height == 0;
            if (!blank && (font.Recs[i].Width <= 0 || font.Recs[i].Height <= 0 || font.Recs[i].Y + font.Recs[i].Height > font.Texture.Height)) return false;
        }
        return true;
    }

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
        if (_hasFont) Raylib.UnloadFont(Font);
        _hasFont = false;
    }
}
