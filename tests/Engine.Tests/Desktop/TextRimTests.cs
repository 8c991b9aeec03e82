using System.Buffers;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public unsafe class TextRimTests
{
    // A 7 x 7 plane with one lit pixel in the middle; what the rim makes of it, row by row.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void GrownImage_GrowsALitPixel_IntoASquareThenAnOctagon(int rim)
    {
        const int w = 7, h = 7;
        var alpha = new byte[w * h];
        alpha[3 * w + 3] = 200;
        var rows = Rows(alpha, w, h, rim);
        string[] expected = rim == 1
            ? [".......", ".......", "..###..", "..###..", "..###..", ".......", "......."]
            : [".......", "..###..", ".#####.", ".#####.", ".#####.", "..###..", "......."];
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void GrownImage_FromPooledPlanesLeftDirty_IsTheSameAsFromFreshOnes()
    {
        const int w = 64, h = 32;
        var alpha = new byte[w * h];
        alpha[5 * w + 9] = 255;
        alpha[20 * w + 40] = 90;
        var first = Rows(alpha, w, h, 3);
        // Whatever the pool hands out next holds an earlier plane's pixels.
        for (int i = 0; i < 8; i++)
        {
            var dirty = ArrayPool<byte>.Shared.Rent(w * h);
            Array.Fill(dirty, (byte)255);
            ArrayPool<byte>.Shared.Return(dirty);
        }
        Assert.Equal(first, Rows(alpha, w, h, 3));
    }

    [Fact]
    public void Coverage_GoesBack_OnlyWhenItsLastHolderLetsGo()
    {
        var coverage = Coverage.Rent(100);
        coverage.Span[99] = 7;
        Assert.True(coverage.TryHold()); // a rim in the making
        coverage.Release();              // the atlas was freed meanwhile
        Assert.Equal(7, coverage.Span[99]);
        coverage.Release();
        Assert.False(coverage.TryHold());
        Assert.Throws<ObjectDisposedException>(() => coverage.Span.Length);
    }

    private static string[] Rows(byte[] alpha, int w, int h, int rim)
    {
        var image = RimAtlas.GrownImage(alpha, w, h, rim, mipmaps: false);
        try
        {
            var data = (byte*)image.Data;
            var rows = new string[h];
            for (int y = 0; y < h; y++)
            {
                var row = new char[w];
                for (int x = 0; x < w; x++) row[x] = data[(y * w + x) * 2 + 1] > 0 ? '#' : '.';
                rows[y] = new string(row);
            }
            return rows;
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
