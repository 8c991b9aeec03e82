using Engine;

namespace Harrowen.Storing;

/// <summary>
/// What the integer and text maps share: turning a plain name into its stored name, which is costly,
/// so each name is worked out once a run and remembered in <c>_keyCache</c>.
/// </summary>
public abstract class EncryptedMapBase
{
    protected readonly IMap<string, string> _backingStore;
    protected readonly Dictionary<string, string> _keyCache = new(StringComparer.Ordinal);
    protected readonly KeyEncoder _keyEncoder;

    protected EncryptedMapBase(IMap<string, string> backingStore, int typeCode, KeyEncoder keyEncoder)
    {
        ArgumentNullException.ThrowIfNull(backingStore);
        ArgumentNullException.ThrowIfNull(keyEncoder);
        _backingStore = backingStore;
        _keyEncoder = keyEncoder;
        TypeCode = typeCode;
    }

    /// <summary>Mixed into every stored name: 9 for 32-bit integers, 18 for texts.</summary>
    public int TypeCode { get; }

    public void ClearKeyCache() => _keyCache.Clear();

    protected string GetStoredKey(string key)
    {
        if (!_keyCache.TryGetValue(key, out var stored))
        {
            stored = _keyEncoder.Encode(key, TypeCode);
            _keyCache.Add(key, stored);
        }
        return stored;
    }

    // Names whose stored value failed to open this run: said once, not on every read of a value that stays bad.
    protected readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Logs, once per name until it is written again, that the value stored under it does not open.</summary>
    protected void ReportUnopened(string key)
    {
        if (!_reported.Add(key)) return;
        Log.Error($"[EncryptedMap.TryGetValue] The value stored under this name does not open with this installation's key: it was " +
                  "copied from another installation's save or from another entry, or edited. It reads as absent and stays in the " +
                  $"file until the next write under this name replaces it. Key: {key}");
    }

    /// <summary>The stored name of a key that is being removed; its cache entry goes too.</summary>
    protected string TakeStoredKey(string key) =>
        _keyCache.Remove(key, out var stored) ? stored : _keyEncoder.Encode(key, TypeCode);
}
