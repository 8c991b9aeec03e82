using System.Text.Json;
using Engine;
using Infrastructure.Storage;

/// <summary>Equipment slots; the names appear in the stored entry.</summary>
public enum SlotType
{
    None = 0,
    Weapon = 1,
}

/// <summary>
/// Which owned items are equipped, slot by slot, as item IDs. The first ID of the weapon slot is the
/// weapon the player carries. Every change rewrites the whole stored entry at once.
/// </summary>
public sealed class EquipmentManager : InitializableSingleton<EquipmentManager>, IInitializable
{
    public const string EquipmentKey = "Equipment";

    public Dictionary<SlotType, List<string>> equipment = new();

    public void InitializeInternal() => LoadEquipment();

    public void LoadEquipment()
    {
        var text = Storage.Shared.GetStringOrDefault(EquipmentKey, "");
        Dictionary<SlotType, List<string>>? stored = null;
        try
        {
            stored = string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize<Dictionary<SlotType, List<string>>>(text, GameJson.Options);
            if (stored != null && stored.Values.Any(ids => ids == null || ids.Any(id => id == null)))
                throw new JsonException("A slot holds null instead of a list of IDs.");
        }
        catch (JsonException e)
        {
            stored = null;
            Log.Error($"The stored {EquipmentKey} is damaged and reads as empty ({GameJson.DescribePosition(e)}); " +
                      "the inventory equips the first weapon again.");
        }
        equipment = stored ?? CreateDefault();
    }

    public void SaveEquipment() => Storage.Shared.SetString(EquipmentKey, GameJson.Write(equipment));

    public static SlotType GetSlotTypeForItem(ItemType itemType) => itemType == ItemType.Weapon ? SlotType.Weapon : SlotType.None;

    /// <summary>Appends the ID to its slot, even when it is already there; the armory unequips first.</summary>
    public void EquipItem(BaseItem item)
    {
        Slot(item).Add(item.ID);
        SaveEquipment();
    }

    public void UnequipItem(BaseItem item)
    {
        Slot(item).Remove(item.ID);
        SaveEquipment();
    }

    public bool IsItemEquipped(BaseItem item) =>
        equipment.TryGetValue(GetSlotTypeForItem(item.itemType), out var ids) && ids.Contains(item.ID);

    /// <summary>The inventory's items for the slot's IDs in stored order (null where not held); null for an absent slot.</summary>
    public List<EquipmentItem?>? GetEquippedItems(SlotType slot)
    {
        if (!equipment.TryGetValue(slot, out var ids)) return null;
        var items = ItemsManager.instance;
        var result = new List<EquipmentItem?>(ids.Count);
        foreach (var id in ids) result.Add(items?.GetItem(id) as EquipmentItem);
        return result;
    }

    private List<string> Slot(BaseItem item)
    {
        var slot = GetSlotTypeForItem(item.itemType);
        if (!equipment.TryGetValue(slot, out var ids)) equipment[slot] = ids = new List<string>();
        return ids;
    }

    private static Dictionary<SlotType, List<string>> CreateDefault()
    {
        var map = new Dictionary<SlotType, List<string>>();
        foreach (var slot in Enum.GetValues<SlotType>()) map[slot] = new List<string>();
        return map;
    }
}
