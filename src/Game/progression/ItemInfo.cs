/// <summary>One catalogue entry: design data, never changed at run time.</summary>
public class ItemInfo
{
    public string ID = "";
    public string name = "";
}

public class WeaponInfo : ItemInfo
{
    /// <summary>The weapon's resource is "PlayerWeapons/" + this name.</summary>
    public string templateName = "";
    public float preShootAnimationSpeed = 1f;
    public float playerSpeedMultiplier = 1f;
    /// <summary>Never granted by level; listed in the armory only while owned.</summary>
    public bool donate;

    public float DPS => ConfigsSystem.weaponsBalance.GetDPS(ID);
    public float FireRate => ConfigsSystem.weaponsBalance.GetFireRate(ID);
    public float UnlockLevel => ConfigsSystem.weaponsBalance.GetUnlockLevel(ID);
}

public class AbilityInfo : ItemInfo
{
    public object? abilityIcon;
    public float price;
    public float manaCost;
}

/// <summary>The catalogue entries of one kind, as a data asset.</summary>
public class BaseInfoStorage<T> where T : ItemInfo
{
    public List<T> list = new();
}

public sealed class WeaponsInfoStorage : BaseInfoStorage<WeaponInfo>
{
    public const string ResourcePath = "Items/Info/WeaponsInfoStorage";
}

public sealed class AbilitiesInfoStorage : BaseInfoStorage<AbilityInfo> { }
