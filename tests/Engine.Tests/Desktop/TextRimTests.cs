/*
 * Compares glyph rims and font atlases as small pictures of lit and dark pixels. Rows grows a
 * plane through RimAtlas.GrownImage and Read turns the image into strings, so a failed comparison
 * shows its shape. The two atlas tests rasterize a real font and return early where that font file
 * is absent. Images live in unmanaged memory, so they are freed in finally blocks, after what is
 * needed has been copied out.
 */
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
        // Rim 1 fills the 3 x 3 square round the pixel. Rim 2 fills 5 x 5 without its four
        // corners, which lie too far out on the diagonal.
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
        // The picture to match, taken before the pool is filled with lit bytes.
        var first = Rows(alpha, w, h, 3);
        // Whatever the pool hands out next holds an earlier plane's pixels.
        for (int i = 0; i < 8; i++)
        {
            var dirty = ArrayPool<byte>.Shared.Rent(w * h);
            // Rent may return a longer array than asked for; the fill covers its whole length.
            // With 255 everywhere, a plane that is not cleared before use would show as extra lit
            // pixels.
            Array.Fill(dirty, (byte)255);
            ArrayPool<byte>.Shared.Return(dirty);
        }
        Assert.Equal(first, Rows(alpha, w, h, 3));
    }

    [Fact]
    public void ARimPackedAgain_LinesUpWithItsAtlasGlyphs()
    {
        // The rims are grown from the glyphs packed a second time; only the same packing lines them up.
        const string font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(font)) return; // the game falls back to raylib's font there, without rims
        var file = File.ReadAllBytes(font);
        var codepoints = FontSet.Codepoints();
        var raster = FontAtlas.Rasterize(file, codepoints, 40, mipmaps: false);
        try
        {
            int w = raster.Image.Width, h = raster.Image.Height;
            // Two bytes a pixel, gray then alpha, hence w * h * 2. The glyphs already in the atlas
            // are grown by the same rim of 2 that RimImage is given below.
            var expected = Rows(new ReadOnlySpan<byte>(raster.Image.Data, w * h * 2).ToArray(), w, h, 2, grayAlpha: true);
            var rim = FontAtlas.RimImage(file, codepoints, 40, 2, mipmaps: false);
            try
            {
                // Sizes come first: Read trusts w and h for its pointer arithmetic.
                Assert.Equal((w, h), (rim.Width, rim.Height));
                Assert.Equal(expected, Read(rim, w, h));
            }
            finally { Raylib_cs.Raylib.UnloadImage(rim); }
        }
        finally { raster.Free(); }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(32)]
    [InlineData(128)]
    public void AnAtlas_IsCutBelowItsLastGlyph_AndKeepsEveryGlyphAndItsPadding(int size)
    {
        const string font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(font)) return;
        var raster = FontAtlas.Rasterize(File.ReadAllBytes(font), FontSet.Codepoints(), size, mipmaps: false);
        try
        {
            float lowest = 0f;
            for (int i = 0; i < raster.Count; i++)
            {
                var r = raster.Recs[i];
                // The padding must fit inside the image too, not just the glyph.
                Assert.True(r.X - FontAtlas.Padding >= 0 && r.X + r.Width + FontAtlas.Padding <= raster.Image.Width, $"glyph {i} at x {r.X}");
                Assert.True(r.Y - FontAtlas.Padding >= 0 && r.Y + r.Height + FontAtlas.Padding <= raster.Image.Height, $"glyph {i} at y {r.Y}");
                lowest = MathF.Max(lowest, r.Y + r.Height);
            }
            // Glyph bounds are floats, so the cut may round either way: a lowest edge of 100.5
            // allows 100 or 101 plus the padding.
            Assert.InRange(raster.Image.Height, (int)lowest + FontAtlas.Padding, (int)MathF.Ceiling(lowest) + FontAtlas.Padding);
        }
        finally { raster.Free(); }
    }

    // The grown coverage of a plane (one byte a pixel, or gray and alpha), as rows of lit and dark pixels.
    private static string[] Rows(byte[] plane, int w, int h, int rim, bool grayAlpha = false)
    {
        // GrownImage takes gray and alpha pairs, so a plain coverage plane gets a white gray byte
        // before each value.
        var pixels = grayAlpha ? plane : plane.SelectMany(a => new byte[] { 255, a }).ToArray();
        var image = RimAtlas.GrownImage(pixels, w, h, rim, mipmaps: false);
        // Read builds managed strings before the finally block unloads the image.
        try { return Read(image, w, h); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    private static string[] Read(Raylib_cs.Image image, int w, int h)
    {
        var data = (byte*)image.Data;
        var rows = new string[h];
        for (int y = 0; y < h; y++)
        {
            var row = new char[w];
            // Alpha is the second byte of each pair: pixel (3, 3) in a row of 7 is at 24 * 2 + 1 =
            // 49. Any value above 0 counts as lit, so shapes are compared and strengths are not.
            for (int x = 0; x < w; x++) row[x] = data[(y * w + x) * 2 + 1] > 0 ? '#' : '.';
            rows[y] = new string(row);
        }
        return rows;
    }
}
