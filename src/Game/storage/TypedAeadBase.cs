using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>
/// Seals and opens values of one type through an <see cref="Aead"/>. Input too short to be a sealed
/// value raises the format error; anything that fails authentication answers false.
/// </summary>
public abstract class TypedAeadBase<T>
{
    protected const string IncorrectInput = Aead.IncorrectInput;
    protected const string NullArray = Aead.NullArray;

    protected readonly Aead _aead;

    protected TypedAeadBase(Aead aead)
    {
        ArgumentNullException.ThrowIfNull(aead);
        _aead = aead;
    }

    /// <summary>A destination of this size always holds the sealed <paramref name="value"/>.</summary>
    public abstract int GetMaxEncryptedByteCount(T value);

    protected abstract bool TryUncheckedDecrypt(ReadOnlySpan<byte> nonceCiphertextTag, [MaybeNullWhen(false)] out T value, ReadOnlySpan<byte> associatedData);

    protected abstract void UncheckedEncrypt(T value, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData);

    public void Encrypt(T value, byte[] destination, out int bytesWritten, byte[]? associatedData = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        UncheckedEncrypt(value, destination, out bytesWritten, associatedData);
    }

    public void Encrypt(T value, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData) =>
        UncheckedEncrypt(value, destination, out bytesWritten, associatedData);

    public bool TryDecrypt(byte[] nonceCiphertextTag, [MaybeNullWhen(false)] out T value, byte[]? associatedData = null)
    {
        if (nonceCiphertextTag == null) throw new ArgumentException(NullArray, nameof(nonceCiphertextTag));
        return TryDecrypt(nonceCiphertextTag.AsSpan(), out value, associatedData.AsSpan());
    }

    public bool TryDecrypt(ReadOnlySpan<byte> nonceCiphertextTag, [MaybeNullWhen(false)] out T value, ReadOnlySpan<byte> associatedData)
    {
        if (nonceCiphertextTag.Length < Aead.MinOverhead) throw new ArgumentException(IncorrectInput, nameof(nonceCiphertextTag));
        return TryUncheckedDecrypt(nonceCiphertextTag, out value, associatedData);
    }
}
