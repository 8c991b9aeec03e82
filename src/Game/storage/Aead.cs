using System.Globalization;
using System.Security.Cryptography;

namespace Harrowen.Storing;

/// <summary>
/// Randomised encrypt-then-MAC bound to associated data (an entry's plain name), so a sealed value can
/// neither be edited nor moved to another entry unnoticed. Sealed layout:
/// key mask (32) | IV (16) | AES-256-CBC-PKCS#7 ciphertext (16·k) | HMAC-SHA1 tag (20).
/// The message key is the key mask XOR the first 32 master-key bytes; the tag's key is the HMAC-SHA1,
/// keyed by all of the master key, of the entry's name, and the tag covers every byte before it.
/// One instance uses shared scratch buffers: one operation at a time, main thread only.
/// </summary>
public sealed class Aead : IDisposable
{
    public const int AesKeyLengthInBytes = 32;
    public const int AesBlockLengthInBytes = 16;
    public const int AesIvLengthInBytes = 16;
    public const int TagLength = 20;
    public const int NonceLength = AesKeyLengthInBytes + AesIvLengthInBytes;
    public const int MinOverhead = NonceLength + TagLength;

    public const string DestinationTooShort = "Destination is too short.";
    public const string IncorrectInput = "The input is not in a correct format.";
    public const string NullArray = "Array cannot be null.";

    private readonly Aes _aes;
    private readonly HMACSHA1 _hmac;
    private readonly RandomNumberGenerator _prng;
    private readonly byte[] _aesKeyBuffer = new byte[AesKeyLengthInBytes];
    private readonly byte[] _aesIvBuffer = new byte[AesIvLengthInBytes];
    private readonly byte[] _aesKeyTweak = new byte[AesKeyLengthInBytes];
    private bool _isDisposed;

    private Aead(byte[] rgbMasterKey, RandomNumberGenerator prng)
    {
        _aes = Aes.Create();
        _aes.Mode = CipherMode.CBC;
        _aes.Padding = PaddingMode.PKCS7;
        _hmac = new HMACSHA1(rgbMasterKey);
        _prng = prng;
        rgbMasterKey.AsSpan(0, AesKeyLengthInBytes).CopyTo(_aesKeyTweak);
    }

    /// <summary>Builds the cipher from a master key of at least 32 bytes; all of it keys the MAC.</summary>
    public static Aead Create(byte[] rgbMasterKey)
    {
        CheckMasterKey(rgbMasterKey);
        return new Aead(rgbMasterKey, RandomNumberGenerator.Create());
    }

    /// <summary>With a chosen random source, so tests can seal published vectors.</summary>
    internal static Aead Create(byte[] rgbMasterKey, RandomNumberGenerator prng)
    {
        CheckMasterKey(rgbMasterKey);
        return new Aead(rgbMasterKey, prng);
    }

    internal static void CheckMasterKey(byte[]? rgbMasterKey)
    {
        ArgumentNullException.ThrowIfNull(rgbMasterKey);
        if (rgbMasterKey.Length < AesKeyLengthInBytes)
            throw new ArgumentException(
                "The array must be at least " + AesKeyLengthInBytes.ToString(CultureInfo.InvariantCulture) + " bytes long.",
                nameof(rgbMasterKey));
    }

    /// <summary>Plaintext length plus nonce, tag and a whole block of padding.</summary>
    public static int GetMaxEncryptedByteCount(int plaintextLength) => plaintextLength + MinOverhead + AesBlockLengthInBytes;

    public static int GetMaxDecryptedByteCount(int sealedLength) => sealedLength - MinOverhead;

    public void Encrypt(byte[] plaintext, byte[] destination, out int bytesWritten, byte[]? associatedData = null)
    {
        ThrowIfDisposed();
        if (plaintext == null) throw new ArgumentException(NullArray, nameof(plaintext));
        ArgumentNullException.ThrowIfNull(destination);
        Encrypt(plaintext.AsSpan(), destination.AsSpan(), out bytesWritten, associatedData.AsSpan());
    }

    public void Encrypt(ReadOnlySpan<byte> plaintext, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData)
    {
        ThrowIfDisposed();
        bytesWritten = 0;
        int cipherLength = (plaintext.Length / AesBlockLengthInBytes + 1) * AesBlockLengthInBytes;
        // Checked before anything is written, so a short destination is never left half-filled.
        if (NonceLength + cipherLength + TagLength > destination.Length)
            throw new ArgumentException(DestinationTooShort, nameof(destination));
        try
        {
            _prng.GetBytes(_aesKeyBuffer);
            _aesKeyBuffer.CopyTo(destination);
            Xor(_aesKeyBuffer, _aesKeyTweak);
            _prng.GetBytes(_aesIvBuffer);
            _aesIvBuffer.CopyTo(destination[AesKeyLengthInBytes..]);

            _aes.SetKey(_aesKeyBuffer);
            int written = _aes.EncryptCbc(plaintext, _aesIvBuffer, destination[NonceLength..], PaddingMode.PKCS7);

            Span<byte> macKey = stackalloc byte[TagLength];
            GenerateMacKey(associatedData, macKey);
            HMACSHA1.HashData(macKey, destination[..(NonceLength + written)], destination.Slice(NonceLength + written, TagLength));
            CryptographicOperations.ZeroMemory(macKey);
            bytesWritten = NonceLength + written + TagLength;
        }
        catch
        {
            destination.Clear();
            throw;
        }
        finally
        {
            ClearScratch();
        }
    }

    public bool TryDecrypt(byte[] nonceCiphertextTag, byte[] destination, out int bytesWritten, byte[]? associatedData = null)
    {
        ThrowIfDisposed();
        if (nonceCiphertextTag == null) throw new ArgumentException(NullArray, nameof(nonceCiphertextTag));
        ArgumentNullException.ThrowIfNull(destination);
        return TryDecrypt(nonceCiphertextTag.AsSpan(), destination.AsSpan(), out bytesWritten, associatedData.AsSpan());
    }

    /// <summary>Authenticates and opens. False (destination zeroed) when the value was changed, moved or
    /// sealed under another key; raises for input too short to be a sealed value.</summary>
    public bool TryDecrypt(ReadOnlySpan<byte> nonceCiphertextTag, Span<byte> destination, out int bytesWritten, ReadOnlySpan<byte> associatedData)
    {
        ThrowIfDisposed();
        bytesWritten = 0;
        if (nonceCiphertextTag.Length < MinOverhead)
            throw new ArgumentException(IncorrectInput, nameof(nonceCiphertextTag));
        if (!IsAuthenticated(nonceCiphertextTag, associatedData))
        {
            destination.Clear();
            return false;
        }
        try
        {
            nonceCiphertextTag[..AesKeyLengthInBytes].CopyTo(_aesKeyBuffer);
            Xor(_aesKeyBuffer, _aesKeyTweak);
            nonceCiphertextTag.Slice(AesKeyLengthInBytes, AesIvLengthInBytes).CopyTo(_aesIvBuffer);
            _aes.SetKey(_aesKeyBuffer);
            var ciphertext = nonceCiphertextTag[NonceLength..^TagLength];
            if (!_aes.TryDecryptCbc(ciphertext, _aesIvBuffer, destination, out bytesWritten, PaddingMode.PKCS7))
                throw new ArgumentException(DestinationTooShort, nameof(destination));
            return true;
        }
        catch
        {
            bytesWritten = 0;
            destination.Clear();
            throw;
        }
        finally
        {
            ClearScratch();
        }
    }

    public bool IsAuthenticated(byte[] nonceCiphertextTag, byte[]? associatedData = null)
    {
        if (nonceCiphertextTag == null) throw new ArgumentException(NullArray, nameof(nonceCiphertextTag));
        return IsAuthenticated(nonceCiphertextTag.AsSpan(), associatedData.AsSpan());
    }

    public bool IsAuthenticated(ReadOnlySpan<byte> nonceCiphertextTag, ReadOnlySpan<byte> associatedData)
    {
        ThrowIfDisposed();
        if (nonceCiphertextTag.Length < TagLength) return false;
        Span<byte> macKey = stackalloc byte[TagLength];
        Span<byte> tag = stackalloc byte[TagLength];
        GenerateMacKey(associatedData, macKey);
        HMACSHA1.HashData(macKey, nonceCiphertextTag[..^TagLength], tag);
        bool same = CompareByContent(nonceCiphertextTag[^TagLength..], tag);
        CryptographicOperations.ZeroMemory(macKey);
        return same;
    }

    public byte[] GenerateMacKey(byte[]? associatedData)
    {
        var macKey = new byte[TagLength];
        GenerateMacKey(associatedData.AsSpan(), macKey);
        return macKey;
    }

    private void GenerateMacKey(ReadOnlySpan<byte> associatedData, Span<byte> destination)
    {
        ThrowIfDisposed();
        _hmac.TryComputeHash(associatedData, destination, out _);
    }

    /// <summary>Same length and same bytes. Takes the same time wherever the first difference is, so a
    /// forged tag cannot be found byte by byte from timings.</summary>
    public static bool CompareByContent(ReadOnlySpan<byte> expected, ReadOnlySpan<byte> actual) =>
        CryptographicOperations.FixedTimeEquals(expected, actual);

    // Named by the type's short name: the one-line ThrowIf takes an object and would name its type instead.
    private void ThrowIfDisposed()
    {
        if (_isDisposed) throw new ObjectDisposedException(nameof(Aead));
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _aes.Dispose();
        _hmac.Dispose();
        _prng.Dispose();
        CryptographicOperations.ZeroMemory(_aesKeyTweak);
        ClearScratch();
    }

    private void ClearScratch()
    {
        CryptographicOperations.ZeroMemory(_aesKeyBuffer);
        CryptographicOperations.ZeroMemory(_aesIvBuffer);
    }

    private static void Xor(Span<byte> target, ReadOnlySpan<byte> with)
    {
        for (int i = 0; i < target.Length; i++) target[i] ^= with[i];
    }
}
