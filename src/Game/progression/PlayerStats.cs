using Infrastructure.Storage;

/// <summary>The player level: an index into the levelling table, read once and written through.</summary>
public static class PlayerStats
{
    public const string PlayerLevelKey = "PlayerLevel";

    private static int _currentLevel = -1;

    public static int CurrentLevel
    {
        get
        {
            if (_currentLevel == -1) _currentLevel = Storage.Shared.GetInt32OrDefault(PlayerLevelKey, 1);
            return _currentLevel;
        }
        set
        {
            _currentLevel = value;
            Storage.Shared.SetInt32(PlayerLevelKey, value);
        }
    }

    public static int NextLevel => CurrentLevel + 1;

    /// <summary>Forgets the cached level so the next read goes to the store (a fresh application start).</summary>
    internal static void ResetForNewRun() => _currentLevel = -1;
}
