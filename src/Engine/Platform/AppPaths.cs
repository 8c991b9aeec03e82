namespace Engine;

/// <summary>
/// Where the game keeps its files. The save lives in the data folder ($XDG_DATA_HOME, else
/// ~/.local/share), window geometry and the log in the state folder ($XDG_STATE_HOME, else
/// ~/.local/state), each in a folder named after the game. A relative XDG value is ignored, as the
/// XDG rules ask. Tests point both at a temporary folder with <see cref="Override"/>.
/// </summary>
public static class AppPaths
{
    /// <summary>Name of the game's own folder inside the data and state folders.</summary>
    public const string GameFolderName = "Holdfire";

    // Per flow of control, so tests side by side each keep their own folders; threads and tasks
    // started after an override see it too.
    private static readonly AsyncLocal<(string? Data, string? State)> s_override = new();

    /// <summary>The game's data folder (the save). Not created here; writers create it when needed.</summary>
    public static string DataFolder => s_override.Value.Data ?? Path.Combine(DataRoot(Environment.GetEnvironmentVariable), GameFolderName);

    /// <summary>The game's state folder (log, window geometry).</summary>
    public static string StateFolder => s_override.Value.State ?? Path.Combine(StateRoot(Environment.GetEnvironmentVariable), GameFolderName);

    /// <summary>Points the data and state folders elsewhere (tests); null restores the real ones.</summary>
    public static void Override(string? dataFolder, string? stateFolder = null)
    {
        s_override.Value = (dataFolder, stateFolder ?? dataFolder);
    }

    /// <summary>The base data folder for a given environment, without the game's folder.</summary>
    internal static string DataRoot(Func<string, string?> env) =>
        OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : XdgOr(env, "XDG_DATA_HOME", ".local/share");

    /// <summary>The base state folder for a given environment, without the game's folder.</summary>
    internal static string StateRoot(Func<string, string?> env) =>
        OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : XdgOr(env, "XDG_STATE_HOME", ".local/state");

    private static string XdgOr(Func<string, string?> env, string variable, string homeRelative)
    {
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home at all the working directory is the last sane place; logged once by the caller.
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        return Path.Combine(home, homeRelative);
    }
}
