using Content.Progression;
using Engine;
using Game.Tests.Storage;
using Harrowen.Storing;

namespace Game.Tests.Progression;

/// <summary>
/// A fresh application start for the progression managers: a new world with the documents registered
/// and the encrypted storage installed on the fixture's folder.
/// <see cref="Start"/> runs the start-up order: configuration, equipment, items, world map.
/// </summary>
public abstract class ProgressionFixture : StorageFixture
{
    private static readonly byte[] MasterKey = Enumerable.Range(7, 32).Select(i => (byte)i).ToArray();

    /// <summary>A small catalogue: "a" unlocks at 2; "b", "c" (donate) and "d" at 1, in that catalogue order.</summary>
    protected const string SmallCatalogue = """
        {"list":[
          {"ID":"a","name":"A","templateName":"A"},
          {"ID":"b","name":"B","templateName":"B"},
          {"ID":"c","name":"C","templateName":"C","donate":true},
          {"ID":"d","name":"D","templateName":"D"}
        ]}
        """;

    protected const string SmallBalance = """
        {
          "weapons": {"parameters": {
            "a": {"unlockLevel": 2, "dps": 60, "fireRate": 2},
            "b": {"unlockLevel": 1, "dps": 40, "fireRate": 1},
            "c": {"unlockLevel": 1, "dps": 90, "fireRate": 3},
            "d": {"unlockLevel": 1, "dps": 50, "fireRate": 2}}},
          "playerLeveling": {"parameters": {"1": {"cost": 0, "hp": 100}, "2": {"cost": 50, "hp": 120}, "3": {"cost": 80, "hp": 140}}},
          "rewards": {"parameters": {"1": {"reward": 80}}},
          "mobsBase": {"baseHp": 60, "baseAttackDamage": 8, "baseCollisionDamage": 5, "hpGrowthPerChunk": 1.5, "damageGrowthPerChunk": 1.25},
          "mobs": {"parameters": {"Zombie": {"hpMp": 1, "damageMp": 1}}}
        }
        """;

    protected ProgressionFixture() => EncryptedPrefs.TrySetShared(MasterKey);

    /// <summary>Registers the shipped documents from the output's Data folder.</summary>
    protected void UseShippedContent() => ProgressionContent.Register(Host.World);

    /// <summary>Writes the given documents (shipped ones where null) into a folder and registers them from there.</summary>
    protected void UseDocuments(string? weapons = null, string? balance = null, string? worldMap = null)
    {
        var folder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(folder);
        Write(folder, ProgressionContent.WeaponsFileName, weapons);
        Write(folder, BalanceStorage.DocumentFileName, balance);
        Write(folder, ProgressionContent.WorldMapFileName, worldMap);
        ProgressionContent.Register(Host.World, folder);
    }

    private static void Write(string folder, string name, string? text) =>
        File.WriteAllText(Path.Combine(folder, name), text ?? File.ReadAllText(Path.Combine(ProgressionContent.DataFolder, name)));

    protected ConfigsSystem Configs { get; private set; } = null!;

    /// <summary>Start-up as the loader runs it; a development build unless told otherwise.</summary>
    protected void Start(bool developmentBuild = true)
    {
        var obj = new SceneObject("ConfigsSystem");
        Configs = ProgressionContent.AddConfigsSystem(obj, Host.World);
        Host.World.Spawn(obj);
        Configs.balance.Initialize(developmentBuild);
        EquipmentManager.Initialize();
        ItemsManager.Initialize();
        if (Host.World.Resources.Exists(WorldMapConfigurationStorage.ResourcePath)) WorldMapManager.Initialize();
    }

    /// <summary>A process restart: the store reopens from disk, a new world registers the documents again.</summary>
    protected void RestartWith(Action register, bool developmentBuild = true)
    {
        Restart(MasterKey);
        register();
        Start(developmentBuild);
    }

    protected static ItemsManager Items => ItemsManager.instance!;
    protected static EquipmentManager Equipment => EquipmentManager.instance!;
    protected static WorldMapManager Map => WorldMapManager.instance!;

    protected IEnumerable<string> Errors => LogLines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);
}
