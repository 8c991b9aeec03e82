/*
 * Stores each item type under its own key, as a list of JSON texts with one item in each.
 * SaveItems rewrites the type's whole entry; LoadItems replaces its map in itemsByType without
 * touching itemsByID. Call UpdateItemsByIds after loading, or itemsByID still holds the old items.
 */
using System.Text.Json;
using Engine;
using Infrastructure.Storage;

/// <summary>How the inventory reads and writes its stored entries, one per item type.</summary>
public sealed partial class ItemsManager
{
    public const string ItemsKeyPrefix = "Items_";

    /// <summary>
    /// Reused by each ItemToJson call; its contents matter only until that call has serialised
    /// them.
    /// </summary>
    private JsonBaseItem? _jsonBaseItemBuf;

    public sealed class JsonItemsList
    {
        public List<string> list = new();
    }

    /// <summary>
    /// The type is not stored here: it follows from the key, and ItemFromJson receives it as an
    /// argument.
    /// </summary>
    public sealed class JsonBaseItem
    {
        public string ID = "";
        public int count;
    }

    public static string ItemsKey(ItemType type) => ItemsKeyPrefix + type;

    public void SaveItems(ItemType itemsType)
    {
        var stored = new JsonItemsList();
        foreach (var item in InnerMap(itemsType).Values) stored.list.Add(ItemToJson(item));
        Storage.Shared.SetString(ItemsKey(itemsType), GameJson.Write(stored));
    }

    /// <summary>Replaces the type's inner map with the stored entry; the index is the caller's to rebuild.</summary>
    public void LoadItems(ItemType itemsType)
    {
        var items = new Dictionary<string, BaseItem>();
        // Registered before reading, so a missing or damaged entry still leaves the type with an
        // empty map.
        itemsByType[itemsType] = items;
        var text = Storage.Shared.GetStringOrDefault(ItemsKey(itemsType), "");
        try
        {
            var stored = GameJson.Read<JsonItemsList>(text);
            if (stored == null) return;
            foreach (var itemText in stored.list ?? throw new JsonException("The member \"list\" is null."))
            {
                var item = ItemFromJson(itemsType, itemText);
                // A repeated ID replaces the earlier item; the counts are not added up.
                items[item.ID] = item;
            }
        }
        catch (JsonException e)
        {
            // Only damage gets here. Reading as empty keeps the game going; for weapons the first-run
            // rule then hands out a weapon again.
            items.Clear();
            Log.Error($"The stored {ItemsKey(itemsType)} is damaged and reads as empty ({GameJson.DescribePosition(e)}); " +
                      "the next change of this type rewrites it.");
        }
    }

    public void UpdateItemsByIds()
    {
        itemsByID.Clear();
        // Types run in ascending enum value, so an ID held as both Currency and Weapon resolves to
        // Currency.
        foreach (var type in Enum.GetValues<ItemType>())
        {
            if (!itemsByType.TryGetValue(type, out var items)) continue;
            foreach (var item in items.Values)
            {
                if (!itemsByID.TryAdd(item.ID, item))
                    Log.Error($"The item ID \"{item.ID}\" is held as {itemsByID[item.ID].itemTypeString} and as {item.itemTypeString}; the {itemsByID[item.ID].itemTypeString} one counts.");
            }
        }
    }

    public string ItemToJson(BaseItem item)
    {
        _jsonBaseItemBuf ??= new JsonBaseItem();
        _jsonBaseItemBuf.ID = item.ID;
        _jsonBaseItemBuf.count = item.count;
        return GameJson.Write(_jsonBaseItemBuf);
    }

    public BaseItem ItemFromJson(ItemType itemType, string jsonString)
    {
        var stored = GameJson.Read<JsonBaseItem>(jsonString);
        // One item without an ID, or one empty text, makes LoadItems drop the whole type, not just
        // that item.
        if (stored == null || string.IsNullOrEmpty(stored.ID)) throw new JsonException("A stored item has no ID.");
        return CreateItem(stored.ID, itemType, stored.count);
    }
}
