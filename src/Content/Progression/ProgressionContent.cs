/*
 * Loads the game's data documents at start-up and refuses to go on with a bad one. Register takes
 * them in a fixed order, weapons, world map, then balance, and each is read, parsed, checked and
 * only then put in the world's resources. The first fault throws, which leaves the documents
 * before it registered and those after it unread. AddConfigsSystem loads the balance resource, so
 * it must be called after Register.
 */
using Engine;

namespace Content.Progression;

/// <summary>
/// The progression documents as resources: the weapon catalogue, the world map and the balance
/// document. Each is read from the output's Data folder and checked here, so a broken shipped
/// document stops the start with its name and the place of the fault instead of surfacing later
/// as a wrong price or a crash inside a level.
/// </summary>
public static class ProgressionContent
{
    public const string BalanceResourcePath = "Configs/BalanceStorage";
    public const string WeaponsFileName = "weapons.json";
    public const string WorldMapFileName = "worldmap.json";

    /// <summary>
    /// Based on the program's own folder, so the working directory it is started from makes no
    /// difference.
    /// </summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    public static void Register(World world) => Register(world, DataFolder);

    /// <summary>Registers the documents found in <paramref name="dataFolder"/>; throws <see cref="DataDocumentException"/> for a bad one.</summary>
    public static void Register(World world, string dataFolder)
    {
        var weapons = DataDocumentException.Parse<WeaponsInfoStorage>(WeaponsFileName, ReadDocument(dataFolder, WeaponsFileName));
        CheckWeapons(weapons);
        world.Resources.Register(WeaponsInfoStorage.ResourcePath, weapons);

        var map = DataDocumentException.Parse<WorldMapConfigurationStorage>(WorldMapFileName, ReadDocument(dataFolder, WorldMapFileName));
        CheckWorldMap(map);
        world.Resources.Register(WorldMapConfigurationStorage.ResourcePath, map);

        // The text is kept because BalanceStorage carries the raw document; the parsed object
        // serves only for the check here.
        var balanceText = ReadDocument(dataFolder, BalanceStorage.DocumentFileName);
        var balance = DataDocumentException.Parse<BalanceConfiguration>(BalanceStorage.DocumentFileName, balanceText);
        // A null from FindFault means no fault was found, and the string pattern does not match
        // null.
        if (balance.FindFault() is string fault) throw DataDocumentException.Invalid(BalanceStorage.DocumentFileName, fault);
        world.Resources.Register(BalanceResourcePath, new BalanceStorage
        {
            builtInConfig = balanceText,
            devConfigUrl = DevConfigSettings.BalanceUrl,
            devPrefsKey = DevConfigSettings.BalancePrefsKey,
            timeoutSeconds = DevConfigSettings.TimeoutSeconds,
        });
    }

    /// <summary>Puts the configuration system with the registered balance document on <paramref name="obj"/>.</summary>
    public static ConfigsSystem AddConfigsSystem(SceneObject obj, World world) =>
        obj.AddComponent<ConfigsSystem>(c => c.balance = world.Resources.Load<BalanceStorage>(BalanceResourcePath)!);

    private static string ReadDocument(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, since those exceptions derive from
            // IOException. Exceptions outside the filter pass through unwrapped.
            throw new DataDocumentException($"The data document '{fileName}' cannot be read from {path}: {e.Message} Reinstall the game.", e);
        }
    }

    private static void CheckWeapons(WeaponsInfoStorage weapons)
    {
        if (weapons.list == null || weapons.list.Count == 0)
            throw DataDocumentException.Invalid(WeaponsFileName, "it lists no weapon, and a new player must be given one.");
        // IDs are compared by exact case, so "pistol" and "Pistol" would count as two weapons.
        var seen = new HashSet<string>();
        foreach (var weapon in weapons.list)
        {
            // Null entries must be refused here, because the donate test below reads a field of
            // each entry.
            if (weapon == null || string.IsNullOrEmpty(weapon.ID))
                throw DataDocumentException.Invalid(WeaponsFileName, "a weapon has no \"ID\".");
            if (!seen.Add(weapon.ID))
                throw DataDocumentException.Invalid(WeaponsFileName, $"the ID \"{weapon.ID}\" is listed twice.");
        }
        // All is true for an empty list, but the first check has already ruled that out.
        if (weapons.list.All(w => w.donate))
            throw DataDocumentException.Invalid(WeaponsFileName, "every weapon is a donate weapon, so none can be granted by level.");
    }

    private static void CheckWorldMap(WorldMapConfigurationStorage map)
    {
        if (map.worlds == null || map.worlds.Count == 0)
            throw DataDocumentException.Invalid(WorldMapFileName, "it lists no world.");
        // Spans all worlds: a world with an empty chunk list passes as long as some other world
        // has a location.
        bool anyLocation = false;
        foreach (var world in map.worlds)
        {
            // Started afresh for each world but shared by its chunks: an ID may recur in another
            // world, not in another chunk of the same one.
            var ids = new HashSet<string>();
            foreach (var chunk in world.chunks ?? throw DataDocumentException.Invalid(WorldMapFileName, $"the world \"{world.ID}\" has no \"chunks\"."))
            {
                foreach (var location in chunk.locations ?? throw DataDocumentException.Invalid(WorldMapFileName, $"a chunk of \"{world.ID}\" has no \"locations\"."))
                {
                    anyLocation = true;
                    // An empty ID is caught before Add is tried; Add returns false for an ID
                    // already in the set.
                    if (string.IsNullOrEmpty(location.ID) || !ids.Add(location.ID))
                        throw DataDocumentException.Invalid(WorldMapFileName, $"the world \"{world.ID}\" has a location without an ID or with the repeated ID \"{location.ID}\".");
                    if (location.levelNames == null || location.levelNames.Count == 0)
                        throw DataDocumentException.Invalid(WorldMapFileName, $"the location \"{location.ID}\" has no levels.");
                }
            }
        }
        if (!anyLocation) throw DataDocumentException.Invalid(WorldMapFileName, "it lists no location.");
    }
}
