using System.Collections;
using Engine;

/// <summary>
/// Owns the balance document, applies it at start-up and hands its tables to the game. The tables
/// are fixed for the run; only the development fetch replaces them.
/// </summary>
public sealed class ConfigsSystem : SingletonBeahaviour<ConfigsSystem>
{
    public BalanceStorage balance = null!;

    private sealed class Fetch { public bool Updated, Error; }

    /// <summary>Outcome of the last development fetch; never cleared during a run.</summary>
    public static bool devConfigsUpdated { get => RunLocal<Fetch>.State.Updated; private set => RunLocal<Fetch>.State.Updated = value; }
    public static bool devConfigsUpdatingError { get => RunLocal<Fetch>.State.Error; private set => RunLocal<Fetch>.State.Error = value; }

    public static WeaponsBalance weaponsBalance => Config.weapons;
    public static PlayerLevelingBalance playerLevelingBalance => Config.playerLeveling;
    public static RewardsBalance rewardsBalance => Config.rewards;
    public static MobsBaseBalance mobsBaseBalance => Config.mobsBase;
    public static MobsBalance mobsBalance => Config.mobs;

    // Reading a table before start-up has applied the document is a fault in the start-up order,
    // not something a default could paper over: every price and hit point would be wrong.
    private static BalanceConfiguration Config =>
        instance?.balance?.config
        ?? throw new InvalidOperationException("The balance tables were read before ConfigsSystem.Initialize; initialise the configuration first in the start-up sequence.");

    public void Initialize()
    {
        if (balance == null)
        {
            throw new InvalidOperationException("ConfigsSystem has no balance document; the content must set 'balance' when it builds the start-up scene.");
        }
        balance.Initialize();
    }

    /// <summary>Starts the development fetch on the singleton; its outcome lands in the two flags.</summary>
    public static void UpdateDevConfigs()
    {
        var system = instance;
        if (system == null || system.balance == null)
        {
            Log.Error("ConfigsSystem.UpdateDevConfigs: there is no configuration system in this scene; nothing is fetched. Start from the start-up scene.");
            devConfigsUpdatingError = true;
            devConfigsUpdated = true;
            return;
        }
        system.StartRoutine(system.RunDevUpdate());
    }

    private IEnumerator RunDevUpdate()
    {
        balance.Download();
        while (!balance.devDownloaded) yield return null;
        devConfigsUpdatingError = balance.devDownloadError;
        devConfigsUpdated = true;
    }
}
