using System.Buffers;

namespace Engine.RaylibBackend;

/// <summary>
/// A font atlas's coverage with every glyph grown by a rim of whole pixels, so an outlined text is one
/// draw of the grown glyphs under one of the text. The atlases leave <see cref="FontAtlas.Padding"/>
/// pixels around each glyph and draw that padding with it, so a rim of up to <see cref="MaxRim"/> stays
/// inside the glyph's own cell (the last pixel keeps filtering clear of the neighbour).
/// Pure work on plain arrays: it runs on the font worker.
/// </summary>
internal static class RimAtlas
{
    public const int MaxRim = FontAtlas.Padding - 1;

    /// <summary>The coverage of a gray-and-alpha image (two bytes a pixel, rows of <paramref name="width"/>) grown
    /// by <paramref name="rim"/> pixels, as a coverage image (see <see cref="FontAtlas.CoverageImage"/>).</summary>
    public static Raylib_cs.Image GrownImage(ReadOnlySpan<byte> grayAlpha, int width, int height, int rim, bool mipmaps)
    {
        // The planes are megabytes for the large sizes: pooled, so rims made one after another reuse them.
        int n = width * height;
        var pool = ArrayPool<byte>.Shared;
        byte[] current = pool.Rent(n), scratch = pool.Rent(n), above = pool.Rent(width);
        try
        {
            for (int i = 0; i < n; i++) current[i] = grayAlpha[i * 2 + 1];
            // Alternating 3 x 3 square and cross steps grow a rounded octagon rather than a square rim.
            for (int step = 1; step <= rim; step++) Grow(current, scratch, above, width, height, square: step % 2 == 1);
            return FontAtlas.CoverageImage(current.AsSpan(0, n), width, height, mipmaps);
        }
        finally
        {
            pool.Return(current);
            pool.Return(scratch);
            pool.Return(above);
        }
    }

    private static void Grow(byte[] a, byte[] scratch, byte[] above, int w, int h, bool square)
    {
        // Along rows into the scratch plane: each pixel takes the largest of itself and its neighbours.
        for (int y = 0; y < h; y++)
        {
            var row = a.AsSpan(y * w, w);
            var into = scratch.AsSpan(y * w, w);
            for (int x = 0; x < w; x++)
            {
                byte m = row[x];
                if (x > 0 && row[x - 1] > m) m = row[x - 1];
                if (x < w - 1 && row[x + 1] > m) m = row[x + 1];
                into[x] = m;
            }
        }
        // Down the columns, in place: a square step grows the row maxima, a cross step the original
        // (each pixel's upper neighbour is kept before it is overwritten).
        var source = square ? scratch : a;
        Array.Clear(above, 0, w);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int i = row + x;
                byte here = source[i];
                byte below = y < h - 1 ? source[i + w] : (byte)0;
                byte m = Math.Max(Math.Max(above[x], here), below);
                if (!square) m = Math.Max(m, scratch[i]);
                above[x] = here;
                a[i] = m;
            }
        }
    }
}
