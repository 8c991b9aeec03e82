namespace Engine.RaylibBackend;

/// <summary>
/// The ages and sizes of cached text textures (atlases by size, rims by width): which one to free.
/// An entry drawn in the last frame is never picked, since its texture may still sit in raylib's batch
/// or be drawn again this frame. Plain bookkeeping: the owner frees the texture it names, on the GL thread.
/// </summary>
internal sealed class AtlasShelf<TKey>(int idleFrames) where TKey : notnull
{
    private readonly Dictionary<TKey, (long LastUsed, long Bytes)> _items = new();

    /// <summary>Frames an entry may go undrawn before <see cref="TryTakeStale"/> picks it.</summary>
    public int IdleFrames { get; } = idleFrames;

    public int Count => _items.Count;

    /// <summary>Bytes of every entry on the shelf, as their owners sized them.</summary>
    public long Bytes { get; private set; }

    public void Put(TKey key, long bytes, long frame)
    {
        Remove(key);
        _items[key] = (frame, bytes);
        Bytes += bytes;
    }

    /// <summary>Notes that <paramref name="key"/> was drawn in <paramref name="frame"/>.</summary>
    public void Touch(TKey key, long frame)
    {
        ref var item = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_items, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref item)) item.LastUsed = frame;
    }

    public bool Remove(TKey key)
    {
        if (!_items.Remove(key, out var item)) return false;
        Bytes -= item.Bytes;
        return true;
    }

    /// <summary>A new size for an entry's bytes (a rim made or freed), its age kept.</summary>
    public void Resize(TKey key, long bytes)
    {
        ref var item = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_items, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref item)) return;
        Bytes += bytes - item.Bytes;
        item.Bytes = bytes;
    }

    /// <summary>Takes off the least recently drawn entry not drawn for more than <see cref="IdleFrames"/> before <paramref name="frame"/>.</summary>
    public bool TryTakeStale(long frame, out TKey key) => TryTakeIdle(frame, IdleFrames, out key);

    /// <summary>Takes off the least recently drawn entry not drawn in the <paramref name="idleFrames"/> frames before
    /// <paramref name="frame"/> (at least the last one) nor in it.</summary>
    public bool TryTakeIdle(long frame, int idleFrames, out TKey key) => TryTake(frame - Math.Max(1, idleFrames) - 1, out key);

    // The least recently drawn entry whose last frame is at most latest.
    private bool TryTake(long latest, out TKey key)
    {
        key = default!;
        long oldest = long.MaxValue;
        bool found = false;
        foreach (var (k, item) in _items)
            if (item.LastUsed <= latest && item.LastUsed < oldest)
            {
                oldest = item.LastUsed;
                key = k;
                found = true;
            }
        if (found) Remove(key);
        return found;
    }
}
