/*
 * Parses a font file held in memory into a glyph lookup and two line metrics. Read walks the table
 * directory, ReadCmap chooses one Unicode subtable, and ReadFormat12 or ReadFormat4 turns it into
 * a list of ranges or an expanded dictionary. Has then answers from whichever of the two was
 * filled. Numbers are big-endian and found by offset, so a bad offset usually ends in an exception
 * from slicing rather than a wrong answer. Nothing changes an instance once Read has returned it.
 */
using System.Buffers.Binary;

namespace Farhollow.Game.UI;

/// <summary>
/// Which code points a TrueType or OpenType font has glyphs for, read from its character map, so
/// text can pick the first font that really has a glyph instead of drawing a stand-in.
/// </summary>
public sealed class TrueTypeCmap
{
    /// <summary>
    /// Both ends are inclusive. Unless constant is set, glyphs rise with the code point: a range
    /// starting at 65 with glyph 36 gives 67 glyph 38.
    /// </summary>
    private readonly List<(uint start, uint end, uint startGlyph, bool constant)> groups = new();
    /// <summary>
    /// Null means the groups decide; otherwise this map alone does, even when it is empty.
    /// </summary>
    private readonly Dictionary<int, int>? format4;

    private TrueTypeCmap(Dictionary<int, int>? map4) { format4 = map4; }

    /// <summary>Line height (ascender − descender) over the em, as raylib sizes fonts by the line.</summary>
    public float LineHeightPerEm { get; private set; } = 1;

    /// <summary>Ascender over the line height: where the baseline sits from the top of a line.</summary>
    public float AscentPerLine { get; private set; } = 0.8f;

    /// <summary>
    /// Glyph 0 is the font's missing-glyph picture, so a code point mapped to it counts as absent.
    /// </summary>
    public bool Has(int codepoint)
    {
        if (format4 != null) return format4.TryGetValue(codepoint, out var g) && g != 0;
        foreach (var (start, end, startGlyph, constant) in groups)
        {
            // Comparing int with uint widens both to long, so a negative code point falls below
            // every range instead of wrapping round.
            if (codepoint < start || codepoint > end) continue;
            var glyph = constant ? startGlyph : startGlyph + ((uint)codepoint - start);
            return glyph != 0;
        }
        return false;
    }

    public static TrueTypeCmap Read(byte[] font)
    {
        var span = font.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("not a font file");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported; ship single .ttf/.otf files");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        TrueTypeCmap? result = null;
        // Tables may come in any order, so the metrics wait here until the loop has ended and a
        // result exists.
        int unitsPerEm = 0, ascender = 0, descender = 0;
        for (var i = 0; i < numTables; i++)
        {
            var record = span.Slice(12 + 16 * i, 16);
            var table = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            switch (table)
            {
                case 0x636D6170: // "cmap"
                    // Subtable offsets count from the start of the cmap table, hence the slice.
                    result = ReadCmap(span[offset..]);
                    break;
                case 0x68656164: // "head"
                    unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(offset + 18)..]);
                    break;
                case 0x68686561: // "hhea"
                    ascender = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 4)..]);
                    descender = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 6)..]);
                    break;
            }
        }
        if (result == null) throw new InvalidDataException("the font has no character map");
        // Guards both divisions; without usable metrics the defaults stay. With 1000 units per em,
        // ascender 900 and descender -300, the results are 1.2 and 0.75.
        if (unitsPerEm > 0 && ascender - descender > 0)
        {
            result.LineHeightPerEm = (float)(ascender - descender) / unitsPerEm;
            result.AscentPerLine = (float)ascender / (ascender - descender);
        }
        return result;
    }

    private static TrueTypeCmap ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Full Unicode tables (format 12) beat the Basic Multilingual Plane ones (format 4).
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Unsupported subtables rank -1 and can't win; among equals the first stays.
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        var table = cmap[best..];
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(table);
        return fmt == 12 ? ReadFormat12(table) : ReadFormat4(table);
    }

    private static TrueTypeCmap ReadFormat12(ReadOnlySpan<byte> t)
    {
        var result = new TrueTypeCmap(null);
        var n = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var i = 0; i < n; i++)
        {
            var g = t.Slice(16 + 12 * i, 12);
            result.groups.Add((BinaryPrimitives.ReadUInt32BigEndian(g), BinaryPrimitives.ReadUInt32BigEndian(g[4..]),
                BinaryPrimitives.ReadUInt32BigEndian(g[8..]), false));
        }
        return result;
    }

    private static TrueTypeCmap ReadFormat4(ReadOnlySpan<byte> t)
    {
        var map = new Dictionary<int, int>();
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments the arrays start
        // at 14, 22, 28 and 34.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var ranges = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(ranges + 2 * s)..]);
            if (start > end) continue;
            // 0xFFFF belongs to the closing segment and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: code 65 with delta -29 gives 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the array, not from
                    // the table's start.
                    var at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    if (at + 2 > t.Length) continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    // Zero must stay zero, or the delta would turn a missing glyph into a real
                    // one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return new TrueTypeCmap(map);
    }
}
