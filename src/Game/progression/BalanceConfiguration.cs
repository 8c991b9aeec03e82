using Engine;

/// <summary>The balance document's root: every tuning number of the economy and of the difficulty.</summary>
public sealed class BalanceConfiguration
{
    public WeaponsBalance weapons = null!;
    public PlayerLevelingBalance playerLeveling = null!;
    public RewardsBalance rewards = null!;
    public MobsBaseBalance mobsBase = null!;
    public MobsBalance mobs = null!;

    /// <summary>The record under <paramref name="key"/>, or null with a logged error (at every such lookup).</summary>
    public static TParams? GetParameters<TKey, TParams>(Dictionary<TKey, TParams> parameters, TKey key)
        where TKey : notnull where TParams : class
    {
        if (parameters.TryGetValue(key, out var found)) return found;
        Log.Error($"Empty {typeof(TParams).Name}  for \"{Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture)}\"");
        return null;
    }

    /// <summary>
    /// The rules a parsed document must meet before it may replace the tables in force: a document
    /// missing a table would turn into a crash deep inside a level rather than here.
    /// </summary>
    public string? FindFault()
    {
        if (weapons?.parameters == null) return "the table \"weapons\" with its \"parameters\" is missing.";
        if (playerLeveling?.parameters == null) return "the table \"playerLeveling\" with its \"parameters\" is missing.";
        if (playerLeveling.parameters.Count == 0) return "\"playerLeveling\".\"parameters\" lists no level.";
        if (rewards?.parameters == null) return "the table \"rewards\" with its \"parameters\" is missing.";
        if (mobsBase == null) return "the table \"mobsBase\" is missing.";
        if (mobs?.parameters == null) return "the table \"mobs\" with its \"parameters\" is missing.";
        foreach (var (id, p) in weapons.parameters)
            if (p == null) return $"the weapon row \"{id}\" is null.";
            else if (p.fireRate <= 0) return $"the weapon \"{id}\" has a fire rate of {p.fireRate}; shot damage divides by it, so it must be above 0.";
            // A weapon that cannot hurt leaves a level's mobs standing and its exit shut for good.
            else if (p.dps <= 0) return $"the weapon \"{id}\" has a dps of {p.dps}; it must be above 0.";
        return null;
    }
}

public sealed class WeaponBalanceParams
{
    public int unlockLevel;
    public float dps;
    public float fireRate;
}

public sealed class WeaponsBalance
{
    public Dictionary<string, WeaponBalanceParams> parameters = new();

    public float GetDPS(string ID) => BalanceConfiguration.GetParameters(parameters, ID)?.dps ?? 45f;
    public float GetFireRate(string ID) => BalanceConfiguration.GetParameters(parameters, ID)?.fireRate ?? 1.72f;
    public int GetUnlockLevel(string ID) => BalanceConfiguration.GetParameters(parameters, ID)?.unlockLevel ?? 1;
}

public sealed class PlayerLevelingBalanceParams
{
    public int cost;
    public int hp;
}

public sealed class PlayerLevelingBalance
{
    // Document order matters: the last level listed is the top one (see MaxLevel). A dictionary that
    // is only ever added to enumerates in insertion order, which is the order the parser met the keys.
    public Dictionary<int, PlayerLevelingBalanceParams> parameters = new();

    private int _maxLevel;

    public int GetHP(int level) => BalanceConfiguration.GetParameters(parameters, level)?.hp ?? 100;
    public int GetCost(int level) => BalanceConfiguration.GetParameters(parameters, level)?.cost ?? 10;

    /// <summary>The key of the last level in document order, not the largest key.</summary>
    public int MaxLevel
    {
        get
        {
            if (_maxLevel != 0) return _maxLevel;
            foreach (var level in parameters.Keys) _maxLevel = level;
            return _maxLevel;
        }
    }
}

public sealed class RewardsBalanceParams
{
    public int reward;
}

public sealed class RewardsBalance
{
    public Dictionary<int, RewardsBalanceParams> parameters = new();

    public int GetReward(int location) => BalanceConfiguration.GetParameters(parameters, location)?.reward ?? 100;
}

public sealed class MobsBaseBalance
{
    public int baseHp;
    public float baseAttackDamage;
    public float baseCollisionDamage;
    public float hpGrowthPerChunk;
    public float damageGrowthPerChunk;
    /// <summary>
    /// Growth from one location to the next within a chunk, so the mobs keep pace with the levels the
    /// hero buys between them; missing or not above 0 (an older document): none.
    /// </summary>
    public float hpGrowthPerLocation;
    public float damageGrowthPerLocation;

    /// <summary>What a growth per location comes to at <paramref name="indexInChunk"/>.</summary>
    public static float WithinChunk(float growthPerLocation, int indexInChunk) =>
        growthPerLocation > 0f && float.IsFinite(growthPerLocation) ? MathF.Pow(growthPerLocation, Math.Max(0, indexInChunk)) : 1f;
}

public sealed class MobBalanceParams
{
    public float hpMp;
    public float damageMp;
}

public sealed class MobsBalance
{
    public Dictionary<string, MobBalanceParams> parameters = new();

    public float GetHpMultiplierFromBase(string ID) => BalanceConfiguration.GetParameters(parameters, ID)?.hpMp ?? 1f;
    public float GetDamageMultiplierFromBase(string ID) => BalanceConfiguration.GetParameters(parameters, ID)?.damageMp ?? 1f;
}
