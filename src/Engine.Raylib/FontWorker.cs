using System.Collections.Concurrent;

namespace Engine.RaylibBackend;

/// <summary>
/// One background thread that makes font atlases and outline rims, so a text at a new size never holds
/// up a frame: the main thread posts work, goes on drawing with the nearest atlas it has, and picks the
/// finished pieces up at the start of a later frame. The work is plain memory (glyph rasterizing, packing,
/// growing); textures are made on the main thread, which owns the GL context.
/// </summary>
internal sealed class FontWorker : IDisposable
{
    /// <summary>A finished piece: an atlas raster for a size, or a grown rim for an atlas.</summary>
    public readonly record struct Done(int Size, FontAtlas? RimOf, int Rim, FontAtlas.Raster? Raster, Raylib_cs.Image? Rimmed, Exception? Error);

    private readonly BlockingCollection<Func<Done>> _work = new();
    private readonly ConcurrentQueue<Done> _done = new();
    private readonly Thread _thread;
    private volatile bool _stopping;

    public FontWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Font atlases", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    public void PostAtlas(byte[] file, int[] codepoints, int size) =>
        Post(() => new Done(size, null, 0, FontAtlas.Rasterize(file, codepoints, size, mipmaps: false), null, null), size, null, 0);

    public void PostRim(byte[] file, int[] codepoints, FontAtlas atlas, int rim)
    {
        // Read on this thread: the worker must not touch the atlas's native font.
        int size = atlas.Size;
        bool mipmaps = atlas.Mipmapped;
        Post(() => new Done(size, atlas, rim, null, FontAtlas.RimImage(file, codepoints, size, rim, mipmaps), null), size, atlas, rim);
    }

    private void Post(Func<Done> work, int size, FontAtlas? rimOf, int rim)
    {
        Func<Done> guarded = () =>
        {
            try { return work(); }
            catch (Exception e) { return new Done(size, rimOf, rim, null, null, e); }
        };
        try { _work.Add(guarded); }
        catch (InvalidOperationException) { } // closed: the game is ending
    }

    /// <summary>The next finished piece, if any (main thread).</summary>
    public bool TryTake(out Done done) => _done.TryDequeue(out done);

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            if (_stopping) break;
            _done.Enqueue(work());
        }
    }

    /// <summary>How long closing waits for the piece in hand (a large rim on a busy machine takes longer).</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromMilliseconds(200);

    public void Dispose()
    {
        _stopping = true;
        _work.CompleteAdding();
        // The game is closing: a piece still in hand after the wait is left to the process's end (the
        // thread is a background one and touches no atlas), rather than holding the window up.
        bool stopped = _thread.Join(StopWait);
        while (_done.TryDequeue(out var d))
        {
            d.Raster?.Free();
            if (d.Rimmed is { } image) Raylib_cs.Raylib.UnloadImage(image);
        }
        if (stopped) _work.Dispose();
    }
}
