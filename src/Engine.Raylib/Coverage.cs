using System.Buffers;

namespace Engine.RaylibBackend;

/// <summary>
/// An atlas's coverage, one byte a pixel, in an array rented from the shared pool: atlases come and go
/// with the scenes and their sizes, and fresh megabyte arrays each time would pile up on the large
/// object heap between full collections. The atlas holds it, and so does each rim the worker is growing
/// from it; the last one to let go gives the array back.
/// </summary>
internal sealed class Coverage
{
    private readonly byte[] _array;
    private int _holders = 1;

    private Coverage(byte[] array, int length)
    {
        _array = array;
        Length = length;
    }

    public static Coverage Rent(int length) => new(ArrayPool<byte>.Shared.Rent(length), length);

    public int Length { get; }

    /// <summary>The pixels; only while held.</summary>
    public Span<byte> Span => _holders > 0 ? _array.AsSpan(0, Length) : throw new ObjectDisposedException(nameof(Coverage));

    /// <summary>One more holder (a rim in the making); false once the array went back.</summary>
    public bool TryHold()
    {
        int held;
        do
        {
            held = Volatile.Read(ref _holders);
            if (held <= 0) return false;
        } while (Interlocked.CompareExchange(ref _holders, held + 1, held) != held);
        return true;
    }

    /// <summary>Lets go; the last holder returns the array to the pool.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) == 0) ArrayPool<byte>.Shared.Return(_array);
    }
}
