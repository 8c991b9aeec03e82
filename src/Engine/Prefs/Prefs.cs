namespace Engine;

/// <summary>
/// Class-wide access to the preferences store. The store in <see cref="AppPaths.DataFolder"/> opens on
/// first use; tests open one on a temporary folder with <see cref="Open"/>. Every change is on disk
/// when the call returns.
/// </summary>
public static class Prefs
{
    private static PrefsStore? s_current;

    /// <summary>The store in use, opened in the data folder on first access.</summary>
    public static PrefsStore Current => s_current ??= PrefsStore.Open(AppPaths.DataFolder);

    /// <summary>Opens the store kept in <paramref name="folder"/> and makes it the current one.</summary>
    public static PrefsStore Open(string folder) => s_current = PrefsStore.Open(folder);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string value) =>
        Current.TryGetString(key, out value);
    public static bool TryGetInt(string key, out int value) => Current.TryGetInt(key, out value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static bool DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
}
