/*
 * Collects the code points a font file gives a real glyph, working on the raw bytes. The table
 * directory leads to the cmap table, whose Unicode subtables are each read by the method for their
 * format and added to one shared set, so overlaps do no harm. Numbers are big-endian, and table
 * offsets count from the file's start but subtable offsets from the cmap's start. Glyph 0 means
 * "missing" and is left out throughout.
 */
using System.Buffers.Binary;

namespace Banqi.Desktop.Fonts;

/// <summary>
/// Reads which characters a TrueType/OpenType font maps (its cmap table, formats 4 and 12),
/// so that each character is drawn with the first font that has it.
/// </summary>
public static class CmapReader
{
    public static HashSet<int> ReadCodepoints(string path) => ReadCodepoints(File.ReadAllBytes(path));

    public static HashSet<int> ReadCodepoints(byte[] font)
    {
        var result = new HashSet<int>();
        var data = font.AsSpan();
        int tables = U16(data, 4);
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
            // length. Hence the offset is read at rec + 8.
            int rec = 12 + i * 16;
            if (data.Slice(rec, 4).SequenceEqual("cmap"u8)) ReadCmap(data, (int)U32(data, rec + 8), result);
        }
        return result;
    }

    private static void ReadCmap(ReadOnlySpan<byte> data, int cmap, HashSet<int> result)
    {
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
            if (!unicode) continue;
            int sub = cmap + (int)U32(data, rec + 4);
            switch (U16(data, sub))
            {
                case 4: ReadFormat4(data, sub, result); break;
                case 12: ReadFormat12(data, sub, result); break;
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int sub, HashSet<int> result)
    {
        // The field stores twice the segment count. Four parallel arrays follow, with 2 padding
        // bytes after the first: 3 segments put ends at sub + 14, starts at 22, deltas at 28 and
        // offsets at 34.
        int segments = U16(data, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = (short)U16(data, deltas + s * 2);
            int rangeOffset = U16(data, offsets + s * 2);
            // 0xFFFF only closes the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts bytes from its own position in the offsets
                    // array, so that entry's address is part of the sum.
                    int at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int sub, HashSet<int> result)
    {
        uint groups = U32(data, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int rec = sub + 16 + g * 12;
            uint start = U32(data, rec), end = U32(data, rec + 4), glyph = U32(data, rec + 8);
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
    }

    /// <summary>
    /// Slice throws when a read falls outside the data, so a truncated font raises an exception
    /// instead of giving stray values.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
