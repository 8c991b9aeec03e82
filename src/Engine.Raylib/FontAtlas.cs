using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// One size of the text font: its glyphs packed into a texture (a raylib font) and the rim textures made
/// so far. No copy of the coverage is kept for the rims: the worker packs the same glyphs again when it
/// grows one (the packing is the same for the same font, glyphs and size), which is rare, while a copy
/// would hold half a texture's bytes for every size. Made in two halves: <see cref="Rasterize"/>
/// is plain memory work that runs on the font worker, <c>Upload</c> needs the GL context and
/// runs on the main thread.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Empty pixels around every glyph, drawn with it: room for an outline rim.</summary>
    public const int Padding = 6;

    /// <summary>What the worker made: glyph bitmaps and recs in native memory, the packed image.</summary>
    public sealed class Raster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image, bool mipmaps)
    {
        public bool Mipmaps { get; } = mipmaps;
        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Image { get; } = image;

        /// <summary>Frees a raster that will never be uploaded (the game closed while it was made).</summary>
        public void Free()
        {
            Raylib.UnloadImage(Image);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>Frames a rim may go undrawn before <see cref="FreeStaleRims"/> frees it.</summary>
    public const int RimIdleFrames = 1800;

    private readonly Dictionary<int, Texture2D> _rims = new();
    private readonly AtlasShelf<int> _rimAges = new(RimIdleFrames);
    private readonly bool _mipmaps;

    private FontAtlas(Font font, bool mipmaps)
    {
        Font = font;
        _mipmaps = mipmaps;
    }

    /// <summary>What this atlas holds, roughly: the glyph texture (two bytes a texel, a third more with
    /// mipmaps) and every rim texture.</summary>
    public long Bytes => TextureBytes + _rimAges.Bytes;

    private long TextureBytes => (long)Width * Height * 2 * (_mipmaps ? 4 : 3) / 3;

    /// <summary>Rim textures made so far and still held.</summary>
    public int RimCount => _rims.Count;

    public Font Font { get; }
    public int Size => Font.BaseSize;
    public int Width => Font.Texture.Width;
    public int Height => Font.Texture.Height;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Glyph bitmaps of <paramref name="codepoints"/> at <paramref name="size"/> pixels, packed; any thread.
    /// <paramref name="mipmaps"/> for an atlas that is drawn smaller than its size; one drawn at its own
    /// size is sharpest without them.
    /// </summary>
    public static Raster Rasterize(byte[] file, int[] codepoints, int size, bool mipmaps)
    {
        var image = Pack(file, codepoints, size, out var glyphs, out var recs);
        if (mipmaps) Raylib.ImageMipmaps(&image);
        return new Raster(size, codepoints.Length, glyphs, recs, image, mipmaps);
    }

    private static Image Pack(byte[] file, int[] codepoints, int size, out GlyphInfo* glyphs, out Rectangle* recs)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"the font file gave no glyphs at {size} px");
        Rectangle* packed;
        var image = Raylib.GenImageFontAtlas(glyphs, &packed, codepoints.Length, size, Padding, 0);
        recs = packed;
        // raylib sizes the image in powers of two from a rough guess, and packs the glyphs from the top:
        // the rows below the last glyph are some 30-50% of it, empty, and would be held by the texture and
        // by every rim made from it. The glyphs' places stay where they are.
        float used = 0f;
        for (int i = 0; i < codepoints.Length; i++) used = MathF.Max(used, packed[i].Y + packed[i].Height);
        int height = Math.Min(image.Height, (int)MathF.Ceiling(used) + Padding);
        if (height < image.Height) Raylib.ImageCrop(&image, new Rectangle(0, 0, image.Width, height));
        return image;
    }

    /// <summary>
    /// The atlas of that size packed again and its coverage (one byte a pixel) grown by <paramref name="rim"/>
    /// pixels, as a coverage image (see <see cref="CoverageImage"/>); any thread.
    /// </summary>
    public static Image RimImage(byte[] file, int[] codepoints, int size, int rim, bool mipmaps)
    {
        var image = Pack(file, codepoints, size, out var glyphs, out var recs);
        try
        {
            // The packed image is gray and alpha, two bytes a pixel; the coverage is the second.
            int w = image.Width, h = image.Height;
            var pixels = new ReadOnlySpan<byte>(image.Data, w * h * 2);
            return RimAtlas.GrownImage(pixels, w, h, rim, mipmaps);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
        }
    }

    /// <summary>
    /// Coverage (one byte a pixel) as a white gray-and-alpha image, with mipmaps when asked; any thread.
    /// Mipmaps are made here, in memory, rather than by the GL: Mesa's first mipmap generation costs
    /// some 60 ms of start-up.
    /// </summary>
    public static Image CoverageImage(ReadOnlySpan<byte> alpha, int width, int height, bool mipmaps)
    {
        var image = new Image
        {
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
            Data = Raylib.MemAlloc((uint)(alpha.Length * 2)),
        };
        byte* data = (byte*)image.Data;
        for (int i = 0; i < alpha.Length; i++) { data[i * 2] = 255; data[i * 2 + 1] = alpha[i]; }
        if (mipmaps) Raylib.ImageMipmaps(&image);
        return image;
    }

    /// <summary>The raster as a texture (main thread).</summary>
    public static FontAtlas Upload(Raster raster)
    {
        var texture = Upload(raster.Image, raster.Mipmaps);
        var font = new Font
        {
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        return new FontAtlas(font, raster.Mipmaps);
    }

    /// <summary>The rim of that width, noted as drawn in <paramref name="frame"/>.</summary>
    public bool TryGetRim(int rim, long frame, out Texture2D texture)
    {
        if (!_rims.TryGetValue(rim, out texture)) return false;
        _rimAges.Touch(rim, frame);
        return true;
    }

    /// <summary>Frees the rims not drawn for <see cref="RimIdleFrames"/> frames (GL thread); how many.</summary>
    public int FreeStaleRims(long frame)
    {
        int freed = 0;
        while (_rimAges.TryTakeStale(frame, out int rim))
        {
            if (_rims.Remove(rim, out var texture)) Raylib.UnloadTexture(texture);
            freed++;
        }
        return freed;
    }

    /// <summary>Whether this atlas's textures carry mipmaps (a rim made for it must match).</summary>
    public bool Mipmapped => _mipmaps;

    /// <summary>Takes a grown coverage image (see <see cref="CoverageImage"/>) as the rim of that width; frees the image.</summary>
    public void AddRim(int rim, Image image, long frame)
    {
        if (IsDisposed || _rims.ContainsKey(rim))
        {
            Raylib.UnloadImage(image);
            return;
        }
        // The same filtering as the glyphs' own texture, so rim and text scale alike.
        _rims[rim] = Upload(image, _mipmaps);
        _rimAges.Put(rim, TextureBytes, frame);
    }

    private static Texture2D Upload(Image image, bool mipmaps)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var t in _rims.Values) Raylib.UnloadTexture(t);
        _rims.Clear();
        while (_rimAges.TryTakeIdle(long.MaxValue, 1, out _)) { }
        // Frees the glyph bitmaps, the recs and the texture: all made by raylib's own allocator.
        Raylib.UnloadFont(Font);
    }
}
