/*
 * Encodes a text into a pooled buffer that is wiped on return and seals it through the shared
 * Aead; opening runs the same path backwards.
 */
using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>Texts sealed as their UTF-8 bytes.</summary>
public sealed class StringAead(Aead aead) : TypedAeadBase<string>(aead)
{
    /// <summary>Room for the worst case of 3 UTF-8 bytes per UTF-16 unit, plus one.</summary>
    public override int GetMaxEncryptedByteCount(string value)
    {
        if (value == null) throw new ArgumentNullException("plaintext");
        // Same bound as the encoder's own GetMaxByteCount: 5 characters give 3 * 6 = 18 plain
        // bytes before the sealing overhead.
        return Aead.GetMaxEncryptedByteCount(3 * (value.Length + 1));
    }

    protected override void UncheckedEncrypt(string value, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData)
    {
        if (value == null) throw new ArgumentNullException("plaintext");
        using var plain = new PooledBytes(Utf8Helpers.Utf8Encoding.GetMaxByteCount(value.Length));
        int length = Utf8Helpers.Utf8Encoding.GetBytes(value, plain.Span);
        // Only the encoded bytes are sealed; the rest of the rented buffer is unused room that
        // would otherwise become part of the text.
        _aead.Encrypt(plain.Span[..length], destination, out bytesWritten, associatedData);
    }

    protected override bool TryUncheckedDecrypt(ReadOnlySpan<byte> nonceCiphertextTag, [MaybeNullWhen(false)] out string value, ReadOnlySpan<byte> associatedData)
    {
        using var plain = new PooledBytes(Aead.GetMaxDecryptedByteCount(nonceCiphertextTag.Length));
        if (!_aead.TryDecrypt(nonceCiphertextTag, plain.Span, out int written, associatedData))
        {
            value = null;
            return false;
        }
        // Decoding copies the text out before the buffer is wiped; zero bytes give an empty
        // string, which still counts as found.
        value = Utf8Helpers.Utf8Encoding.GetString(plain.Span[..written]);
        return true;
    }
}
