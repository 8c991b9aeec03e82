using System.Globalization;
using Engine;

namespace Harrowen.Storing;

/// <summary>
/// The desktop's stand-in for a package's first install time: a small file in the data folder that
/// holds the milliseconds of the first start, written once (atomically) and read on every start.
/// The master key derives from it, so it is never rewritten: a damaged marker is reported and left
/// for repair, and the run goes on with the fallback key rather than a new installation's key.
/// The marker belongs to the save: a save written under one marker never reads under another.
/// </summary>
public static class FirstRunMarker
{
    /// <summary>
    /// The stored first-start time, creating the marker on the very first start. A missing marker
    /// beside a save that has entries means that save's key is gone: the save is set aside (kept, not
    /// deleted) and logged, so the new installation starts clean instead of carrying unreadable entries.
    /// <paramref name="save"/> is the store in <paramref name="folder"/> (the current one when null).
    /// </summary>
    public static bool TryReadOrCreate(string folder, Func<long> nowMilliseconds, out long milliseconds, out string? errorMessage,
        PrefsStore? save = null)
    {
        milliseconds = 0;
        errorMessage = null;
        string path = Path.Combine(folder, Infrastructure.Storage.StorageSettings.FirstRunMarkerFileName);
        AtomicFile.SweepTemporaries(path);
        try
        {
            // Not a missing marker: setting the save aside and writing a new one would fail, and every
            // start after would set aside the save of the run before.
            if (Directory.Exists(path))
            {
                errorMessage = "A folder stands where the first-run marker belongs.";
                Log.Error("[FirstRunMarker.TryReadOrCreate] A folder stands where the first-run marker belongs; this run uses the fallback " +
                          "key and saved progress reads as absent. Remove the folder and restore the marker from a backup. Path: " + path);
                return false;
            }
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out milliseconds) && milliseconds > 0)
                    return true;
                milliseconds = 0;
                errorMessage = "The first-run marker is damaged.";
                Log.Error("[FirstRunMarker.TryReadOrCreate] The first-run marker is damaged; this run uses the fallback key and saved " +
                          "progress reads as absent. Restore the file from a backup to get the progress back. Path: " + path);
                return false;
            }
            save ??= Prefs.Current;
            if (!save.IsPersistent)
            {
                // The save exists but cannot be read this run; a new marker now would orphan it for good.
                errorMessage = "The save cannot be read, so no first-run marker is made.";
                Log.Error("[FirstRunMarker.TryReadOrCreate] The first-run marker is missing and the save cannot be read; this run uses " +
                          "the fallback key and makes no marker. Check the data folder's permissions. Path: " + path);
                return false;
            }
            if (save.Count > 0) SetAsideOrphanedSave(save, path);
            long now = nowMilliseconds();
            AtomicFile.WriteAllText(path, now.ToString(CultureInfo.InvariantCulture) + "\n");
            milliseconds = now;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            milliseconds = 0;
            errorMessage = e.Message;
            Log.Error("[FirstRunMarker.TryReadOrCreate] The first-run marker cannot be read or written; this run uses the fallback key. " +
                      "Check the data folder's permissions. Path: " + path + ", Error: " + e.Message);
            return false;
        }
    }

    private static void SetAsideOrphanedSave(PrefsStore save, string markerPath)
    {
        int entries = save.Count;
        string? aside = save.SetAside("the first-run marker that its entries are sealed with is missing");
        Log.Error($"[FirstRunMarker.TryReadOrCreate] The first-run marker is missing, but the save holds {entries} entries that only " +
                  "that marker can open; the game starts a new save. To get the progress back, quit the game, put the old marker " +
                  $"back at {markerPath} and the set-aside save back as {save.FilePath}. SetAsideTo: {aside ?? "(could not be moved)"}");
    }
}
