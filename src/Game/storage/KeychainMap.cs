using System.Diagnostics.CodeAnalysis;

namespace Harrowen.Storing;

/// <summary>The place reserved for a device keychain. The desktop has none in use: it keeps nothing.</summary>
public sealed class KeychainMap : IMap<string, string>
{
    private static KeychainMap? s_default;

    public static KeychainMap Default => s_default ??= new KeychainMap();

    private KeychainMap() { }

    public string this[string key]
    {
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
        }
    }

    public bool ContainsKey(string key) => false;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        value = null;
        return false;
    }

    public bool Remove(string key) => false;

    public void Clear() { }
}
