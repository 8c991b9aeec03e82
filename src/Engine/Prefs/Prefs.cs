namespace Engine;

/// <summary>
/// Class-wide access to the preferences store. The store in <see cref="AppPaths.DataFolder"/> opens on
/// first use; tests open one on a temporary folder with <see cref="Open"/>. Every change is on disk
/// when the call returns.
/// </summary>
public static class Prefs
{
    // One store per folder in the process: two stores on one file would each write over the other's
    // changes. A store opened with Open is the current one for the flow of control that opened it (a
    // test and what it starts), so tests side by side keep their own saves.
    private static readonly Dictionary<string, PrefsStore> s_byFolder = new(StringComparer.Ordinal);
    private static readonly AsyncLocal<PrefsStore?> s_opened = new();

    /// <summary>The store in use: the one opened by this flow, else the data folder's, opened on first access.</summary>
    public static PrefsStore Current => s_opened.Value ?? InFolder(AppPaths.DataFolder);

    /// <summary>Opens (reads again) the store kept in <paramref name="folder"/> and makes it the current one.</summary>
    public static PrefsStore Open(string folder)
    {
        var store = PrefsStore.Open(folder);
        lock (s_byFolder) s_byFolder[Path.GetFullPath(folder)] = store;
        return s_opened.Value = store;
    }

    private static PrefsStore InFolder(string folder)
    {
        var key = Path.GetFullPath(folder);
        lock (s_byFolder)
        {
            if (!s_byFolder.TryGetValue(key, out var store)) s_byFolder[key] = store = PrefsStore.Open(folder);
            return store;
        }
    }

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
