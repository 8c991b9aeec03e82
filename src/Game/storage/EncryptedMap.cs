using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>
/// A typed value under a plain name, kept in the backing store as Base64 of its sealed bytes under
/// the name's encrypted form. The plain name's UTF-8 bytes are the associated data, so a value moved
/// to another name, edited, or sealed under another master key reads as absent.
/// A stored text that is not Base64 or too short to be sealed raises the format error: the caller
/// (the <c>Storage</c> facade) decides how a damaged entry is treated. A value that is there but does
/// not open is logged once, since to the player it looks like progress lost for no reason.
/// </summary>
public sealed class EncryptedMap<T> : EncryptedMapBase, IMap<string, T>
{
    private readonly TypedAeadBase<T> _typedAead;

    public EncryptedMap(IMap<string, string> backingStore, int typeCode, KeyEncoder keyEncoder, TypedAeadBase<T> typedAead)
        : base(backingStore, typeCode, keyEncoder)
    {
        ArgumentNullException.ThrowIfNull(typedAead);
        _typedAead = typedAead;
    }

    public T this[string key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            string storedKey = GetStoredKey(key);
            using var associated = NameBytes(key);
            using var sealedBytes = new PooledBytes(_typedAead.GetMaxEncryptedByteCount(value));
            _typedAead.Encrypt(value, sealedBytes.Span, out int written, associated.Span);
            _backingStore[storedKey] = Convert.ToBase64String(sealedBytes.Span[..written]);
            _reported.Remove(key);
        }
    }

    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _backingStore.ContainsKey(GetStoredKey(key));
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_backingStore.TryGetValue(GetStoredKey(key), out var text))
        {
            value = default;
            return false;
        }
        using var sealedBytes = new PooledBytes(text.Length / 4 * 3 + 3);
        if (!Convert.TryFromBase64String(text, sealedBytes.Span, out int length))
            throw new FormatException(Aead.IncorrectInput);
        using var associated = NameBytes(key);
        if (_typedAead.TryDecrypt(sealedBytes.Span[..length], out value, associated.Span)) return true;
        ReportUnopened(key);
        return false;
    }

    public T GetValueOrDefault(string key, T defaultValue) => TryGetValue(key, out var value) ? value : defaultValue;

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _reported.Remove(key);
        return _backingStore.Remove(TakeStoredKey(key));
    }

    private static PooledBytes NameBytes(string key)
    {
        var bytes = new PooledBytes(Utf8Helpers.Utf8Encoding.GetByteCount(key));
        Utf8Helpers.Utf8Encoding.GetBytes(key, bytes.Span);
        return bytes;
    }
}
