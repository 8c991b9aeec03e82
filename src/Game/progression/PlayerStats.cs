using Infrastructure.Storage;

/// <summary>The player level: an index into the levelling table, read once and written through.</summary>
public static class PlayerStats
{
    public const string PlayerLevelKey = "PlayerLevel";

    // Read from the store once per run (per world).
    private sealed class Cache { public int Level = -1; }

    public static int CurrentLevel
    {
        get
        {
            var cache = RunLocal<Cache>.State;
            if (cache.Level == -1) cache.Level = Storage.Shared.GetInt32OrDefault(PlayerLevelKey, 1);
            return cache.Level;
        }
        set
        {
            RunLocal<Cache>.State.Level = value;
            Storage.Shared.SetInt32(PlayerLevelKey, value);
        }
    }

    public static int NextLevel => CurrentLevel + 1;
}
