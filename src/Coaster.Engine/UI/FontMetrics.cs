/*
 * Supplies character widths and line measures in em, which callers multiply by a font size. Parse
 * finds the tables, reads the raw numbers and the character map, and passes them to the private
 * constructor, which scales the line measures and caches the ASCII advances. Advance then answers
 * from that cache or goes through Lookup: character to glyph, glyph to advance. Fallback uses the
 * same constructor with no advances, which makes Lookup return estimates.
 */
using System.Buffers.Binary;

namespace Coaster.Engine.UI;

/// <summary>
/// Glyph advances and line metrics read from a TrueType file's head, hhea, hmtx and cmap tables,
/// so text lays out the same with and without a window.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Raw font units indexed by glyph; Lookup divides by _unitsPerEm.
    /// </summary>
    private readonly ushort[] _advanceByGlyph;
    private readonly Dictionary<int, int> _glyphByChar = new();
    private readonly float[] _asciiAdvance = new float[128];

    /// <summary>Em fractions: advance of a glyph, ascent above and descent below the baseline, line gap.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public float FallbackAdvance { get; } = 0.55f;
    private readonly float _unitsPerEm;

    private FontMetrics(float unitsPerEm, float ascent, float descent, float gap, ushort[] advances, Dictionary<int, int> cmap)
    {
        _unitsPerEm = unitsPerEm;
        Ascent = ascent / unitsPerEm;
        // The file gives descent as negative below the baseline; the sign is turned so LineHeight
        // can add it. For Fallback, -200 of 1000 units becomes 0.2.
        Descent = -descent / unitsPerEm;
        LineGap = gap / unitsPerEm;
        _advanceByGlyph = advances;
        _glyphByChar = cmap;
        // Has to come last, because Lookup reads the units, advances and map assigned above.
        for (int c = 0; c < 128; c++) _asciiAdvance[c] = Lookup(c);
    }

    /// <summary>Metrics of no file: every glyph a little over half an em wide.</summary>
    public static FontMetrics Fallback { get; } = new(1000, 800, -200, 0, Array.Empty<ushort>(), new Dictionary<int, int>());

    /// <summary>Line height in em: ascent + descent + gap.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Advance of one character in em.</summary>
    public float Advance(char c) => c < 128 ? _asciiAdvance[c] : Lookup(c);

    private float Lookup(int c)
    {
        // A tab is as wide as four spaces, and this test precedes the control character rule
        // below, which would make it zero.
        if (c == '\t') return Lookup(' ') * 4;
        if (_advanceByGlyph.Length == 0) return c < 32 ? 0f : FallbackAdvance;
        // An unmapped character takes the advance of glyph 0, the font's missing-glyph shape.
        if (!_glyphByChar.TryGetValue(c, out int glyph)) glyph = 0;
        // hmtx may list fewer advances than there are glyphs; the later glyphs share the last one.
        // With 3 advances, glyph 10 reads index 2.
        int i = Math.Min(glyph, _advanceByGlyph.Length - 1);
        return _advanceByGlyph[i] / _unitsPerEm;
    }

    public static FontMetrics FromFile(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads a TrueType font; throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static FontMetrics Parse(byte[] data)
    {
        try
        {
            var span = data.AsSpan();
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            var tables = new Dictionary<string, (int offset, int length)>(StringComparer.Ordinal);
            for (int i = 0; i < numTables; i++)
            {
                // Table records are 16 bytes each and start after the 12-byte header: tag,
                // checksum, offset, length.
                var rec = span.Slice(12 + i * 16, 16);
                string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
                tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            }
            var head = span[tables["head"].offset..];
            float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            var hhea = span[tables["hhea"].offset..];
            short ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            short descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            short gap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            int numMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            var hmtx = span[tables["hmtx"].offset..];
            var advances = new ushort[numMetrics];
            // Each entry is 4 bytes, the advance followed by a side bearing that is not needed
            // here.
            for (int i = 0; i < numMetrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
            var cmap = ReadCmap(span[tables["cmap"].offset..]);
            return new FontMetrics(unitsPerEm, ascent, descent, gap, advances, cmap);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A missing table or a read past the end becomes this one type, which Font.defaultFont
            // catches to switch to Fallback.
            throw new InvalidDataException("Not a TrueType font", e);
        }
    }

    // The Windows Unicode (3,1) or Unicode (0,x) subtable in format 4 covers the basic plane.
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var map = new Dictionary<int, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Subtables in other formats are passed over even if their platform matches, since the
            // code below reads only the format 4 layout.
            if (BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { chosen = offset; break; }
        }
        // With an empty map, each lookup ends at glyph 0.
        if (chosen < 0) return map;
        var sub = cmap[chosen..];
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        // Four parallel arrays with one 2-byte entry per segment; the extra 2 skips a padding word
        // after the end codes. With segX2 = 4 they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(ranges + s * 2)..]);
            // 0xFFFF closes the segment list and is no real character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: character 10 with delta -20 gives 65526.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position, not from the subtable
                    // start. With ranges = 28, s = 1, offset 4 and the third character, the glyph
                    // is at 28 + 2 + 4 + 4 = 38.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // Zero means no glyph, so the delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
