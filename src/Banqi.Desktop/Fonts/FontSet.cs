using Banqi.Engine;

namespace Banqi.Desktop.Fonts;

/// <summary>
/// The game's fonts: each kind is a chain of faces, and a character is drawn with the first
/// face whose file has it (Latin from DejaVu, Chinese from Droid, piece faces from the brush).
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string LatinFile = "DejaVuSans.ttf";
    public const string ChineseFile = "DroidSansFallbackFull.ttf";
    public const string BrushFile = "UKai-Subset.ttf";

    private readonly FontFace _latin, _chinese, _brush;
    private readonly Dictionary<(FontKind, int), FontFace?> _choice = new();

    public FontSet(string fontDirectory)
    {
        _latin = new FontFace(Path.Combine(fontDirectory, LatinFile), 48);
        _chinese = new FontFace(Path.Combine(fontDirectory, ChineseFile), 48);
        _brush = new FontFace(Path.Combine(fontDirectory, BrushFile), 80);
        foreach (var face in All)
            if (!face.Covers('A') && !face.Covers(0x5E25)) Console.Error.WriteLine($"Font missing or empty: {fontDirectory}");
    }

    private IEnumerable<FontFace> All => new[] { _latin, _chinese, _brush };

    // The brush font's Latin letters are plain fixed-width ones: Latin text keeps the interface face.
    private FontFace[] Chain(FontKind kind, int codepoint) =>
        kind != FontKind.Brush ? new[] { _latin, _chinese }
        : codepoint < 0x2000 ? new[] { _latin, _brush, _chinese } : new[] { _brush, _chinese, _latin };

    /// <summary>The face that draws a character of a kind; null when no face has it.</summary>
    public FontFace? FaceFor(FontKind kind, int codepoint)
    {
        if (_choice.TryGetValue((kind, codepoint), out var face)) return face;
        face = Chain(kind, codepoint).FirstOrDefault(f => f.Covers(codepoint));
        _choice[(kind, codepoint)] = face;
        return face;
    }

    /// <summary>Loads the glyphs of texts before the first frame, so they show at once.</summary>
    public void Preload(IEnumerable<string> texts, FontKind kind)
    {
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                FaceFor(kind, rune.Value)?.Want(rune.Value);
        for (int c = 32; c < 127; c++) FaceFor(kind, c)?.Want(c);
    }

    /// <summary>Rebuilds atlases that gained glyphs; call between frames.</summary>
    public void Refresh()
    {
        foreach (var face in All) face.Refresh();
    }

    public void Dispose()
    {
        foreach (var face in All) face.Dispose();
    }
}
