using System.Buffers.Binary;

namespace Harrowen.Storing;

/// <summary>
/// Stored names: Base64 of the deterministic encryption of the type code (4 bytes, big-endian)
/// followed by the UTF-8 name, so one name stored as an integer and as a text is two entries.
/// </summary>
public sealed class KeyEncoder
{
    private readonly DeterministicEncryption _deterministicEncryption;

    public KeyEncoder(DeterministicEncryption deterministicEncryption)
    {
        ArgumentNullException.ThrowIfNull(deterministicEncryption);
        _deterministicEncryption = deterministicEncryption;
    }

    public string Encode(string key, int type)
    {
        ArgumentNullException.ThrowIfNull(key);
        int plainLength = 4 + Utf8Helpers.Utf8Encoding.GetByteCount(key);
        using var plain = new PooledBytes(plainLength);
        using var cipher = new PooledBytes(plainLength + Aead.AesBlockLengthInBytes);
        BinaryPrimitives.WriteInt32BigEndian(plain.Span, type);
        Utf8Helpers.Utf8Encoding.GetBytes(key, plain.Span[4..]);
        _deterministicEncryption.Encrypt(plain.Span, cipher.Span, out int written);
        return Convert.ToBase64String(cipher.Span[..written]);
    }
}
