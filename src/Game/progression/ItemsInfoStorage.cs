/*
 * Indexes catalogue entries by ID and lists them by item type, in state held per world. The first
 * GetInfo or GetInfos call triggers LoadAll, which has LoadInfo fill both from the weapon asset.
 */
using Engine;

/// <summary>The read-only catalogue of every item in the game, loaded on first use and kept for the run (the world).</summary>
public static class ItemsInfoStorage
{
    private sealed class Catalogue
    {
        public Dictionary<string, ItemInfo>? ByID;
        public readonly Dictionary<ItemType, List<ItemInfo>> Lists = new();
    }

    private static Catalogue C => RunLocal<Catalogue>.State;

    public static void LoadAll()
    {
        // Set before loading, so a missing asset leaves an empty catalogue: lookups then return
        // null and do not load again.
        C.ByID = new Dictionary<string, ItemInfo>();
        LoadInfo<WeaponInfo>(WeaponsInfoStorage.ResourcePath, ItemType.Weapon);
    }

    public static void LoadInfo<T>(string path, ItemType itemType) where T : ItemInfo
    {
        var storage = World.Current?.Resources.Load<BaseInfoStorage<T>>(path);
        if (storage == null) return;
        var c = C;
        c.ByID ??= new Dictionary<string, ItemInfo>();
        // A copy of the list, so changing it leaves the asset's list alone; the entries themselves
        // are shared.
        c.Lists[itemType] = new List<ItemInfo>(storage.list);
        foreach (var info in storage.list)
        {
            if (!c.ByID.TryAdd(info.ID, info))
            {
                Log.Error($"The item catalogue at '{path}' lists the ID \"{info.ID}\" twice; the rest of it is not loaded. Give every item its own ID.");
                return;
            }
        }
    }

    public static List<ItemInfo>? GetInfos(ItemType itemType)
    {
        if (C.ByID == null) LoadAll();
        return C.Lists.TryGetValue(itemType, out var list) ? list : null;
    }

    public static ItemInfo? GetInfo(string ID)
    {
        if (C.ByID == null) LoadAll();
        return C.ByID!.TryGetValue(ID, out var info) ? info : null;
    }

    /// <summary>
    /// Null for an unknown ID and also for an entry of another kind.
    /// </summary>
    public static T? GetInfo<T>(string ID) where T : ItemInfo => GetInfo(ID) as T;
}
