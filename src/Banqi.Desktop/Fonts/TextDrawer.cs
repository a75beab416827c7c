/*
 * Lays out and draws text one rune at a time, asking the font set for the face of each. DrawBlock
 * gets its lines from Lines, which wraps through Words and Measure and caches the result, then
 * places each line and hands it to DrawLine. Measuring also requests glyphs, so a character may be
 * unavailable in the frame that first uses it; it then takes half the text size as its width.
 * Measure and DrawLine must advance by the same amounts, or alignment and wrapping would no longer
 * match what is drawn.
 */
using System.Numerics;
using System.Text;
using Banqi.Engine;
using Raylib_cs;

namespace Banqi.Desktop.Fonts;

/// <summary>Measures, wraps and draws text character by character through the font chain.</summary>
public sealed class TextDrawer(FontSet fonts)
{
    private const float LineSpacing = 1.25f;
    private const string NoLineStart = "，。、；：？！）」』》〉】,.;:?!)";
    private readonly Dictionary<(string, FontKind, float, float), List<string>> _wrapped = new();
    /// <summary>
    /// Set by Measure and cleared by Lines just before wrapping, so that Lines can tell whether the
    /// widths it used were final.
    /// </summary>
    private bool _missedGlyph;

    public float Measure(string line, FontKind kind, float size)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var face = fonts.FaceFor(kind, rune.Value, size);
            if (face != null && face.Want(rune.Value)) width += face.Advance(rune.Value, size);
            else
            {
                width += size * 0.5f;
                // Only a glyph still to be loaded counts as missed. With no face at all the
                // half-size width is final, and the wrapping may be cached.
                _missedGlyph |= face != null;
            }
        }
        return width;
    }

    public void DrawLine(string line, FontKind kind, Vector2 position, float size, Color color)
    {
        float x = position.X;
        foreach (var rune in line.EnumerateRunes())
        {
            int cp = rune.Value;
            var face = fonts.FaceFor(kind, cp, size);
            if (face != null && face.Want(cp))
            {
                // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                // rounding errors don't add up along the line.
                if (cp != ' ') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(MathF.Round(x), MathF.Round(position.Y)), size, color);
                x += face.Advance(cp, size);
            }
            else x += size * 0.5f;
        }
    }

    /// <summary>Draws text inside a rectangle, centred vertically, aligned horizontally.</summary>
    public void DrawBlock(string text, FontKind kind, Rectangle rect, float size, TextAlign align, bool wrap, Color color, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        var lines = Lines(text, kind, size, wrap ? rect.Width : float.MaxValue);
        float lineHeight = size * LineSpacing;
        // Centres the block: n lines take n - 1 line heights plus one text size. With height 100,
        // size 20 and 3 lines that is 2 * 25 + 20 = 70, so the first line starts 15 below the top.
        float top = rect.Y + (rect.Height - (lines.Count - 1) * lineHeight - size) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            float width = Measure(lines[i], kind, size);
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var at = new Vector2(x, top + i * lineHeight);
            if (shadow) DrawShadow(lines[i], kind, at, size, color.A);
            DrawLine(lines[i], kind, at, size, color);
        }
    }

    private void DrawShadow(string line, FontKind kind, Vector2 at, float size, byte alpha)
    {
        // The offset grows with the text within 1 to 3 pixels: size 12 gives 1, 48 gives 2, 96
        // gives 3.
        float d = Math.Clamp(size / 24f, 1f, 3f);
        var soft = new Color(0, 0, 0, alpha * 90 / 255);
        DrawLine(line, kind, at + new Vector2(-d, 0), size, soft);
        DrawLine(line, kind, at + new Vector2(d, 0), size, soft);
        DrawLine(line, kind, at + new Vector2(0, -d), size, soft);
        DrawLine(line, kind, at + new Vector2(0, d), size, soft);
        DrawLine(line, kind, at + new Vector2(d, d * 1.5f), size, new Color(0, 0, 0, alpha * 140 / 255));
    }

    /// <summary>Breaks at newlines, then at spaces or between Chinese characters to fit the width.</summary>
    public List<string> Lines(string text, FontKind kind, float size, float maxWidth)
    {
        var key = (text, kind, size, maxWidth);
        // Callers get the cached list itself, so they must not change it.
        if (_wrapped.TryGetValue(key, out var cached)) return cached;
        _missedGlyph = false;
        var lines = Wrap(text, kind, size, maxWidth);
        // Widths measured before a glyph arrived are guesses: wrap again next frame.
        if (_missedGlyph) return lines;
        // Emptied as a whole once it holds more than 1024 entries, which bounds the memory used by
        // changing texts and sizes.
        if (_wrapped.Count > 1024) _wrapped.Clear();
        _wrapped[key] = lines;
        return lines;
    }

    private List<string> Wrap(string text, FontKind kind, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in Words(paragraph))
            {
                string candidate = line.ToString() + word;
                // Trailing spaces don't count towards the width. A word alone on its line is
                // accepted unmeasured, so one wider than maxWidth overflows instead of being
                // split.
                if (line.Length > 0 && Measure(candidate.TrimEnd(), kind, size) > maxWidth)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    line.Append(word.TrimStart());
                }
                else line.Append(word);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    /// <summary>Words keep their trailing space; each Chinese character is a word of its own, and punctuation stays with the word before it.</summary>
    private static List<string> Words(string paragraph)
    {
        var words = new List<string>();
        // The length test limits joining to single marks: "?!" is also found in NoLineStart but
        // stays a word of its own, as does a lone space.
        foreach (var w in RawWords(paragraph))
        {
            // Kept with the word before it, and with the space between them ("1. ? c4" keeps its gap).
            if (words.Count > 0 && NoLineStart.Contains(w.TrimEnd()) && w.Trim().Length == 1) words[^1] += w;
            else words.Add(w);
        }
        return words;
    }

    private static IEnumerable<string> RawWords(string paragraph)
    {
        var word = new StringBuilder();
        foreach (var rune in paragraph.EnumerateRunes())
        {
            // From 0x2E80 up each character ends the word before it and stands alone, full-width
            // punctuation included, which Words then joins back. "Go 将军 now" gives "Go ", "将",
            // "军", " ", "now".
            bool wide = rune.Value >= 0x2E80;
            if (wide && word.Length > 0) { yield return word.ToString(); word.Clear(); }
            word.Append(rune.ToString());
            if (wide || rune.Value == ' ') { yield return word.ToString(); word.Clear(); }
        }
        if (word.Length > 0) yield return word.ToString();
    }
}
