using System.Numerics;
using Content;
using Content.Names;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The fight benchmarks' scene, as a player gets it: the real start-up on a fresh save, the privacy
/// notice accepted, the automatic rifle equipped, then the arena entered from the main menu, so the
/// level's own interface, hero, camera, pools and waves are there and the round has started. On top of
/// the arena's waves the crowd is kept at its size: a mob that dies is replaced through the game's own
/// release (spawn flare and all) at one of the arena's spawn points, up to two a frame: once a fallen mob's
/// body has gone, by one of its kind (so the mix stays as it began, and the level's pool of dead mobs serves
/// it without building one). Mobs keep the
/// health the tables give them, so the hero's shots wound and kill them; the hero's health is set back
/// every frame so that the round never ends. <see cref="Census"/> counts what the scene did.
/// </summary>
internal sealed class GameFight : IDisposable
{
    // Reset every frame, so no frame of hits ends the run; inside the range whose health texts are kept made.
    private const float HeroHealth = 9000f;
    private const int MaxFramesPerLoad = 60 * 30;
    private const int SpawnsPerFrame = 2;

    private readonly string _folder;
    private readonly Action _frame;
    private readonly List<Prefab> _kinds = new();
    private readonly List<Transform> _points = new();
    private int _nextKind;
    // The mobs that died and are owed a replacement; the list is made big enough once, so it allocates nothing.
    private readonly List<BaseBot> _fallen = new(1024);

    public World World { get; }
    public GameController Game { get; private set; } = null!;
    public PlayerController Hero { get; private set; } = null!;
    public BattleRoyaleController Waves { get; private set; } = null!;

    /// <summary>How many mobs the crowd is kept at.</summary>
    public int CrowdSize { get; set; }

    /// <summary>Mobs released by the crowd keeper (the arena's own releases come on top).</summary>
    public int Released { get; private set; }

    /// <summary>Of those, the ones the level's pool had no dead mob of the kind for.</summary>
    public int KeeperBuilt { get; private set; }

    private GameFight(World world, Action frame, string folder)
    {
        World = world;
        _frame = frame;
        _folder = folder;
    }

    /// <summary>Runs the start-up and enters the arena; <paramref name="frame"/> steps (and draws) one frame of <paramref name="world"/>.
    /// Null, with the reason on the console, when the game did not get there.</summary>
    public static GameFight? Enter(World world, Action frame, int crowd)
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdfire-fight-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppPaths.Override(folder, folder);
        Prefs.Open(folder);
        var fight = new GameFight(world, frame, folder) { CrowdSize = crowd };
        ContentRegistry.RegisterAll(world);
        world.Scenes.LoadNow(ContentRegistry.StartupScene);
        if (!fight.StepUntil(() => MainMenuController.instance != null && ScenesManager.instance is { SceneLoaded: true }))
            return fight.Abandon("the start-up never reached the main menu");
        fight.Click("AcceptButton");
        for (int i = 0; i < 10; i++) frame();

        var items = ItemsManager.instance!;
        string rifle = WeaponNames.AssaultRifle;
        if (items.GetItem(rifle) == null) items.AddItem(ItemsManager.CreateItem(rifle, ItemType.Weapon, 1), save: true);
        var equipment = EquipmentManager.instance!;
        if (equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) slot.Clear();
        equipment.EquipItem(items.GetItem(rifle)!);

        fight.Click("ArenaButton");
        if (!fight.StepUntil(() => GameController.instance is { RoundStarted: true, MyPlayer: not null } && BattleRoyaleController.instance != null
                                   && ScenesManager.instance is { SceneLoaded: true }))
            return fight.Abandon("the arena's round did not start from the menu");
        fight.Game = GameController.instance!;
        fight.Hero = fight.Game.MyPlayer!;
        fight.Waves = BattleRoyaleController.instance!;
        foreach (var (mob, count) in MobArena.Mixed)
            for (int i = 0; i < count; i++) fight._kinds.Add(Content.Mobs.MobContent.Template(mob)!);
        // Spread the kinds so that a short refill is mixed too.
        var shuffle = new System.Random(3);
        for (int i = fight._kinds.Count - 1; i > 0; i--)
        {
            int j = shuffle.Next(i + 1);
            (fight._kinds[i], fight._kinds[j]) = (fight._kinds[j], fight._kinds[i]);
        }
        foreach (var wave in fight.Waves.wavesSettings)
            foreach (var p in wave.mobSpawnPoints)
                if (p != null && !fight._points.Contains(p)) fight._points.Add(p);
        if (fight._points.Count == 0) return fight.Abandon("the arena has no spawn points");
        fight.Game.MobKilled += fight.Fell;
        return fight;
    }

    private GameFight? Abandon(string why)
    {
        Console.WriteLine("  the fight could not be set up: " + why);
        Dispose();
        return null;
    }

    private void Fell(IDamageable mob)
    {
        if (mob is BaseBot { Template: not null } bot && _fallen.Count < _fallen.Capacity) _fallen.Add(bot);
    }

    // The kind of a fallen mob whose body has gone (the level has parked it), else the next of the mix
    // while the crowd is short of mobs owed no replacement; none otherwise.
    private Prefab? NextKind(ref int unowed)
    {
        for (int i = 0; i < _fallen.Count; i++)
        {
            if (!_fallen[i].IsParked && SceneObject.Exists(_fallen[i].SceneObject)) continue;
            var kind = _fallen[i].Template!;
            _fallen.RemoveAt(i);
            return kind;
        }
        if (unowed <= 0) return null;
        unowed--;
        return _kinds[_nextKind++ % _kinds.Count];
    }

    /// <summary>One frame of the fight: the crowd topped up, the game's frame, the hero's health set back.</summary>
    public void Frame()
    {
        int missing = CrowdSize - Game.targets.Count;
        // Short of mobs beyond those whose replacement waits for their body to go.
        int unowed = missing - _fallen.Count;
        var hero = Hero.Transform.Position;
        for (int i = 0; i < SpawnsPerFrame && i < missing; i++)
        {
            // A point away from the hero, so that none lands on it.
            Transform point = _points[Rng.Range(0, _points.Count)];
            if (Vector3.DistanceSquared(MathUtil.Flat(point.Position), MathUtil.Flat(hero)) < 16f) continue;
            var at = point.Position + new Vector3(Rng.Range(-1.5f, 1.5f), 0f, Rng.Range(-1.5f, 1.5f));
            if (NextKind(ref unowed) is not { } kind) break;
            int built = Game.MobPool.Built;
            if (MobsSpawnZone.Release(kind, at, showEffect: true) != null) Released++;
            KeeperBuilt += Game.MobPool.Built - built;
        }
        _frame();
        Hero.currentHealth = HeroHealth;
    }

    private bool StepUntil(Func<bool> done)
    {
        for (int i = 0; i < MaxFramesPerLoad; i++)
        {
            if (done()) return true;
            _frame();
        }
        return done();
    }

    private void Click(string name)
    {
        foreach (var root in World.Roots)
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: false))
                if (button.SceneObject.Name == name && button.SceneObject.ActiveInHierarchy)
                {
                    button.Click();
                    return;
                }
    }

    public void Dispose()
    {
        AppPaths.Override(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
