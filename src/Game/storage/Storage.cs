using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Harrowen.Storing;

namespace Infrastructure.Storage;

/// <summary>
/// The one persistent key-value facade of the game, forwarding to <see cref="Harrowen.Storing.EncryptedPrefs.Shared"/>.
/// Every write is on disk when the call returns. A stored entry too damaged to decode (not Base64, too
/// short to be sealed) reads as absent with a logged error, so one bad entry cannot stop the game at
/// start-up; the entry stays as it is until the next write under its key replaces it.
/// </summary>
public sealed class Storage
{
    private static Storage? s_shared;

    private Storage() { }

    public static Storage Shared => s_shared ??= new Storage();

    public EncryptedPrefs EncryptedPrefs => EncryptedPrefs.Shared;
    public KeychainMap KeychainMap => KeychainMap.Default;
    public bool IsRuntimePlatformIos => false;
    public CultureInfo F => CultureInfo.InvariantCulture;

    public bool ContainsInt32(string key) => EncryptedPrefs.ContainsInt32(key);
    public bool ContainsString(string key) => EncryptedPrefs.ContainsString(key);

    public int GetInt32OrDefault(string key, int defaultValue) =>
        TryGetInt32(key, out int value, nameof(GetInt32OrDefault)) ? value : defaultValue;

    public string GetStringOrDefault(string key, string defaultValue) =>
        TryGetString(key, out var value, nameof(GetStringOrDefault)) ? value : defaultValue;

    public string GetStringOrEmpty(string key) =>
        TryGetString(key, out var value, nameof(GetStringOrEmpty)) ? value : string.Empty;

    public bool TryGetInt32(string key, out int value) => TryGetInt32(key, out value, nameof(TryGetInt32));

    public bool TryGetString(string key, [MaybeNullWhen(false)] out string value) => TryGetString(key, out value, nameof(TryGetString));

    public void SetInt32(string key, int value) => EncryptedPrefs.SetInt32(key, value);
    public void SetString(string key, string value) => EncryptedPrefs.SetString(key, value);

    public bool RemoveInt32(string key) => EncryptedPrefs.RemoveInt32(key);
    public bool RemoveString(string key) => EncryptedPrefs.RemoveString(key);

    public void Save() => PrefsMap.Default.Save();
    public void Clear() => PrefsMap.Default.Clear();

    private bool TryGetInt32(string key, out int value, string caller)
    {
        value = 0;
        try
        {
            return EncryptedPrefs.TryGetInt32(key, out value);
        }
        catch (Exception e) when (IsDamagedEntry(e))
        {
            LogDamaged(caller, key, e);
            value = 0;
            return false;
        }
    }

    private bool TryGetString(string key, [MaybeNullWhen(false)] out string value, string caller)
    {
        try
        {
            return EncryptedPrefs.TryGetString(key, out value);
        }
        catch (Exception e) when (IsDamagedEntry(e))
        {
            LogDamaged(caller, key, e);
            value = null;
            return false;
        }
    }

    // The format errors of a damaged stored text. A missing key stays an argument error for the caller.
    private static bool IsDamagedEntry(Exception e) =>
        e is FormatException or CryptographicException || e is ArgumentException { ParamName: "nonceCiphertextTag" };

    // The plain key only: the stored value may be a secret and never goes to the log.
    private static void LogDamaged(string method, string key, Exception e) =>
        Log.Error($"[Storage.{method}] The stored value is damaged and reads as absent; the next write under this key replaces it. " +
                  $"Key: {key}, Error: {e.GetType().Name}");
}
