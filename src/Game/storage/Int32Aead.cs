using System.Buffers.Binary;

namespace Harrowen.Storing;

/// <summary>32-bit integers sealed as 4 bytes, most significant first: always 84 bytes sealed.</summary>
public sealed class Int32Aead(Aead aead) : TypedAeadBase<int>(aead)
{
    private const int SealedLength = Aead.NonceLength + Aead.AesBlockLengthInBytes + Aead.TagLength;

    public override int GetMaxEncryptedByteCount(int value) => Aead.GetMaxEncryptedByteCount(sizeof(int));

    protected override void UncheckedEncrypt(int value, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData)
    {
        Span<byte> plain = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32BigEndian(plain, value);
        _aead.Encrypt(plain, destination, out bytesWritten, associatedData);
    }

    protected override bool TryUncheckedDecrypt(ReadOnlySpan<byte> nonceCiphertextTag, out int value, ReadOnlySpan<byte> associatedData)
    {
        value = 0;
        // An integer's ciphertext is exactly one block. Anything longer is a text sealed under the same
        // name (same associated data, so it authenticates) and would overrun a 4-byte buffer.
        if (nonceCiphertextTag.Length != SealedLength) return false;
        Span<byte> plain = stackalloc byte[Aead.AesBlockLengthInBytes];
        if (!_aead.TryDecrypt(nonceCiphertextTag, plain, out int written, associatedData) || written != sizeof(int))
        {
            plain.Clear();
            return false;
        }
        value = BinaryPrimitives.ReadInt32BigEndian(plain);
        plain.Clear();
        return true;
    }
}
