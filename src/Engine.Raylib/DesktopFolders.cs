namespace Engine.RaylibBackend;

/// <summary>
/// The desktop's folders for the game: window geometry and the log under the XDG state folder.
/// The save itself (preferences) lives in the data folder, which the preferences store owns.
/// </summary>
public static class DesktopFolders
{
    public const string GameFolderName = "Holdfire";

    /// <summary>
    /// $XDG_STATE_HOME/Holdfire, else ~/.local/state/Holdfire. The XDG rules say a relative value is
    /// invalid and must be ignored, which also keeps a stray "." from scattering files in the working folder.
    /// </summary>
    public static string ResolveStateFolder(string? xdgStateHome, string home) =>
        Path.Combine(IsUsable(xdgStateHome) ? xdgStateHome! : Path.Combine(home, ".local", "state"), GameFolderName);

    /// <summary>The state folder of this user, created when missing.</summary>
    public static string StateFolder()
    {
        var folder = ResolveStateFolder(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Home());
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the log and the window size is no reason not to play; say where it went wrong.
            var fallback = Path.Combine(Path.GetTempPath(), GameFolderName);
            Log.Error($"Cannot create the state folder '{folder}' ({e.Message}); using '{fallback}'. Check the permissions of that folder.");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
        return folder;
    }

    private static bool IsUsable(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path);

    private static string Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return IsUsable(home) ? home! : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
