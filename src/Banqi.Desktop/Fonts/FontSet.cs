using Banqi.Engine;

namespace Banqi.Desktop.Fonts;

/// <summary>
/// The game's fonts: each kind is a chain of files, and a character is drawn with the first file
/// that has it (Latin from DejaVu, Chinese from Droid, piece faces and titles from the brush).
/// Each file has a small and a large atlas, so that big titles stay sharp.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string LatinFile = "DejaVuSans.ttf";
    public const string ChineseFile = "DroidSansFallbackFull.ttf";
    public const string BrushFile = "UKai-Subset.ttf";
    /// <summary>Atlas sizes in pixels; text above the first is drawn from the second.</summary>
    private static readonly int[] Tiers = { 48, 144 };
    private const float LargeFrom = 64;

    private readonly FontFace[] _latin, _chinese, _brush;
    private readonly Dictionary<(FontKind, int), FontFace[]?> _choice = new();

    public FontSet(string fontDirectory)
    {
        _latin = Faces(Path.Combine(fontDirectory, LatinFile));
        _chinese = Faces(Path.Combine(fontDirectory, ChineseFile));
        _brush = Faces(Path.Combine(fontDirectory, BrushFile));
        _all = [.. _latin, .. _chinese, .. _brush];
    }

    private static FontFace[] Faces(string path)
    {
        var covered = File.Exists(path) ? CmapReader.ReadCodepoints(path) : new HashSet<int>();
        if (covered.Count == 0) Console.Error.WriteLine($"[banqi] Font missing or unreadable: {path}");
        return Tiers.Select(size => new FontFace(path, size, covered)).ToArray();
    }

    // An array, not a chain of enumerators: Refresh runs every frame.
    private readonly FontFace[] _all;
    private IEnumerable<FontFace> All => _all;

    // The brush font's Latin letters are plain fixed-width ones: Latin text keeps the interface face.
    private FontFace[][] Chain(FontKind kind, int codepoint) =>
        kind != FontKind.Brush ? new[] { _latin, _chinese }
        : codepoint < 0x2000 ? new[] { _latin, _brush, _chinese } : new[] { _brush, _chinese, _latin };

    /// <summary>The face that draws a character of a kind at a pixel size; null when no file has it.</summary>
    public FontFace? FaceFor(FontKind kind, int codepoint, float pixelSize)
    {
        if (!_choice.TryGetValue((kind, codepoint), out var faces))
        {
            faces = Choose(kind, codepoint);
            _choice[(kind, codepoint)] = faces;
        }
        return faces?[pixelSize > LargeFrom ? 1 : 0];
    }

    // Apart from FaceFor: its lambda's captured character would cost an allocation on every call, found or not.
    private FontFace[]? Choose(FontKind kind, int codepoint) => Chain(kind, codepoint).FirstOrDefault(f => f[0].Covers(codepoint));

    /// <summary>
    /// Loads the glyphs of texts at a size before they are drawn, so they show at once; at the
    /// interface's sizes the printable ASCII too, for numbers and names made while playing. The
    /// large atlas keeps to the texts given: all of ASCII at title size is a texture of 2048 x 1024.
    /// </summary>
    public void Preload(IEnumerable<string> texts, FontKind kind, float pixelSize = 24)
    {
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                FaceFor(kind, rune.Value, pixelSize)?.Want(rune.Value);
        if (pixelSize > LargeFrom) return;
        for (int c = 32; c < 127; c++) FaceFor(kind, c, pixelSize)?.Want(c);
    }

    /// <summary>True when a text asked for glyphs that are not in an atlas yet: the next frame shows them.</summary>
    public bool HasPending
    {
        get
        {
            foreach (var face in _all)
                if (face.HasPending) return true;
            return false;
        }
    }

    /// <summary>Rebuilds atlases that gained glyphs; call between frames.</summary>
    public void Refresh()
    {
        foreach (var face in _all) face.Refresh();
    }

    /// <summary>The CPU half of <see cref="Refresh"/>, for a worker while the window opens; <see cref="Upload"/> finishes it.</summary>
    public void Rasterise()
    {
        foreach (var face in _all) face.Rasterise();
    }

    /// <summary>Makes textures of the atlases rasterised so far; main thread, once the window is open.</summary>
    public void Upload()
    {
        foreach (var face in _all) face.Upload();
    }

    public void Dispose()
    {
        foreach (var face in All) face.Dispose();
    }
}
