using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// DejaVu Sans (found through fontconfig or the usual folders) in two atlas sizes with mipmaps, so text
/// is crisp from small labels to titles; raylib's built-in font when no system font exists.
/// The atlases carry ASCII, Latin-1 Supplement and Cyrillic, since raylib loads ASCII only unless told.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int SmallSize = 32, LargeSize = 96;
    private static readonly string[] s_usualPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    private Font _small, _large;
    private readonly bool _owned;

    // The atlases with every glyph's coverage grown by 1..MaxRim atlas pixels, built on first use.
    // raylib leaves 4 pixels of padding around each glyph and draws that padding with it, so a rim of
    // up to 3 stays inside the glyph's own cell (the last pixel keeps filtering clear of the neighbour).
    private const int MaxRim = 3;
    private readonly Texture2D[] _smallRims = new Texture2D[MaxRim + 1];
    private readonly Texture2D[] _largeRims = new Texture2D[MaxRim + 1];

    public FontSet()
    {
        var path = FindFontFile();
        if (path != null)
        {
            var codepoints = Codepoints();
            _small = Load(path, SmallSize, codepoints);
            _large = Load(path, LargeSize, codepoints);
            _owned = Raylib.IsFontValid(_small) && Raylib.IsFontValid(_large);
            if (_owned)
            {
                Log.Info($"Text font: {path}");
                return;
            }
            Log.Error($"Font '{path}' did not load; text uses raylib's built-in font. Reinstall fonts-dejavu-core.");
        }
        else Log.Warning("No DejaVu Sans found; text uses raylib's built-in font. Install fonts-dejavu-core for readable text.");
        _small = _large = Raylib.GetFontDefault();
    }

    public bool UsesSystemFont => _owned;

    public Font For(float size) => size > SmallSize * 1.25f ? _large : _small;

    /// <summary>Letter spacing in pixels; the built-in bitmap font needs a gap, the outline font does not.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(For(size), text, size, Spacing(size));

    /// <summary>
    /// The font of <paramref name="size"/> with glyphs grown by a rim about <paramref name="rimPixels"/>
    /// wide on screen, drawn under the text in one pass; false when the rim is too wide for the atlas
    /// padding or the font is raylib's own.
    /// </summary>
    public bool TryRimFont(float size, float rimPixels, out Font rimFont)
    {
        rimFont = For(size);
        if (!_owned) return false;
        int rim = Math.Max(1, (int)MathF.Round(rimPixels * rimFont.BaseSize / size));
        if (rim > MaxRim) return false;
        var rims = rimFont.BaseSize == SmallSize ? _smallRims : _largeRims;
        if (rims[rim].Id == 0) rims[rim] = GrowAtlas(rimFont.Texture, rim);
        rimFont.Texture = rims[rim];
        return true;
    }

    // Reads the atlas back, grows its coverage (alpha) by alternating 3 x 3 square and cross steps, which
    // makes a rounded octagon rather than a square rim, and loads it with the same filtering.
    private static unsafe Texture2D GrowAtlas(Texture2D atlas, int rim)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        int w = image.Width, h = image.Height;
        var alpha = new byte[w * h];
        var scratch = new byte[w * h];
        byte* data = (byte*)image.Data;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = data[i * 2 + 1];
        for (int step = 0; step < rim; step++) Grow(alpha, scratch, w, h, square: step % 2 == 0);
        for (int i = 0; i < alpha.Length; i++) { data[i * 2] = 255; data[i * 2 + 1] = alpha[i]; }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static void Grow(byte[] a, byte[] scratch, int w, int h, bool square)
    {
        // Along rows, then along columns: each pixel takes the largest of itself and its neighbours.
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                byte m = a[row + x];
                if (x > 0 && a[row + x - 1] > m) m = a[row + x - 1];
                if (x < w - 1 && a[row + x + 1] > m) m = a[row + x + 1];
                scratch[row + x] = m;
            }
        }
        // A square step grows the row maximum down the columns; a cross step grows the original, in
        // place (each pixel's upper neighbour is kept before it is overwritten).
        var source = square ? scratch : a;
        for (int x = 0; x < w; x++)
        {
            byte above = 0;
            for (int y = 0; y < h; y++)
            {
                int i = y * w + x;
                byte here = source[i];
                byte below = y < h - 1 ? source[i + w] : (byte)0;
                byte m = Math.Max(Math.Max(above, here), below);
                if (!square) m = Math.Max(m, scratch[i]);
                above = here;
                a[i] = m;
            }
        }
    }

    private static unsafe Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) return font;
        // Mipmaps and a trilinear filter keep a big atlas sharp when drawn small.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);   // ASCII
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);   // Latin-1 Supplement
        // Cyrillic, without the combining signs U+0483..U+0489: they overhang any cell and raylib warns.
        for (int c = 0x400; c <= 0x4FF; c++) if (c is < 0x483 or > 0x489) list.Add(c);
        return list.ToArray();
    }

    private static string? FindFontFile()
    {
        var fromFontconfig = AskFontconfig();
        if (fromFontconfig != null) return fromFontconfig;
        foreach (var p in s_usualPaths) if (File.Exists(p)) return p;
        return null;
    }

    // fc-match answers with some font even when DejaVu is missing; take it only when it is DejaVu Sans.
    private static string? AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans"])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return output.Contains("DejaVuSans", StringComparison.Ordinal) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var t in _smallRims) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var t in _largeRims) if (t.Id != 0) Raylib.UnloadTexture(t);
        if (!_owned) return;
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }
}
