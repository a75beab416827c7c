/*
 * Compares the characters the game can show with those its font files map, so a new translation or
 * piece face without a glyph fails here. The helpers collect the texts and list the characters a
 * set of codepoints lacks; an empty list means full coverage.
 */
using System.Text.Json;
using Banqi.Desktop.Fonts;
using Banqi.Scenes;
using Banqi.Ui;

namespace Banqi.Tests.Desktop;

/// <summary>Every character the game shows must be in a committed font, or it draws as a gap.</summary>
public class FontCoverageTests
{
    private static HashSet<int> Cmap(string file) => CmapReader.ReadCodepoints(Path.Combine(RepoPaths.Fonts, file));

    private static IEnumerable<string> LocalisedTexts()
    {
        var path = Path.Combine(RepoPaths.Root, "src", "Banqi", "assets", "localization.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Two levels deep: language, then entry. Values that are not strings are passed over.
        foreach (var language in doc.RootElement.EnumerateObject())
            foreach (var entry in language.Value.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) yield return entry.Value.GetString()!;
    }

    /// <summary>
    /// Goes by runes, not chars, so a character stored as a surrogate pair is looked up as one
    /// codepoint.
    /// </summary>
    private static List<string> Missing(IEnumerable<string> texts, HashSet<int> font) =>
        texts.SelectMany(t => t.EnumerateRunes())
            .Where(r => !System.Text.Rune.IsControl(r) && !System.Text.Rune.IsWhiteSpace(r) && !font.Contains(r.Value))
            .Select(r => $"{r} (U+{r.Value:X4})").Distinct().ToList();

    [Fact]
    public void Interface_fonts_cover_every_localised_text_and_ascii()
    {
        var ui = Cmap("DejaVuSans.ttf");
        // Either font may supply a character, so the two sets are joined before the check.
        ui.UnionWith(Cmap("DroidSansFallbackFull.ttf"));
        // 94 characters from 33 to 126, "!" to "~".
        var ascii = Enumerable.Range(33, 94).Select(c => ((char)c).ToString());
        Assert.Empty(Missing(LocalisedTexts().Concat(ascii), ui));
    }

    [Fact]
    public void Brush_font_covers_every_piece_face()
    {
        var brush = Cmap("UKai-Subset.ttf");
        // Also fails if a face is shared by both sides or a list is empty, which the coverage
        // check alone would let through.
        Assert.Equal(14, Artwork.RedFaces.Concat(Artwork.BlackFaces).Distinct().Count());
        Assert.Empty(Missing(Artwork.RedFaces.Concat(Artwork.BlackFaces), brush));
    }

    [Fact]
    public void Latin_font_lacks_chinese_so_the_chain_is_needed()
    {
        // Guards the reader itself: a reader that answered "yes" to everything would pass the tests above.
        var latin = Cmap("DejaVuSans.ttf");
        Assert.Contains('A', latin);
        Assert.DoesNotContain(0x5E25, latin);
    }
}
