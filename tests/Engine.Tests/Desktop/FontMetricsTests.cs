/*
 * Builds tiny TrueType files in memory and checks the advances that FontMetrics reads from them.
 * Format4 and Format12 each make a character map, and Font wraps one with the header and advance
 * tables into a whole file. The tests then read that file intact, labelled with a map that is not
 * Unicode, cut short at every length, and with random bytes overwritten.
 */
using System.Buffers.Binary;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class FontMetricsTests
{
    // Ascent 800, descent -200: advances come out per 1000 units. Glyph advances 500 (the missing-glyph
    // box), 600, 700, 1000; glyph 5 lies past the metrics and takes the last one.
    private static readonly int[] s_codepoints = ['A', 'B', 'Z', 0x416, 0x417];

    /// <summary>
    /// Platform 3 with encoding 1 marks a Windows Unicode map of 16-bit characters, and encoding 10
    /// one of the full range, which format 12 needs. Numbers in the file are big-endian.
    /// </summary>
    private static byte[] Font(byte[] cmapSubtable, ushort platform = 3, ushort encoding = 1)
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // Four advances follow in hmtx. With the height of 800 + 200 = 1000, an advance of 600
        // reads as 0.6.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 4);
        var hmtx = new byte[16];
        ushort[] advances = [500, 600, 700, 1000];
        // An entry is four bytes, the advance and then a side bearing, which stays zero.
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(i * 4), advances[i]);
        // The map header takes 4 bytes and its single record 8, so the subtable starts at offset
        // 12.
        var cmap = new byte[12 + cmapSubtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), encoding);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        cmapSubtable.CopyTo(cmap, 12);

        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("hhea", hhea), ("hmtx", hmtx) };
        // Room for the directory comes first: 12 + 16 x 3 = 60 bytes, so the cmap data starts at
        // byte 60.
        var file = new List<byte>(new byte[12 + 16 * tables.Length]);
        BinaryPrimitives.WriteUInt32BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file)[4..], (ushort)tables.Length);
        for (int t = 0; t < tables.Length; t++)
        {
            // The span is taken anew for each table, because AddRange may move the list to a
            // larger array and leave an old span pointing at the former one. The record is filled
            // before the data is added, while file.Count is still the table's offset.
            var record = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file).Slice(12 + 16 * t, 16);
            for (int c = 0; c < 4; c++) record[c] = (byte)tables[t].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[t].Data.Length);
            file.AddRange(tables[t].Data);
        }
        return file.ToArray();
    }

    // Segments: A..B at a fixed distance (glyphs 1, 2); U+0416..U+0417 through the glyph array (3, 5); the end mark.
    private static byte[] Format4()
    {
        // In the first segment the glyph is the code plus the delta modulo 65536: 65 + (1 - 65) =
        // 1 for A and 2 for B. The cast is unchecked because the constant -64 does not fit a
        // ushort.
        ushort[] words =
        [
            4, 48, 0, 6, 0, 0, 0,       // format, length, language, 2 x segments, search fields
            66, 0x417, 0xFFFF,          // ends
            0,                          // pad
            65, 0x416, 0xFFFF,          // starts
            unchecked((ushort)(1 - 65)), 0, 1, // deltas
            0, 4, 0,                    // range offsets: the second points 4 bytes on, at the glyph array
            3, 5,                       // glyph array
        ];
        var t = new byte[words.Length * 2];
        for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(i * 2), words[i]);
        return t;
    }

    private static byte[] Format12()
    {
        // A 16-byte header and one 12-byte group: A to B, starting at glyph 1. The Cyrillic codes
        // lie outside it and fall to glyph 0, the box of 0.5.
        var t = new byte[28];
        BinaryPrimitives.WriteUInt16BigEndian(t, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(4), 28);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16), 'A');
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(20), 'B');
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24), 1);
        return t;
    }

    public static TheoryData<string, float[]> Maps => new()
    {
        // A, B, Z (missing: the box), U+0416, U+0417 (past the metrics: the last advance)
        { "format 4", [0.6f, 0.7f, 0.5f, 1.0f, 1.0f] },
        { "format 12", [0.6f, 0.7f, 0.5f, 0.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Read_GivesEachCodepointsAdvance_PerPixelOfHeight(string map, float[] expected)
    {
        var file = map == "format 4" ? Font(Format4()) : Font(Format12(), encoding: 10);
        var metrics = FontMetrics.Read(file, s_codepoints);
        Assert.NotNull(metrics);
        // Advance takes the position in s_codepoints, not the character code.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], metrics.Advance(i), 4);
    }

    [Fact]
    public void Read_GivesNull_WithoutAUnicodeMap()
    {
        Assert.Null(FontMetrics.Read(Font(Format4(), platform: 1, encoding: 0), s_codepoints));
    }

    // A cut or scribbled file must give null or numbers, never an exception out of the font's start-up.
    [Fact]
    public void Read_NeverThrows_OnCutOrDamagedBytes()
    {
        foreach (var whole in new[] { Font(Format4()), Font(Format12(), encoding: 10) })
        {
            // The advance table ends the file, so even a cut of one byte damages a table that is
            // needed, and no cut may give metrics.
            for (int length = 0; length < whole.Length; length++)
                Assert.Null(FontMetrics.Read(whole.AsSpan(0, length), s_codepoints));
            // The fixed seed repeats the same damage in each run, so a failure can be reproduced.
            var random = new System.Random(3);
            for (int trial = 0; trial < 2000; trial++)
            {
                // Each trial damages a fresh copy, so damage never adds up across trials.
                var bytes = (byte[])whole.Clone();
                for (int k = 0; k < 3; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                var metrics = FontMetrics.Read(bytes, s_codepoints);
                // Damaged bytes may still read as a font. The finite check catches a division by a
                // height of zero, which in floats gives infinity or NaN instead of an exception.
                if (metrics != null) Assert.All(Enumerable.Range(0, s_codepoints.Length), i => Assert.True(float.IsFinite(metrics.Advance(i))));
            }
        }
    }
}
