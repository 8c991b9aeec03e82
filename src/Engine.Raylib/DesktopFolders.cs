namespace Engine.RaylibBackend;

/// <summary>
/// The desktop's folders for the game: window geometry and the log under the XDG state folder.
/// The save itself (preferences) lives in the data folder, which the preferences store owns.
/// </summary>
public static class DesktopFolders
{
    /// <summary>The state folder of this user, created when missing.</summary>
    public static string StateFolder()
    {
        // Where it is (XDG rules, relative values ignored) is the engine's to say; here it is made.
        var folder = AppPaths.StateFolder;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the log and the window size is no reason not to play; say where it went wrong.
            var fallback = Path.Combine(Path.GetTempPath(), AppPaths.GameFolderName);
            Log.Error($"Cannot create the state folder '{folder}' ({e.Message}); using '{fallback}'. Check the permissions of that folder.");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
        return folder;
    }
}
