using System.Buffers;

namespace Engine;

/// <summary>
/// The plain key-value store under everything persistent: 32-bit integers and texts in one JSON file,
/// rewritten atomically (<see cref="AtomicFile"/>) on every change, so after a kill the file is the
/// state before or after the last change. A key holds one value: setting a text replaces an integer
/// of the same name and the other way round.
/// A damaged file is moved aside as "&lt;file&gt;.&lt;time&gt;.corrupt" and logged; every entry that still
/// reads from it is carried over into a fresh file, so only what was damaged falls back to its default.
/// A file that exists but cannot be read is left alone and the store keeps changes in memory only,
/// so a passing permission problem never overwrites a good save.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly bool _persist;
    private bool _dirty;

    private PrefsStore(string filePath, bool persist)
    {
        FilePath = filePath;
        _persist = persist;
    }

    /// <summary>The file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be read this run and changes stay in memory.</summary>
    public bool IsPersistent => _persist;

    /// <summary>Opens the store kept in <paramref name="folder"/>; never raises for a bad or missing file.</summary>
    public static PrefsStore Open(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        AtomicFile.SweepTemporaries(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new PrefsStore(path, persist: true);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PrefsStore.Open] The preferences file cannot be read; this run keeps changes in memory only. " +
                      $"Check the file's permissions. Path: {path}, Error: {e.Message}");
            return new PrefsStore(path, persist: false);
        }

        var store = new PrefsStore(path, persist: true);
        if (!PrefsFileFormat.TryRead(bytes, store._ints, store._strings, out string problem))
        {
            store._ints.Clear();
            store._strings.Clear();
            int lost = PrefsSalvage.Read(bytes, store._ints, store._strings);
            MoveAside("Open", path, $"the file is damaged ({problem})", store.Count, lost);
            if (store.Count > 0) store.Write();
        }
        return store;
    }

    /// <summary>How many entries the store holds.</summary>
    public int Count => _ints.Count + _strings.Count;

    /// <summary>The names of the text entries, for a check over the whole save.</summary>
    public IEnumerable<string> StringKeys => _strings.Keys;

    /// <summary>
    /// Moves the file aside as a damaged one would be (logged with <paramref name="reason"/>) and empties
    /// the store: for a save that can no longer be read as a whole, such as one whose key is gone.
    /// Answers where the file went, or null when it stayed (then the next change replaces it).
    /// </summary>
    public string? SetAside(string reason)
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = false;
        return _persist && File.Exists(FilePath) ? MoveAside("SetAside", FilePath, reason, carried: 0, lost: 0) : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>True with the text when <paramref name="key"/> holds a text; an integer under it does not count.</summary>
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out value);
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value && !_dirty) return;
        _strings.Remove(key);
        _ints[key] = value;
        Write();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value && !_dirty) return;
        _ints.Remove(key);
        _strings[key] = value;
        Write();
    }

    /// <summary>Deletes the key; true when it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _ints.Remove(key) | _strings.Remove(key);
        if (removed) Write();
        return removed;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Write();
    }

    /// <summary>Writes any change that a failed write left behind; every change is written at once anyway.</summary>
    public void Save()
    {
        if (_dirty) Write();
    }

    private void Write()
    {
        _dirty = true;
        if (!_persist) return;
        _buffer.ResetWrittenCount();
        PrefsFileFormat.Write(_buffer, _ints, _strings);
        try
        {
            AtomicFile.WriteAllBytes(FilePath, _buffer.WrittenSpan);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is intact; the change lives in memory and the next write tries again.
            Log.Error($"[PrefsStore.Write] Saving the preferences failed; the last saved state is kept on disk. " +
                      $"Free some disk space or check the folder's permissions. Path: {FilePath}, Error: {e.Message}");
        }
    }

    private static string? MoveAside(string method, string path, string reason, int carried, int lost)
    {
        string aside = AsideName(path);
        string kept = carried > 0 || lost > 0
            ? $"{carried} entries that still read were carried over and {lost} could not be read"
            : "the game starts with empty preferences";
        try
        {
            // Several damaged starts within one second share the time stamp; a name already taken
            // gets another one rather than costing the move.
            for (int attempt = 1; ; attempt++)
            {
                try { File.Move(path, aside); break; }
                catch (IOException) when (attempt < 4 && File.Exists(aside) && File.Exists(path)) { aside = AsideName(path); }
            }
            Log.Error($"[PrefsStore.{method}] The preferences file was moved aside: {reason}; {kept}. " +
                      $"Path: {path}, MovedTo: {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PrefsStore.{method}] The preferences file could not be moved aside ({reason}); {kept}, and the next change replaces it. " +
                      $"Path: {path}, Error: {e.Message}");
            return null;
        }
    }

    private static string AsideName(string path) =>
        $"{path}.{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}.{Path.GetRandomFileName()[..8]}.corrupt";
}
