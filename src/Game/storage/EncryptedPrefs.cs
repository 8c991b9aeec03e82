using System.Globalization;
using Infrastructure.Storage;

namespace Harrowen.Storing;

/// <summary>
/// Reads and writes integers and texts in the plain preferences file with names and values sealed:
/// two maps (integers under type code 9, texts under 18) writing into <see cref="PrefsMap.Default"/>
/// and sharing one name encoder and one cipher. Start-up installs it once with <see cref="TrySetShared"/>; until then
/// <see cref="Shared"/> is a stand-by whose calls log a warning and change nothing.
/// </summary>
public sealed class EncryptedPrefs
{
    public const int Int32TypeCode = 9;
    public const int StringTypeCode = 18;

    // The installed instance belongs to the run (the world); the stand-by holds nothing and is shared.
    private sealed class Installed { public EncryptedPrefs? Prefs; }
    private static EncryptedPrefs? s_sentinel;
    private static EncryptedPrefs? s_shared { get => RunLocal<Installed>.State.Prefs; set => RunLocal<Installed>.State.Prefs = value; }

    private readonly IMap<string, int> _int32Map;
    private readonly IMap<string, string> _stringMap;

    public EncryptedPrefs(IMap<string, int> int32Map, IMap<string, string> stringMap)
    {
        ArgumentNullException.ThrowIfNull(int32Map);
        ArgumentNullException.ThrowIfNull(stringMap);
        _int32Map = int32Map;
        _stringMap = stringMap;
    }

    public static EncryptedPrefs Shared => s_shared ?? Sentinel;

    /// <summary>True once start-up has installed the real instance in this run.</summary>
    public static bool IsInstalled => s_shared != null;

    public static EncryptedPrefs Sentinel => s_sentinel ??= new EncryptedPrefs(new SentinelMap<int>(), new SentinelMap<string>());

    public static CultureInfo F => CultureInfo.InvariantCulture;

    /// <summary>Installs the real instance; false, leaving the first in place, when one is installed already.
    /// A bad key raises and leaves the stand-by answering.</summary>
    public static bool TrySetShared(byte[] rgbMasterKey)
    {
        if (s_shared != null) return false;
        s_shared = Create(rgbMasterKey);
        return true;
    }

    public static EncryptedPrefs Create(byte[] rgbMasterKey)
    {
        Aead.CheckMasterKey(rgbMasterKey);
        var keyEncoder = new KeyEncoder(DeterministicEncryption.Create(rgbMasterKey));
        var aead = Aead.Create(rgbMasterKey);
        var int32Map = new EncryptedMap<int>(PrefsMap.Default, Int32TypeCode, keyEncoder, new Int32Aead(aead));
        var stringMap = new EncryptedMap<string>(PrefsMap.Default, StringTypeCode, keyEncoder, new StringAead(aead));
        return new EncryptedPrefs(int32Map, stringMap);
    }

    public bool ContainsInt32(string key) => _int32Map.ContainsKey(key);
    public bool ContainsString(string key) => _stringMap.ContainsKey(key);

    public int GetInt32OrDefault(string key, int defaultValue) => _int32Map.TryGetValue(key, out int value) ? value : defaultValue;
    public string GetStringOrDefault(string key, string defaultValue) => _stringMap.TryGetValue(key, out var value) ? value : defaultValue;
    public string GetStringOrEmpty(string key) => GetStringOrDefault(key, string.Empty);

    public bool TryGetInt32(string key, out int value) => _int32Map.TryGetValue(key, out value);
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string value) =>
        _stringMap.TryGetValue(key, out value);

    public bool RemoveInt32(string key) => _int32Map.Remove(key);
    public bool RemoveString(string key) => _stringMap.Remove(key);

    public void SetInt32(string key, int value) => _int32Map[key] = value;
    public void SetString(string key, string value) => _stringMap[key] = value;

    public void Save() => PrefsMap.Default.Save();

    /// <summary>Empties the whole preferences file: the sealed entries and the unsealed ones alike.</summary>
    public void Clear() => PrefsMap.Default.Clear();

    public void ClearKeyCache()
    {
        (_int32Map as EncryptedMapBase)?.ClearKeyCache();
        (_stringMap as EncryptedMapBase)?.ClearKeyCache();
    }
}
