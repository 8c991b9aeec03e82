using System.Buffers;

namespace Harrowen.Storing;

/// <summary>
/// A byte buffer rented from the shared pool and cleared on return, since it may have held a
/// plaintext value or a key. Use with <c>using</c>; <see cref="Span"/> is exactly the length asked for.
/// </summary>
internal readonly ref struct PooledBytes
{
    private readonly byte[] _array;
    private readonly int _length;

    public PooledBytes(int length)
    {
        _array = ArrayPool<byte>.Shared.Rent(length);
        _length = length;
    }

    public Span<byte> Span => _array.AsSpan(0, _length);

    public void Dispose()
    {
        _array.AsSpan(0, _length).Clear();
        ArrayPool<byte>.Shared.Return(_array);
    }
}
