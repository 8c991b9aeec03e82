using System.Numerics;
using Content.Levels;
using Content.Player;
using Engine;
using Game.Tests.Progression;

namespace Game.Tests.Levels;

/// <summary>
/// A booted game for level tests: storage on a temp folder, the shipped documents and managers, the
/// hero, weapons and level content registered, the scenes manager with its fade, and a stand-in main
/// menu. <see cref="Enter"/> plays a location of the given layouts through the real scene loads.
/// </summary>
public abstract class LevelFixture : ProgressionFixture
{
    public const string MainMenu = ScenesManager.MainMenuScene;

    /// <summary>A small room with nothing in it: the exit opens at once.</summary>
    protected const string EmptyRoom = """
        ---
        ##E##
        #...#
        #...#
        #.S.#
        #####
        """;

    protected LevelFixture()
    {
        Rng.InitState(11);
        UseShippedContent();
        Start();
        PlayerContent.Register(Host.World);
        WeaponsContent.Register(Host.World);
        LevelContent.Register(Host.World);
        Host.World.Scenes.Register(MainMenu, _ => { });
        Host.LoadScene(MainMenu);
        Host.World.Spawn(ScenesManagerContent.Build());
        var global = new SceneObject("GlobalGameController");
        global.AddComponent<GlobalGameController>();
        Host.World.Spawn(global);
        // The desktop ad network has no ad unless a test asks for ads (see MenuFixture.UseQuickAds).
        Infrastructure.Ads.AdSettings.FillPercent = 0;
        Infrastructure.Ads.AdSettings.LoadDelaySeconds = 0f;
        Harrowen.Ads.Prefetcher.TrySetShared(Infrastructure.Ads.UnitIds.Interstitial, Infrastructure.Ads.UnitIds.RewardedVideo, Infrastructure.Ads.UnitIds.Banner);
        Content.Menu.AdsContent.BuildUnavailableWindow(Host.World);
        // The start-up already ran above; a loader that ends at once tells the application it is done.
        var loader = Host.World.Spawn(new SceneObject("Loader"));
        loader.AddComponent<Loader>();
        SceneObject.Destroy(loader);
        Host.Step();
        Assert.True(Loader.IsDone);
    }

    /// <summary>Every catalogue weapon but the shotguns, whose short reach asks the player to close in.</summary>
    protected static readonly string[] FarReachingWeapons =
    {
        Content.Names.WeaponNames.Pistol, Content.Names.WeaponNames.GoldenRevolver, Content.Names.WeaponNames.AssaultRifle,
        Content.Names.WeaponNames.MarksmanRifle, Content.Names.WeaponNames.Minigun, Content.Names.WeaponNames.GrenadeLauncher,
    };

    protected static ScenesManager Scenes => ScenesManager.instance!;
    protected static GameController Game => GameController.instance!;
    protected static PlayerController Hero => GameController.instance!.MyPlayer!;
    protected string ActiveScene => Host.World.Scenes.ActiveScene;

    /// <summary>Makes a location of the given layouts current and enters it; returns when the hero stands and the fade is gone.</summary>
    protected void Enter(params string[] layouts)
    {
        BeginEnter(layouts);
        WaitForLevel("Test.0");
    }

    /// <summary>Starts entering a location of the given layouts and returns at once, for a test that watches the level start.</summary>
    protected void BeginEnter(params string[] layouts)
    {
        var location = new LocationConfiguration { ID = "test", name = "Test" };
        for (int i = 0; i < layouts.Length; i++)
        {
            string name = $"Test.{i}";
            LevelContent.RegisterLevel(Host.World, name, layouts[i]);
            location.levelNames.Add(name);
        }
        Map.currentLocation = location;
        Scenes.EnterCurrentLocation();
    }

    /// <summary>Waits for the level to start; a perk choice on the way takes its first card, as a player tapping through would.</summary>
    protected void WaitForLevel(string name)
    {
        Assert.True(Host.StepUntil(() => { PassPerkChoice(); return ActiveScene == name && Scenes.SceneLoaded && GameController.instance is { RoundStarted: true }; }, 600),
            $"level {name} did not start; active scene '{ActiveScene}'");
    }

    /// <summary>Takes card <paramref name="card"/> of an open perk choice once it can be taken; false when none is open.</summary>
    protected static bool PassPerkChoice(int card = 0)
    {
        if (PerkWindow.instance is not { IsArmed: true } perks) return false;
        perks.Choose(card);
        return true;
    }

    /// <summary>Steps until the open perk choice can be taken; fails when none opens.</summary>
    protected PerkWindow WaitForPerkChoice()
    {
        Assert.True(Host.StepUntil(() => PerkWindow.instance is { IsArmed: true }, 120), "no perk choice opened");
        return PerkWindow.instance!;
    }

    /// <summary>Puts the catalogue weapon <paramref name="id"/> (any, donate ones too) in the hero's hands for the next level.</summary>
    protected void Equip(string id)
    {
        if (Items.GetItem(id) == null) Items.AddItem(ItemsManager.CreateItem(id, ItemType.Weapon, 1), save: true);
        if (Equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) slot.Clear();
        Equipment.EquipItem(Items.GetItem(id)!);
    }

    protected List<PracticeTarget> Targets() =>
        Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<PracticeTarget>()).ToList();

    /// <summary>Holds the joystick dragged from the lower middle of the screen by <paramref name="offset"/> pixels.</summary>
    protected void HoldDrag(Vector2 offset)
    {
        var from = new Vector2(270, 250);
        Host.Drag(from, from + offset, 5);
    }

    /// <summary>Moves the hero to a point of the floor at once.</summary>
    protected void PlaceHero(Vector3 at)
    {
        var mover = Hero.characterController;
        if (mover != null) mover.Enabled = false;
        Hero.Transform.Position = new Vector3(at.X, Hero.Transform.Position.Y, at.Z);
        if (mover != null) mover.Enabled = true;
    }
}
