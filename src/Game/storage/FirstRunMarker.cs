using System.Globalization;
using Engine;

namespace Harrowen.Storing;

/// <summary>
/// The desktop's stand-in for a package's first install time: a small file in the data folder that
/// holds the milliseconds of the first start, written once (atomically) and read on every start.
/// The master key derives from it, so it is never rewritten: a damaged marker is reported and left
/// for repair, and the run goes on with the fallback key rather than a new installation's key.
/// </summary>
public static class FirstRunMarker
{
    /// <summary>The stored first-start time, creating the marker on the very first start.</summary>
    public static bool TryReadOrCreate(string folder, Func<long> nowMilliseconds, out long milliseconds, out string? errorMessage)
    {
        milliseconds = 0;
        errorMessage = null;
        string path = Path.Combine(folder, Infrastructure.Storage.StorageSettings.FirstRunMarkerFileName);
        try
        {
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
}
