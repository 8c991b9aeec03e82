using System.Collections;
using Engine;

namespace Content.Levels;

/// <summary>
/// The real start-up, then straight into the first location's last practice level (screenshots, quick
/// play), or into the level that HOLDFIRE_LEVEL names ("City7.2": its location, at that level).
/// </summary>
public static class PracticeRunScene
{
    public const string SceneVariable = "HOLDFIRE_SCENE";

    [Debug.DebugScene("Practice run", "the start-up, then the first location's yard of practice dummies")]
    public static void Build(World world) => BuildInto(world, Environment.GetEnvironmentVariable(LevelVariable));

    /// <summary>
    /// Starts the world in the scene that HOLDFIRE_SCENE names, or the start-up when it names none. A level
    /// (the arena too) reads the save, the balance tables and the managers that only the start-up puts in
    /// place, so it is entered after the real start-up, as the practice run does; the main menu is where
    /// the start-up ends anyway. Any other scene (the debug ones) is built as it is.
    /// </summary>
    public static void LoadFirst(World world, string? wanted)
    {
        if (string.IsNullOrEmpty(wanted))
        {
            world.Scenes.LoadNow(ContentRegistry.StartupScene);
            return;
        }
        if (!world.Scenes.Exists(wanted))
        {
            Log.Error($"{SceneVariable}='{wanted}' is not a registered scene; starting normally. Known: {string.Join(", ", world.Scenes.Names)}");
            world.Scenes.LoadNow(ContentRegistry.StartupScene);
            return;
        }
        if (Names.LevelNames.All.Contains(wanted) || wanted == Scenes.MainMenuScene.Name)
        {
            Log.Info($"{SceneVariable}='{wanted}' needs the save and the tables: the start-up runs first");
            world.Scenes.LoadNow(ContentRegistry.StartupScene);
            if (wanted != Scenes.MainMenuScene.Name) RideOnScenesManager(world, wanted);
            return;
        }
        world.Scenes.LoadNow(wanted);
    }

    private static void BuildInto(World world, string? level)
    {
        Scenes.StartupScene.Build(world);
        RideOnScenesManager(world, level);
    }

    private static void RideOnScenesManager(World world, string? level)
    {
        foreach (var root in world.Roots)
            if (root.GetComponent<ScenesManager>() != null) root.AddComponent<EnterAfterStartUp>().Level = level;
    }

    /// <summary>Rides on the scenes manager (which outlives the start-up) and enters the level once the menu is up.</summary>
    private sealed class EnterAfterStartUp : Component
    {
        /// <summary>The level to enter; null for the first location's practice yard.</summary>
        public string? Level;

        protected override void Start() => StartRoutine(Enter());

        private IEnumerator Enter()
        {
            var scenes = GetComponent<ScenesManager>()!;
            yield return Wait.Until(() => Loader.IsDone && scenes.SceneLoaded);
            EquipAskedWeapon(Environment.GetEnvironmentVariable(WeaponVariable));
            // HOLDFIRE_INTERFACE_SIZE=150: the interface size of the settings for this save (screenshots at a large size).
            if (int.TryParse(Environment.GetEnvironmentVariable(InterfaceSizeVariable), out int size)) Settings.InterfaceScale = size;
            if (Level == Names.LevelNames.Arena)
            {
                // Beside the campaign, as the menu's button enters it: the campaign's choice comes back at the menu.
                PlayButtonContent.EnterArena();
                Destroy(this);
                yield break;
            }
            int wanted = SelectAskedLevel(Level);
            scenes.EnterCurrentLocation();
            yield return Wait.Until(() => scenes.SceneLoaded);
            int last = wanted >= 0 ? wanted : (WorldMapManager.instance?.currentLocation?.levelNames.Count ?? 1) - 1;
            if (last <= 0) yield break;
            scenes.currentLvlIdx = last - 1;
            scenes.LoadNextLevel();
            Destroy(this);
        }
    }

    public const string WeaponVariable = "HOLDFIRE_WEAPON";
    public const string InterfaceSizeVariable = "HOLDFIRE_INTERFACE_SIZE";
    public const string LevelVariable = "HOLDFIRE_LEVEL";

    /// <summary>
    /// Makes the location that holds the level <paramref name="name"/> current for this run (not saved)
    /// and returns the level's index in it; -1 when no level is asked for or the map has no such level.
    /// </summary>
    internal static int SelectAskedLevel(string? name)
    {
        if (string.IsNullOrEmpty(name) || WorldMapManager.instance is not { } map) return -1;
        foreach (var chunk in map.chunks)
            foreach (var location in chunk.locations)
            {
                int index = location.levelNames.IndexOf(name);
                if (index < 0) continue;
                map.currentLocation = location;
                return index;
            }
        Log.Error($"{LevelVariable}='{name}' is no level of the world map; the run goes to the practice yard. Use a name like City5.2.");
        return -1;
    }

    /// <summary>HOLDFIRE_WEAPON=&lt;weapon id&gt; puts that weapon in the hero's hands for this run (screenshots of each weapon).</summary>
    internal static void EquipAskedWeapon(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var items = ItemsManager.instance;
        var equipment = EquipmentManager.instance;
        if (items == null || equipment == null) return;
        // Checked before anything is added: an id outside the catalogue must never reach the save.
        if (ItemsInfoStorage.GetInfo<WeaponInfo>(id) == null)
        {
            Log.Error($"{WeaponVariable}='{id}' names no weapon of the catalogue; the run keeps the equipped weapon. " +
                      "Use an id of Data/weapons.json.");
            return;
        }
        if (items.GetItem(id) is not EquipmentItem weapon || weapon.itemType != ItemType.Weapon)
        {
            items.AddItem(ItemsManager.CreateItem(id, ItemType.Weapon, 1), save: true);
            if (items.GetItem(id) is not EquipmentItem added) return;
            weapon = added;
        }
        if (equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) slot.Clear();
        equipment.EquipItem(weapon);
    }
}
