using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// DejaVu Sans (found in the usual folders or through fontconfig) drawn at the window's own pixel size:
/// each size of text gets an atlas rasterized at that many pixels, made on a worker the first time the
/// size is drawn, and its letters land on whole window pixels, so text is as sharp in a 1080 x 1920
/// window as in a small one. Until a size's atlas is ready the nearest one stands in (a 32-pixel atlas
/// with mipmaps is made at start-up). Text is measured from the font file's own advance widths, so
/// what fits in a label is the same at every window size. raylib's built-in font stands in when no
/// system font exists. The atlases carry ASCII, Latin-1 Supplement, Cyrillic (typed names) and common punctuation.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>The atlas made at start-up: measures when the file's metrics do not read, stands in meanwhile.</summary>
    public const int StartSize = 32;

    /// <summary>Sizes kept at once; the least recently drawn goes when a new one is wanted.</summary>
    public const int MaxAtlases = 24;

    /// <summary>
    /// Frames a size may go undrawn before its textures are freed: a scene's text sizes go some seconds
    /// after the scene, so a window that visits many scenes does not keep every size it ever drew.
    /// </summary>
    public const int IdleFramesBeforeFreeing = 1800;

    /// <summary>Bytes of atlases and rims kept at most (the start-up atlas aside); past it the least
    /// recently drawn sizes go, unless drawn in the last couple of seconds.</summary>
    public const long MaxAtlasBytes = 64L * 1024 * 1024;

    /// <summary>Largest atlas; bigger text is drawn scaled up from it.</summary>
    public const int MaxAtlasSize = 128;

    /// <summary>Frame pixels between the lines of a text with line breaks.</summary>
    public const float LineGap = 2f;

    // Frames an atlas may go undrawn before it can make room; frames a window size must hold before
    // new sizes are made (a window dragged to a new size would otherwise ask for every size on the way).
    private const int IdleFramesBeforeEviction = 120, SteadyFramesBeforeBuilding = 8;
    private const int UploadsPerFrame = 2;
    // How often the idle sizes and rims are looked for.
    private const int FramesBetweenFreeing = 60;

    private static readonly string[] s_usualPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    private readonly byte[]? _file;
    private readonly int[] _codepoints = Codepoints();
    private readonly int[] _glyphOfChar;
    private readonly int _unknownGlyph;
    private readonly float[] _advances;
    private readonly FontAtlas? _start;
    private readonly Font _builtIn;
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private readonly AtlasShelf<int> _ages = new(IdleFramesBeforeFreeing);
    private readonly HashSet<int> _building = new(), _failed = new();
    private readonly AtlasDemand _demand = new();
    private readonly HashSet<(FontAtlas, int)> _growing = new();
    private readonly FontWorker? _worker;
    private long _frame;
    private float _scale = -1f;
    private int _steadyFrames = SteadyFramesBeforeBuilding;

    public FontSet()
    {
        _glyphOfChar = new int[_codepoints.Max() + 1];
        Array.Fill(_glyphOfChar, -1);
        for (int i = 0; i < _codepoints.Length; i++) _glyphOfChar[_codepoints[i]] = i;
        _unknownGlyph = _glyphOfChar['?'];
        _advances = new float[_codepoints.Length];
        _builtIn = Raylib.GetFontDefault();

        var path = FindFontFile();
        if (path == null)
        {
            Log.Warning("No DejaVu Sans found; text uses raylib's built-in font. Install fonts-dejavu-core for readable text.");
            return;
        }
        try
        {
            var file = File.ReadAllBytes(path);
            _start = FontAtlas.Upload(FontAtlas.Rasterize(file, _codepoints, StartSize, mipmaps: true));
            _file = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Font '{path}' did not load ({e.Message}); text uses raylib's built-in font. Reinstall fonts-dejavu-core.");
            return;
        }
        var metrics = FontMetrics.Read(_file, _codepoints);
        if (metrics == null) Log.Warning($"Font '{path}': its advance widths do not read; text is measured on the {StartSize}-pixel atlas.");
        for (int i = 0; i < _advances.Length; i++)
            _advances[i] = metrics?.Advance(i) ?? StartAdvance(i) / StartSize;
        _worker = new FontWorker();
        Log.Info($"Text font: {path}");
    }

    public bool UsesSystemFont => _start != null;

    /// <summary>
    /// The atlas size for text <paramref name="pixels"/> tall in the window: every whole pixel up to 48,
    /// then steps of 4 and of 8 (a few percent of scaling is not seen at those sizes, and text that grows
    /// in a tween asks for fewer atlases), capped at <see cref="MaxAtlasSize"/>; 0 below 6 pixels, where
    /// the start-up atlas's mipmaps serve better than any exact size.
    /// </summary>
    public static int AtlasSizeFor(float pixels)
    {
        int p = (int)MathF.Round(pixels);
        if (p < 6) return 0;
        if (p <= 48) return p;
        if (p <= 96) return (p + 2) / 4 * 4;
        return Math.Min(MaxAtlasSize, (p + 4) / 8 * 8);
    }

    /// <summary>Once a frame, before any text: takes finished atlases and rims, and notes the window scale.</summary>
    public void BeginFrame(float scale)
    {
        StandInsThisFrame = false;
        _frame++;
        _steadyFrames = scale == _scale ? _steadyFrames + 1 : 0;
        _scale = scale;
        if (_worker == null) return;
        for (int uploads = 0; uploads < UploadsPerFrame && _worker.TryTake(out var done); uploads++) Take(done);
        if (_frame % FramesBetweenFreeing == 0) FreeIdle();
    }

    /// <summary>
    /// True when this frame drew text with a stand-in atlas or rim while the right one may still come:
    /// such a picture is not final, and a window that keeps unchanged pictures must draw it again.
    /// </summary>
    public bool StandInsThisFrame { get; private set; }

    /// <summary>Atlases and rims made and still held (the start-up atlas and its rims included), and their bytes.</summary>
    public (int Atlases, int Rims, long Bytes) Held()
    {
        int rims = _start?.RimCount ?? 0;
        foreach (var a in _atlases.Values) rims += a.RimCount;
        return (_atlases.Count + (_start != null ? 1 : 0), rims, _ages.Bytes + (_start?.Bytes ?? 0));
    }

    // Here, at the start of a frame on the GL thread, no draw of this frame holds a texture yet.
    private void FreeIdle()
    {
        long before = _ages.Bytes;
        int idle = 0, overBudget = 0;
        while (_ages.TryTakeStale(_frame, out int size)) idle += Drop(size);
        // Over the budget, sizes idle for a couple of seconds go too; those drawn since stay, or they would be made again and again.
        while (_ages.Bytes > MaxAtlasBytes && _ages.TryTakeIdle(_frame, IdleFramesBeforeEviction, out int size)) overBudget += Drop(size);
        idle += _start?.FreeStaleRims(_frame) ?? 0;
        foreach (var a in _atlases.Values)
        {
            int rims = a.FreeStaleRims(_frame);
            if (rims > 0) _ages.Resize(a.Size, a.Bytes);
            idle += rims;
        }
        if (idle + overBudget == 0) return;
        NativeHeap.ReturnFreePages();
        // The budget's turnover in a busy scene is routine; what a left scene leaves behind is worth a line.
        if (idle == 0) return;
        Log.Info(FormattableString.Invariant(
            $"Text: freed {idle + overBudget} atlases and rims ({(before - _ages.Bytes) / 1048576.0:0.0} MB); {_atlases.Count} sizes held, {_ages.Bytes / 1048576.0:0.0} MB"));
    }

    private int Drop(int size)
    {
        if (!_atlases.Remove(size, out var atlas)) return 0;
        atlas.Dispose();
        return 1;
    }

    private void Take(in FontWorker.Done done)
    {
        if (done.RimOf is { } atlas)
        {
            _growing.Remove((atlas, done.Rim));
            if (done.Rimmed is { } image)
            {
                atlas.AddRim(done.Rim, image, _frame);
                if (!atlas.IsDisposed && atlas != _start) _ages.Resize(atlas.Size, atlas.Bytes);
            }
            else ReportFailure(done, $"growing a {done.Rim}-pixel text rim");
            return;
        }
        _building.Remove(done.Size);
        if (done.Raster == null)
        {
            _failed.Add(done.Size);
            ReportFailure(done, $"making the {done.Size}-pixel text atlas");
            return;
        }
        var made = FontAtlas.Upload(done.Raster);
        if (_atlases.Remove(done.Size, out var old)) old.Dispose();
        _atlases[done.Size] = made;
        _ages.Put(done.Size, made.Bytes, _frame);
    }

    private static void ReportFailure(in FontWorker.Done done, string what) =>
        Log.Error($"Font: {what} failed ({done.Error?.GetBaseException().Message}); nearby sizes stand in.");

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/> frame pixels; the same at every window size.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (_start == null) return Raylib.MeasureTextEx(_builtIn, text, size, size / 10f);
        float widest = 0f, width = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            width += _advances[GlyphIndex(c)] * size;
        }
        return new Vector2(MathF.Max(widest, width), lines * size + (lines - 1) * LineGap);
    }

    /// <summary>Draws a text with its top left at a frame point; <paramref name="size"/> is in frame pixels.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RlColor tint, in Letterbox box)
    {
        if (_start == null)
        {
            Raylib.DrawTextEx(_builtIn, text, topLeft, size, size / 10f, tint);
            return;
        }
        var atlas = Choose(size * box.Scale);
        DrawGlyphs(text, topLeft, size, tint, box, atlas, atlas.Font.Texture);
    }

    /// <summary>
    /// Draws a text over a rim <paramref name="distance"/> frame pixels wide, in one pass of grown glyphs
    /// and one of the text; false (nothing drawn) while that rim is not made yet or is wider than the
    /// glyphs' padding, or with the built-in font: the caller draws the rim another way then.
    /// </summary>
    public bool TryDrawOutlined(string text, Vector2 topLeft, float size, RlColor color, RlColor rimColor, float distance, in Letterbox box)
    {
        if (_start == null || _worker == null) return false;
        float pixels = size * box.Scale;
        var atlas = Choose(pixels);
        int rim = Math.Max(1, (int)MathF.Round(distance * box.Scale * atlas.Size / pixels));
        if (rim > RimAtlas.MaxRim) return false;
        if (!atlas.TryGetRim(rim, _frame, out var rimTexture))
        {
            StandInsThisFrame = true;
            if (_steadyFrames >= SteadyFramesBeforeBuilding && _growing.Add((atlas, rim))) _worker.PostRim(_file!, _codepoints, atlas, rim);
            return false;
        }
        DrawGlyphs(text, topLeft, size, rimColor, box, atlas, rimTexture);
        DrawGlyphs(text, topLeft, size, color, box, atlas, atlas.Font.Texture);
        return true;
    }

    // Letters advance by the file's widths at the true size and start on whole window pixels; an atlas of
    // the text's own size is drawn one texel to a pixel, which is what keeps it sharp.
    private unsafe void DrawGlyphs(string text, Vector2 topLeft, float size, RlColor tint, in Letterbox box, FontAtlas atlas, Texture2D texture)
    {
        float pixels = size * box.Scale;
        float k = MathF.Abs(pixels - atlas.Size) < 0.5f ? 1f : pixels / atlas.Size;
        var origin = box.FromTopLeft(topLeft);
        float left = MathF.Round(origin.X), top = MathF.Round(origin.Y), pen = 0f;
        int pad = atlas.Font.GlyphPadding;
        var font = atlas.Font;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                pen = 0f;
                top += MathF.Round((size + LineGap) * box.Scale);
                continue;
            }
            int g = GlyphIndex(c);
            if (c != ' ' && c != '\t')
            {
                var glyph = font.Glyphs[g];
                var rec = font.Recs[g];
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                float x = left + MathF.Round(pen) + (glyph.OffsetX - pad) * k, y = top + (glyph.OffsetY - pad) * k;
                var from = box.ToTopLeft(new Vector2(x, y));
                var to = box.ToTopLeft(new Vector2(x + source.Width * k, y + source.Height * k));
                Raylib.DrawTexturePro(texture, source, new Rectangle(from.X, from.Y, to.X - from.X, to.Y - from.Y), Vector2.Zero, 0f, tint);
            }
            pen += _advances[g] * pixels;
        }
    }

    private int GlyphIndex(char c)
    {
        int g = c < _glyphOfChar.Length ? _glyphOfChar[c] : -1;
        return g >= 0 ? g : _unknownGlyph;
    }

    // The atlas of the size, else (asking the worker for it) the nearest one there is.
    private FontAtlas Choose(float pixels)
    {
        int size = AtlasSizeFor(pixels);
        var chosen = _start!;
        if (size != 0 && size != StartSize)
        {
            if (_atlases.TryGetValue(size, out var exact)) chosen = exact;
            else
            {
                Request(size);
                chosen = Nearest(pixels) ?? _start!;
                if (_worker != null && !_failed.Contains(size)) StandInsThisFrame = true;
            }
        }
        if (chosen != _start) _ages.Touch(chosen.Size, _frame);
        return chosen;
    }

    // Within a quarter smaller or half larger an atlas scales well enough for the frames until the right
    // one comes; the start-up one, with its mipmaps, takes any size that none of them is closer to.
    private FontAtlas? Nearest(float pixels)
    {
        FontAtlas? best = null;
        float bestRatio = float.MaxValue;
        foreach (var a in _atlases.Values)
        {
            float ratio = a.Size > pixels ? a.Size / pixels : pixels / a.Size;
            if (ratio < bestRatio && a.Size >= pixels * 0.75f && a.Size <= pixels * 1.5f) { best = a; bestRatio = ratio; }
        }
        float startRatio = StartSize > pixels ? StartSize / pixels : pixels / StartSize;
        return best != null && bestRatio < startRatio ? best : null;
    }

    private void Request(int size)
    {
        if (_worker == null || _steadyFrames < SteadyFramesBeforeBuilding || _building.Contains(size) || _failed.Contains(size)) return;
        if (!_demand.Note(size, _frame)) return;
        if (_atlases.Count + _building.Count >= MaxAtlases && !EvictOne()) return;
        _building.Add(size);
        _worker.PostAtlas(_file!, _codepoints, size);
    }

    private bool EvictOne()
    {
        if (!_ages.TryTakeIdle(_frame, IdleFramesBeforeEviction, out int size)) return false;
        return Drop(size) > 0;
    }

    private unsafe float StartAdvance(int index)
    {
        var glyph = _start!.Font.Glyphs[index];
        return glyph.AdvanceX > 0 ? glyph.AdvanceX : _start.Font.Recs[index].Width + glyph.OffsetX;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);   // ASCII
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);   // Latin-1 Supplement
        // Cyrillic, without the combining signs U+0483..U+0489, and without two old letters (U+046E,
        // U+048A) that overhang the line: raylib warns about those at most atlas sizes.
        for (int c = 0x400; c <= 0x4FF; c++) if (c is (< 0x483 or > 0x489) and not 0x46E and not 0x48A) list.Add(c);
        // Dashes, quotes (German opens low), the bullet, the ellipsis and the euro sign.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    // The usual folders first: asking fontconfig starts a process, which costs start-up some milliseconds.
    private static string? FindFontFile()
    {
        foreach (var p in s_usualPaths) if (File.Exists(p)) return p;
        return AskFontconfig();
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
        // The worker first: a raster it finishes is freed there.
        _worker?.Dispose();
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        while (_ages.TryTakeIdle(long.MaxValue, 1, out _)) { }
        _start?.Dispose();
    }
}
