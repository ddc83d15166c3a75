/*
 * Reads a font's table directory once, in the constructor, and afterwards answers width queries
 * from byte offsets into the file image it keeps in memory. Load and FromBytes both go through
 * that constructor, which throws InvalidDataException when a needed table or a usable character
 * map is absent. AdvanceEm then maps a character to a glyph, the glyph to its width, and remembers
 * the result. That cache is a plain dictionary written during lookups, so calls on one instance
 * must not overlap across threads.
 */
using System.Buffers.Binary;

namespace Ragwork.Engine.Desktop.UI;

/// <summary>
/// The few numbers of a TrueType font that text layout needs, read from the file: units per
/// em, ascender, descender and line gap (hhea, as the rasteriser uses them), and the advance
/// width of each character (cmap + hmtx). No kerning: the drawing does not kern either.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _cmap4;
    private readonly int _cmap12;
    private readonly Dictionary<int, float> _advances = [];

    private TrueTypeMetrics(byte[] data)
    {
        _data = data;
        var tables = new Dictionary<string, int>();
        int numTables = U16(4);
        for (var i = 0; i < numTables; i++)
        {
            // The directory starts after a 12-byte header; each 16-byte record holds its tag at +0
            // and the table's file offset at +8.
            var rec = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = (int)U32(rec + 8);
        }

        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out _hmtx) || !tables.TryGetValue("cmap", out var cmap))
        {
            throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap tables");
        }

        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        _cmap4 = -1;
        _cmap12 = -1;
        int subtables = U16(cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + (i * 8);
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            var offset = cmap + (int)U32(rec + 4);
            int format = U16(offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            // The first Unicode subtable of each format wins; -1 marks a format not found.
            if (format == 4 && _cmap4 < 0)
            {
                _cmap4 = offset;
            }
            else if (format == 12 && _cmap12 < 0)
            {
                _cmap12 = offset;
            }
        }

        // Zero units per em is refused too, because AdvanceEm divides by it.
        if (_cmap4 < 0 && _cmap12 < 0 || UnitsPerEm == 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
    }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline.</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public static TrueTypeMetrics Load(string path) => new(File.ReadAllBytes(path));

    public static TrueTypeMetrics FromBytes(byte[] data) => new(data);

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance of a character in em (0 when the font lacks it: the caller falls back).</summary>
    public float AdvanceEm(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var a))
        {
            return a;
        }

        var g = GlyphIndex(codepoint);
        // Glyph 0 means missing, and its 0 is cached as well. An advance of 1024 units at 2048 per
        // em gives 0.5.
        a = g == 0 ? 0f : Advance(g) / (float)UnitsPerEm;
        _advances[codepoint] = a;
        return a;
    }

    private int Advance(int glyph)
    {
        // Glyphs past the last full entry share its advance: with 3 entries, glyph 7 reads entry
        // 2, at byte 8.
        var i = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtx + (i * 4));
    }

    private int GlyphIndex(int c)
    {
        // When format 12 is present it alone decides; a miss there does not try format 4.
        if (_cmap12 >= 0)
        {
            var groups = (int)U32(_cmap12 + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = _cmap12 + 16 + (i * 12);
                var start = U32(g);
                var end = U32(g + 4);
                if (c >= start && c <= end)
                {
                    return (int)(U32(g + 8) + (c - start));
                }
            }

            return 0;
        }

        if (c > 0xFFFF)
        {
            return 0;
        }

        var t = _cmap4;
        var segCount = U16(t + 6) / 2;
        var ends = t + 14;
        // The extra 2 bytes skip a padding word between the end and start arrays.
        var starts = ends + (segCount * 2) + 2;
        var deltas = starts + (segCount * 2);
        var ranges = deltas + (segCount * 2);
        for (var s = 0; s < segCount; s++)
        {
            // Segments are sorted by end, so the first one ending at or after c is the only
            // candidate.
            if (U16(ends + (s * 2)) < c)
            {
                continue;
            }

            int start = U16(starts + (s * 2));
            if (start > c)
            {
                return 0;
            }

            int delta = S16(deltas + (s * 2));
            var rangePos = ranges + (s * 2);
            int range = U16(rangePos);
            if (range == 0)
            {
                // The sum wraps at 16 bits: c 65 with delta -29 gives glyph 36.
                return (c + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own position: rangePos 100, range 8 and c two
            // past start read at 112.
            int glyph = U16(rangePos + range + ((c - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    /// <summary>
    /// Reads past the end give 0, so an empty file shows no tables and fails the constructor's
    /// check.
    /// </summary>
    private ushort U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : (ushort)0;

    private short S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : (short)0;

    private uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0u;
}
