using System.Buffers.Binary;

namespace Engine.RaylibBackend;

/// <summary>
/// Advance widths read from a TrueType file's own tables (hhea, hmtx, cmap), as fractions of the
/// pixel height raylib sizes a font by (ascent minus descent). Atlases round every advance to whole
/// pixels of their own size; these do not, so a text measures the same at every window size and its
/// letters sit where the measure said at any atlas size.
/// </summary>
internal sealed class FontMetrics
{
    private readonly float[] _advances;

    private FontMetrics(float[] advances) => _advances = advances;

    /// <summary>The advance of the <paramref name="index"/>-th of the codepoints read, per pixel of text size.</summary>
    public float Advance(int index) => _advances[index];

    /// <summary>
    /// The advances of <paramref name="codepoints"/>, in that order; null when the bytes are not a
    /// TrueType or OpenType file with horizontal metrics and a Unicode character map (damaged, cut short).
    /// A codepoint the font lacks gets the advance of its missing-glyph box, as raylib draws it.
    /// </summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> file, IReadOnlyList<int> codepoints)
    {
        try
        {
            if (!FindTable(file, "hhea", out var hhea) || !FindTable(file, "hmtx", out var hmtx) || !FindTable(file, "cmap", out var cmap))
                return null;
            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            if (ascent - descent <= 0 || metricCount == 0 || hmtx.Length < metricCount * 4) return null;
            var glyphOf = UnicodeMap(cmap);
            if (glyphOf == null) return null;
            var advances = new float[codepoints.Count];
            for (int i = 0; i < advances.Length; i++)
            {
                int glyph = Math.Min(glyphOf(codepoints[i]), metricCount - 1);
                advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(glyph * 4)..]) / (float)(ascent - descent);
            }
            return new FontMetrics(advances);
        }
        // A table that claims more than the file holds: the slice or the read runs past the end.
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static bool FindTable(ReadOnlySpan<byte> file, string tag, out ReadOnlySpan<byte> table)
    {
        table = default;
        int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < count; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
            table = file.Slice((int)offset, (int)length);
            return true;
        }
        return false;
    }

    // The Windows Unicode map (full range, then the basic plane), else a Unicode-platform one.
    private static Func<int, int>? UnicodeMap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(record[4..]), int.MaxValue);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 12) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) return null;
        // Copied out: the lookups outlive the span they were read from.
        var table = cmap[best..].ToArray();
        return BinaryPrimitives.ReadUInt16BigEndian(table) == 12 ? Format12(table) : Format4(table);
    }

    // Segments of consecutive codes: a glyph either at a fixed distance from the code or in an array.
    private static Func<int, int> Format4(byte[] t)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(6)) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        _ = t[ranges + 2 * segments - 1]; // the four arrays are all there
        return code =>
        {
            if (code > 0xFFFF) return 0;
            for (int s = 0; s < segments; s++)
            {
                if (U16(t, ends + 2 * s) < code) continue;
                int start = U16(t, starts + 2 * s);
                if (start > code) return 0;
                int delta = U16(t, deltas + 2 * s), range = U16(t, ranges + 2 * s);
                if (range == 0) return (code + delta) & 0xFFFF;
                int at = ranges + 2 * s + range + 2 * (code - start);
                if (at + 1 >= t.Length) return 0;
                int glyph = U16(t, at);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        };
    }

    // Groups of consecutive codes mapped to consecutive glyphs.
    private static Func<int, int> Format12(byte[] t)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(t.AsSpan(12));
        if (16 + groups * 12 > t.Length) throw new ArgumentOutOfRangeException(nameof(t), "groups past the table's end");
        return code =>
        {
            for (int g = 0; g < groups; g++)
            {
                var group = t.AsSpan(16 + g * 12, 12);
                long first = BinaryPrimitives.ReadUInt32BigEndian(group), last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                if (code < first) return 0;
                if (code <= last) return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + (code - first), 0xFFFF);
            }
            return 0;
        };
    }

    private static int U16(byte[] t, int at) => (t[at] << 8) | t[at + 1];
}
