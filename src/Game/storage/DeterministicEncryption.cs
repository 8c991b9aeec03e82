using System.Security.Cryptography;

namespace Harrowen.Storing;

/// <summary>
/// AES-256-CBC-PKCS#7 under a fixed key and IV (PBKDF2-HMAC-SHA1 of the master key with the build's
/// salt, one iteration: bytes 0-31 the key, 32-47 the IV). Nothing random goes in, so a name seals to
/// the same bytes every run, and the stored name can be found again.
/// </summary>
public sealed class DeterministicEncryption : IDisposable
{
    private const int DerivedLength = Aead.AesKeyLengthInBytes + Aead.AesIvLengthInBytes;

    private readonly Aes _aes;
    private readonly byte[] _aesKey = new byte[Aead.AesKeyLengthInBytes];
    private readonly byte[] _aesIv = new byte[Aead.AesIvLengthInBytes];
    private bool _isDisposed;

    private DeterministicEncryption(byte[] masterKey, ReadOnlySpan<byte> salt)
    {
        Span<byte> derived = stackalloc byte[DerivedLength];
        KeyDerivation.Pbkdf2Sha1OneIteration(masterKey, salt, derived);
        derived[..Aead.AesKeyLengthInBytes].CopyTo(_aesKey);
        derived[Aead.AesKeyLengthInBytes..].CopyTo(_aesIv);
        CryptographicOperations.ZeroMemory(derived);
        _aes = Aes.Create();
        _aes.Mode = CipherMode.CBC;
        _aes.Padding = PaddingMode.PKCS7;
        _aes.Key = _aesKey;
    }

    public static DeterministicEncryption Create(byte[] masterKey) =>
        Create(masterKey, Infrastructure.Storage.StorageSettings.DeterministicEncryptionSalt);

    internal static DeterministicEncryption Create(byte[] masterKey, ReadOnlySpan<byte> salt)
    {
        ArgumentNullException.ThrowIfNull(masterKey);
        return new DeterministicEncryption(masterKey, salt);
    }

    public void Encrypt(byte[] plaintext, byte[] destination, out int bytesWritten)
    {
        ThrowIfDisposed();
        if (plaintext == null) throw new ArgumentException(Aead.NullArray, nameof(plaintext));
        ArgumentNullException.ThrowIfNull(destination);
        Encrypt(plaintext.AsSpan(), destination.AsSpan(), out bytesWritten);
    }

    public void Encrypt(ReadOnlySpan<byte> plaintext, Span<byte> destination, out int bytesWritten)
    {
        ThrowIfDisposed();
        if (!_aes.TryEncryptCbc(plaintext, _aesIv, destination, out bytesWritten, PaddingMode.PKCS7))
            throw new ArgumentException(Aead.DestinationTooShort, nameof(destination));
    }

    /// <summary>Opens what <see cref="Encrypt(ReadOnlySpan{byte}, Span{byte}, out int)"/> sealed; false when the bytes
    /// were not sealed under this key (their padding does not check out) or do not fit.</summary>
    public bool TryDecrypt(ReadOnlySpan<byte> ciphertext, Span<byte> destination, out int bytesWritten)
    {
        ThrowIfDisposed();
        try { return _aes.TryDecryptCbc(ciphertext, _aesIv, destination, out bytesWritten, PaddingMode.PKCS7); }
        catch (CryptographicException)
        {
            bytesWritten = 0;
            return false;
        }
    }

    // Named by the type's short name: the one-line ThrowIf takes an object and would name its type instead.
    private void ThrowIfDisposed()
    {
        if (_isDisposed) throw new ObjectDisposedException(nameof(DeterministicEncryption));
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _aes.Dispose();
        CryptographicOperations.ZeroMemory(_aesKey);
        CryptographicOperations.ZeroMemory(_aesIv);
    }
}
