/*
 * Parses the raw bytes of a font file into the set of characters it maps to a glyph, plus its line
 * metrics in font units. Read is the only way in: it checks the header, finds three tables in the
 * directory, and hands the cmap offset to ReadCmap, which picks one subtable and walks its ranges.
 * Big-endian reads go through U16, S16 and U32, whose bounds checks turn a bad offset into
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// What the UI needs to know of a TrueType or OpenType file before raylib loads it: which
/// characters it has (its cmap, formats 4 and 12) and its vertical metrics (hhea, head), so
/// that faces can be picked glyph by glyph and share one baseline.
/// </summary>
internal sealed class FontFile
{
    private FontFile(HashSet<int> codepoints, int unitsPerEm, int ascent, int descent, int lineGap)
    {
        Codepoints = codepoints;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public HashSet<int> Codepoints { get; }
    /// <summary>
    /// Above zero in an instance made by Read, so the metrics can be divided by it.
    /// </summary>
    public int UnitsPerEm { get; }
    public int Ascent { get; }

    /// <summary>Below the baseline, negative.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static FontFile Read(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("the file is too short to be a font");
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("the file is not a TrueType or OpenType font");
        int tables = U16(data, 4);
        int head = -1, hhea = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow the 12-byte header, with the table's offset 8 bytes in;
            // record 2 starts at 44.
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("the table directory is cut short");
            uint tag = U32(data, rec);
            int offset = (int)U32(data, rec + 8);
            if (tag == Tag("head")) head = offset;
            else if (tag == Tag("hhea")) hhea = offset;
            else if (tag == Tag("cmap")) cmap = offset;
        }
        if (head < 0 || hhea < 0 || cmap < 0) throw new InvalidDataException("the font lacks a head, hhea or cmap table");
        int upem = U16(data, head + 18);
        if (upem <= 0) throw new InvalidDataException("the font gives no units per em");
        return new FontFile(ReadCmap(data, cmap), upem, S16(data, hhea + 4), S16(data, hhea + 6), S16(data, hhea + 8));
    }

    private static HashSet<int> ReadCmap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            // Format 12 ranks highest because it reaches past 0xFFFF, which format 4 cannot.
            // Unsupported subtables get -1, which never beats the starting rank, and a tie keeps
            // the earlier one.
            int rank = format == 12 && (platform == 3 || platform == 0) ? 3
                : format == 4 && platform == 3 && encoding == 1 ? 2
                : format == 4 && platform == 0 ? 1
                : -1;
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        var set = new HashSet<int>();
        if (U16(data, best) == 12)
        {
            uint groups = U32(data, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint start = U32(data, at), end = U32(data, at + 4), glyph = U32(data, at + 8);
                // Glyph 0 means "missing": a group from 65 with first glyph 0 skips 65 and adds
                // 66. The cap at the last Unicode code point also keeps the counter from wrapping.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }
        int segCount = U16(data, best + 6) / 2;
        // Four parallel arrays, with 2 padding bytes after the first. Three segments at best = 0
        // give 14, 22, 28 and 34.
        int ends = best + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2), rangeOffset = U16(data, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Wraps modulo 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from its own slot in the ranges array, not from
                    // the subtable's start.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    // A glyph slot past the file's end drops just that character instead of
                    // rejecting the font.
                    glyph = at + 1 < data.Length ? U16(data, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    /// <summary>
    /// Packs the first letter highest, matching how U32 reads a tag.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static int U16(byte[] d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : throw new InvalidDataException("a table points past the end of the file");
    private static int S16(byte[] d, int at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at)) : throw new InvalidDataException("a table points past the end of the file");
    private static uint U32(byte[] d, int at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : throw new InvalidDataException("a table points past the end of the file");
}
