using Engine;

/// <summary>
/// The player's inventory: the coins and the owned weapons, one stored entry per item type, every
/// change written at once. Also keeps every weapon of the catalogue in unlock order and grants the
/// ones the player level has reached.
/// </summary>
public sealed partial class ItemsManager : InitializableSingleton<ItemsManager>, IInitializable
{
    public const string CoinsID = "coins";

    public readonly Dictionary<ItemType, Dictionary<string, BaseItem>> itemsByType = new();
    public readonly Dictionary<string, BaseItem> itemsByID = new();
    public readonly List<WeaponItem> allWeapons = new();

    public void InitializeInternal()
    {
        var infos = ItemsInfoStorage.GetInfos(ItemType.Weapon) ?? new List<ItemInfo>();
        foreach (var info in infos)
            allWeapons.Add((WeaponItem)CreateItem(info.ID, ItemType.Weapon, 1));
        // OrderBy is stable: weapons that unlock together keep their catalogue order.
        var sorted = allWeapons.OrderBy(w => w.Info?.UnlockLevel ?? ConfigsSystem.weaponsBalance.GetUnlockLevel(w.ID)).ToList();
        allWeapons.Clear();
        allWeapons.AddRange(sorted);

        foreach (var type in Enum.GetValues<ItemType>())
        {
            itemsByType[type] = new Dictionary<string, BaseItem>();
            LoadItems(type);
        }
        UpdateItemsByIds();

        if (itemsByType[ItemType.Weapon].Count == 0)
        {
            if (allWeapons.Count == 0)
            {
                Log.Error("The weapon catalogue is empty, so a new player gets no weapon. Add weapons to the catalogue.");
            }
            else
            {
                var first = allWeapons[0];
                AddItem(first, true);
                first.IsEquipped = true;
            }
        }
        EnsureEquippedWeaponIsOwned();

        CheckAndAddUnlockedWeapons();
    }

    public BaseItem? GetItem(string ID)
    {
        if (itemsByID.TryGetValue(ID, out var item) && item.itemType == ItemType.Currency)
        {
            RereadCurrency();
            itemsByID.TryGetValue(ID, out item);
        }
        return item;
    }

    public int GetItemCount(string ID) => GetItem(ID)?.count ?? 0;

    /// <summary>A plain lookup that never reads the store; for readers that run every frame.</summary>
    public BaseItem? GetItemUnsafe(string ID) => itemsByID.GetValueOrDefault(ID);

    public int GetItemCountUnsafe(string ID) => GetItemUnsafe(ID)?.count ?? 0;

    public List<BaseItem> GetItemsList(ItemType itemType) =>
        itemsByType.TryGetValue(itemType, out var items) ? new List<BaseItem>(items.Values) : new List<BaseItem>();

    public void AddItem(BaseItem item, bool save)
    {
        if (item.itemType == ItemType.Currency)
        {
            RereadCurrency();
            save = true;
        }
        var items = InnerMap(item.itemType);
        if (items.TryGetValue(item.ID, out var held))
        {
            held.count += item.count;
        }
        else
        {
            items[item.ID] = item;
            itemsByID[item.ID] = item;
        }
        if (save) SaveItems(item.itemType);
    }

    public void RemoveItem(BaseItem item, bool save)
    {
        if (item.itemType == ItemType.Currency)
        {
            RereadCurrency();
            save = true;
        }
        var items = InnerMap(item.itemType);
        if (!items.TryGetValue(item.ID, out var held))
        {
            Log.Error("Can't remove not existing item " + item.itemTypeString + " " + item.ID);
            return;
        }
        held.count -= item.count;
        if (held.count <= 0)
        {
            items.Remove(item.ID);
            itemsByID.Remove(item.ID);
        }
        if (save) SaveItems(item.itemType);
    }

    public bool TrySpendItem(string itemID, int count)
    {
        var held = GetItem(itemID);
        if (held == null || held.count < count) return false;
        RemoveItem(new BaseItem { itemType = held.itemType, ID = itemID, count = count }, true);
        return true;
    }

    public void AddCoins(int amount) => AddItem(CreateItem(CoinsID, ItemType.Currency, amount), true);

    /// <summary>Grants each non-donate weapon that the player level has reached and the player lacks.</summary>
    public void CheckAndAddUnlockedWeapons()
    {
        int level = PlayerStats.CurrentLevel;
        foreach (var weapon in allWeapons)
        {
            var info = weapon.Info;
            if (info != null && info.donate) continue;
            float unlockLevel = info?.UnlockLevel ?? ConfigsSystem.weaponsBalance.GetUnlockLevel(weapon.ID);
            if (unlockLevel <= level && GetItem(weapon.ID) == null) AddItem(weapon, true);
        }
    }

    public static BaseItem CreateItem(string itemID, ItemType itemType, int count) =>
        itemType == ItemType.Weapon
            ? new WeaponItem { itemType = itemType, ID = itemID, count = count }
            : new BaseItem { itemType = itemType, ID = itemID, count = count };

    // The stored currency is the authority: other code may have written it since the last read.
    private void RereadCurrency()
    {
        LoadItems(ItemType.Currency);
        UpdateItemsByIds();
    }

    private Dictionary<string, BaseItem> InnerMap(ItemType type)
    {
        if (!itemsByType.TryGetValue(type, out var items)) itemsByType[type] = items = new Dictionary<string, BaseItem>();
        return items;
    }

    /// <summary>
    /// The weapon slot must name exactly one owned weapon, since every reader takes its first entry as
    /// the weapon to carry. Only damaged data breaks that (an inventory entry that read as empty while
    /// the equipment survived); the first owned weapon listed wins, else the first owned in unlock order.
    /// </summary>
    private void EnsureEquippedWeaponIsOwned()
    {
        var equipment = EquipmentManager.instance;
        if (equipment == null || !equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) return;
        var ownedWeapons = itemsByType[ItemType.Weapon];
        if (slot.Count == 1 && ownedWeapons.ContainsKey(slot[0])) return;

        string? keep = slot.FirstOrDefault(ownedWeapons.ContainsKey)
            ?? allWeapons.FirstOrDefault(w => ownedWeapons.ContainsKey(w.ID))?.ID
            ?? ownedWeapons.Keys.FirstOrDefault();
        if (keep == null) return;
        Log.Error($"The equipped weapon list [{string.Join(", ", slot)}] does not name exactly one owned weapon; {keep} is equipped instead.");
        slot.Clear();
        slot.Add(keep);
        equipment.SaveEquipment();
    }
}
