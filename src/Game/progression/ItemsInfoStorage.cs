using Engine;

/// <summary>The read-only catalogue of every item in the game, loaded on first use and kept for the run.</summary>
public static class ItemsInfoStorage
{
    private static Dictionary<string, ItemInfo>? itemsInfo;
    private static readonly Dictionary<ItemType, List<ItemInfo>> infoLists = new();

    public static void LoadAll()
    {
        itemsInfo = new Dictionary<string, ItemInfo>();
        LoadInfo<WeaponInfo>(WeaponsInfoStorage.ResourcePath, ItemType.Weapon);
    }

    public static void LoadInfo<T>(string path, ItemType itemType) where T : ItemInfo
    {
        var storage = World.Current?.Resources.Load<BaseInfoStorage<T>>(path);
        if (storage == null) return;
        itemsInfo ??= new Dictionary<string, ItemInfo>();
        infoLists[itemType] = new List<ItemInfo>(storage.list);
        foreach (var info in storage.list)
        {
            if (!itemsInfo.TryAdd(info.ID, info))
            {
                Log.Error($"The item catalogue at '{path}' lists the ID \"{info.ID}\" twice; the rest of it is not loaded. Give every item its own ID.");
                return;
            }
        }
    }

    public static List<ItemInfo>? GetInfos(ItemType itemType)
    {
        if (itemsInfo == null) LoadAll();
        return infoLists.TryGetValue(itemType, out var list) ? list : null;
    }

    public static ItemInfo? GetInfo(string ID)
    {
        if (itemsInfo == null) LoadAll();
        return itemsInfo!.TryGetValue(ID, out var info) ? info : null;
    }

    public static T? GetInfo<T>(string ID) where T : ItemInfo => GetInfo(ID) as T;

    /// <summary>Forgets the catalogue so the next lookup loads it from the current world's resources.</summary>
    internal static void ResetForNewRun()
    {
        itemsInfo = null;
        infoLists.Clear();
    }
}
