using Engine;

/// <summary>Kinds of owned things; the names appear in storage keys and icon paths.</summary>
public enum ItemType
{
    Currency = 0,
    Weapon = 1,
}

/// <summary>One owned item, or an amount of one being added or removed.</summary>
public class BaseItem
{
    public ItemType itemType;
    public string ID = "";
    public int count;

    /// <summary>The icon once loaded, kept as the resource registry hands it over (the content registers no item icons, so it stays null).</summary>
    public object? cachedTexture;
    private string? _itemTypeString;

    public string itemTypeString => _itemTypeString ??= itemType.ToString();

    /// <summary>Loaded on first read; a missing icon is tried again at the next read.</summary>
    public virtual object? Icon
    {
        get
        {
            cachedTexture ??= World.Current?.Resources.Load<object>("Items/Icons/" + itemTypeString + "/" + ID);
            return cachedTexture;
        }
    }

    public ItemInfo? BaseInfo => ItemsInfoStorage.GetInfo(ID);

    public override string ToString() => $"{itemTypeString} {ID} x{count}";
}

/// <summary>An item that can sit in an equipment slot.</summary>
public class EquipmentItem : BaseItem
{
    public bool IsEquipped
    {
        get => EquipmentManager.instance?.IsItemEquipped(this) ?? false;
        set
        {
            var equipment = EquipmentManager.instance;
            if (equipment == null)
            {
                Log.Error($"{ID} cannot be equipped or unequipped before EquipmentManager.Initialize; initialise it in the start-up sequence.");
                return;
            }
            if (value) equipment.EquipItem(this);
            else equipment.UnequipItem(this);
        }
    }
}

public class WeaponItem : EquipmentItem
{
    public WeaponInfo? Info => ItemsInfoStorage.GetInfo<WeaponInfo>(ID);
}

/// <summary>No ability catalogue is loaded, so <see cref="Info"/> is always null and nothing creates these.</summary>
public class AbilityItem : EquipmentItem
{
    public AbilityInfo? Info => ItemsInfoStorage.GetInfo<AbilityInfo>(ID);
}
