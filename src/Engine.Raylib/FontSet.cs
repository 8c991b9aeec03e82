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

    // Grown copies of the atlases for one-pass outlines (see RimAtlas), begun at the first outline
    // of each size so that start-up does not pay for them.
    private RimAtlas? _smallRims, _largeRims;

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
    /// padding, the grown atlases are not ready yet, or the font is raylib's own.
    /// </summary>
    public bool TryRimFont(float size, float rimPixels, out Font rimFont)
    {
        rimFont = For(size);
        if (!_owned) return false;
        var rims = rimFont.BaseSize == SmallSize
            ? _smallRims ??= new RimAtlas(_small.Texture)
            : _largeRims ??= new RimAtlas(_large.Texture);
        int rim = Math.Max(1, (int)MathF.Round(rimPixels * rimFont.BaseSize / size));
        if (rim > RimAtlas.MaxRim || !rims.TryGet(rim, out var texture)) return false;
        rimFont.Texture = texture;
        return true;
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
        _smallRims?.Dispose();
        _largeRims?.Dispose();
        if (!_owned) return;
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }
}
