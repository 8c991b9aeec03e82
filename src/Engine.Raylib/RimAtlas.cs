using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies of a font atlas with every glyph's coverage grown by 1..<see cref="MaxRim"/> pixels, so an
/// outlined text is one draw of the grown glyphs under one of the text. raylib leaves 4 pixels of
/// padding around each glyph and draws that padding with it, so a rim of up to 3 stays inside the
/// glyph's own cell (the last pixel keeps filtering clear of the neighbour).
/// The growing (some tens of milliseconds for the large atlas) runs on a worker from start-up on; until
/// it is done, outlined text is drawn by offset copies, so no frame waits for it.
/// </summary>
internal sealed unsafe class RimAtlas : IDisposable
{
    public const int MaxRim = 3;

    private readonly int _width, _height;
    private readonly Task<byte[][]> _grown;
    private readonly Texture2D[] _textures = new Texture2D[MaxRim + 1];
    private bool _failed;

    public RimAtlas(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        _width = image.Width;
        _height = image.Height;
        var alpha = new byte[_width * _height];
        byte* data = (byte*)image.Data;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = data[i * 2 + 1];
        Raylib.UnloadImage(image);
        _grown = Task.Run(() => GrowAll(alpha, _width, _height));
    }

    /// <summary>The atlas grown by <paramref name="rim"/> pixels; false while it is still being made.</summary>
    public bool TryGet(int rim, out Texture2D texture)
    {
        texture = _textures[rim];
        if (texture.Id != 0) return true;
        if (_failed || !_grown.IsCompleted) return false;
        if (!_grown.IsCompletedSuccessfully)
        {
            _failed = true;
            Log.Error($"Growing the text rims failed ({_grown.Exception?.GetBaseException().Message}); outlines are drawn by copies.");
            return false;
        }
        texture = _textures[rim] = Upload(_grown.Result[rim]);
        return true;
    }

    private Texture2D Upload(byte[] alpha)
    {
        var image = new Image
        {
            Width = _width,
            Height = _height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(alpha.Length * 2)),
        };
        byte* data = (byte*)image.Data;
        for (int i = 0; i < alpha.Length; i++) { data[i * 2] = 255; data[i * 2 + 1] = alpha[i]; }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The same filtering as the font's own atlas, so rim and text shrink alike.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Alternating 3 x 3 square and cross steps grow a rounded octagon rather than a square rim.
    private static byte[][] GrowAll(byte[] alpha, int w, int h)
    {
        var rims = new byte[MaxRim + 1][];
        var scratch = new byte[alpha.Length];
        var current = alpha;
        for (int rim = 1; rim <= MaxRim; rim++)
        {
            current = (byte[])current.Clone();
            Grow(current, scratch, w, h, square: rim % 2 == 1);
            rims[rim] = current;
        }
        return rims;
    }

    private static void Grow(byte[] a, byte[] scratch, int w, int h, bool square)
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
        var above = new byte[w];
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

    public void Dispose()
    {
        foreach (var t in _textures) if (t.Id != 0) Raylib.UnloadTexture(t);
    }
}
