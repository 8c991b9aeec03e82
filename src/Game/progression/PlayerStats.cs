using Harrowen.Storing;
using Infrastructure.Storage;

/// <summary>The player level: an index into the levelling table, read once and written through.</summary>
public static class PlayerStats
{
    public const string PlayerLevelKey = "PlayerLevel";

    // Read from the store once per run (per world). A read before start-up installs the storage
    // answers the default and is not kept, or the stored level would be lost for the whole run.
    private sealed class Cache { public int Level = -1; }

    public static int CurrentLevel
    {
        get
        {
            var cache = RunLocal<Cache>.State;
            if (cache.Level != -1) return cache.Level;
            int level = Storage.Shared.GetInt32OrDefault(PlayerLevelKey, 1);
            if (EncryptedPrefs.IsInstalled) cache.Level = level;
            return level;
        }
        set
        {
            RunLocal<Cache>.State.Level = value;
            Storage.Shared.SetInt32(PlayerLevelKey, value);
        }
    }

    public static int NextLevel => CurrentLevel + 1;
}
