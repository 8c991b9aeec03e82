namespace Engine.RaylibBackend;

/// <summary>
/// The desktop's folders for the game: window geometry and the log under the XDG state folder.
/// The save itself (preferences) lives in the data folder, which the preferences store owns.
/// </summary>
public static class DesktopFolders
{
    /// <summary>
    /// The state folder of this user, created when missing; when it cannot be used, a folder in the
    /// system's temporary folder; when neither can, null. <paramref name="problem"/> says what went
    /// wrong, for the log once it is open (null when the usual folder works).
    /// </summary>
    public static string? StateFolder(out string? problem) =>
        StateFolder(AppPaths.StateFolder, Path.Combine(Path.GetTempPath(), AppPaths.GameFolderName), out problem);

    internal static string? StateFolder(string folder, string fallback, out string? problem)
    {
        // Losing the log and the window size is no reason not to play; say where it went wrong.
        problem = null;
        if (TryUse(folder, out var error)) return folder;
        if (TryUse(fallback, out var fallbackError))
        {
            problem = $"Cannot use the state folder '{folder}' ({error}); the log and the window size go to '{fallback}' this run. " +
                      "Check the permissions of that folder.";
            return fallback;
        }
        problem = $"Cannot use the state folder '{folder}' ({error}) nor '{fallback}' ({fallbackError}); this run logs to standard error " +
                  "only and does not remember the window size. Check the permissions of both folders, or set XDG_STATE_HOME.";
        return null;
    }

    // A folder is usable when it exists or can be made, and a file can be created in it.
    private static bool TryUse(string folder, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-test");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }
}
