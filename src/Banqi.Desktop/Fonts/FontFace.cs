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
    public bool HasPending => _dirty;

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
        _hasFont = TryLoad(BaseSize, _loaded, out var font, out var packed);
        _inAtlas = packed;
        if (!_hasFont)
        {
            Console.Error.WriteLine($"[banqi] Font {Path.GetFileName(_path)} could not be loaded at {BaseSize} px.");
            return;
        }
        Textures.CpuMipmaps.Add(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    /// <summary>
    /// Loads the glyphs at a size. Raylib sizes the atlas from an estimate that is too small for a
    /// few large glyphs, and glyphs that do not fit come back empty with garbage rectangles: the
    /// set is padded with more glyphs of the font (packed after the wanted ones) until every
    /// wanted glyph is packed. Packed tells which glyphs may be drawn. The caller unloads the font.
    /// </summary>
    public bool TryLoad(int size, IEnumerable<int> wanted, out Font font, out HashSet<int> packed)
    {
        var set = wanted.Where(_covered.Contains).Distinct().ToList();
        for (int ballast = 48; ballast <= 3072; ballast *= 4)
        {
            var codepoints = set.Concat(_covered.Order().Take(ballast)).Distinct().ToArray();
            font = Raylib.LoadFontEx(_path, size, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0) break;
            packed = Packed(font);
            if (set.All(packed.Contains)) return true;
            Raylib.UnloadFont(font);
        }
        font = default;
        packed = new HashSet<int>();
        return false;
    }

    private static HashSet<int> Packed(Font font)
    {
        var packed = new HashSet<int>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            bool drawn = glyph.Image.Width > 0 && glyph.Image.Height > 0 && rec.Width >= 1 && rec.Height >= 1 &&
                         rec.X >= 0 && rec.Y >= 0 && rec.X + rec.Width <= font.Texture.Width && rec.Y + rec.Height <= font.Texture.Height;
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
        if (_hasFont) Raylib.UnloadFont(Font);
        _hasFont = false;
    }
}
