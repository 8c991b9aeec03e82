using System.Numerics;
using Content.Levels;
using Content.Names;
using Content.Player;
using Engine;
using Harrowen.Storing;

namespace Holdfire.Bench;

/// <summary>
/// The automatic rifle held by a stand-in hero firing at its own pace (6 shots a second, scatter on)
/// into 50 practice targets with endless health for 3,000 frames: projectiles, hits, bursts and muzzle
/// flashes all from the level pool. Then a real level built from the shipped content (hero, camera,
/// interface, joystick) with the hero standing and firing, and walking a few steps between volleys,
/// each weapon of the catalogue in turn. Goal: 0 bytes a frame once the pools have grown.
/// </summary>
public sealed class WeaponsBench : IBenchmark
{
    public string Name => "weapons";

    private const int Frames = 3000;

    private static void Probe(BenchReport report, string what, Action body)
    {
        var (_, bytes) = Measure.Loop(50, 200, body);
        report.Figure("probe: " + what, bytes, "bytes/call");
    }

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        Log.Enabled = false;
        WeaponsContent.Register(world);

        var configs = new SceneObject("ConfigsSystem");
        configs.AddComponent<ConfigsSystem>(c => c.balance = new BalanceStorage
        {
            config = new BalanceConfiguration
            {
                weapons = new WeaponsBalance { parameters = { [WeaponNames.AssaultRifle] = new WeaponBalanceParams { dps = 92f, fireRate = 6f } } },
            },
        });
        world.Spawn(configs);

        var level = new SceneObject("GameController");
        var pool = level.AddComponent<PoolManager>(p => p.records.AddRange(LevelPoolContent.Entries()));
        // Switched off: the registry of the level without its hero, camera and interface set-up.
        var game = level.AddComponent<GameController>(g => { g.poolManager = pool; g.Enabled = false; });
        world.Spawn(level);

        var root = new SceneObject("World");
        root.AddComponent<WorldController>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        var targets = new List<PracticeTarget>();
        for (int i = 0; i < 50; i++)
        {
            var at = new Vector3((i % 10 - 4.5f) * 1.6f, 0f, 6f + i / 10 * 2f);
            targets.Add(PracticeTargetContent.Add(root, at, heavy: false).GetComponent<PracticeTarget>()!);
        }
        world.Spawn(root);
        root.Transform.LocalScale = Vector3.One;

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 20f, -6f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 14f);
        world.Spawn(cam);

        var hero = world.Spawn(new SceneObject("Hero"));
        var weaponObject = SceneObject.Instantiate(Resources.Load(WeaponsContent.ResourceFolder + WeaponNames.Templates[WeaponNames.AssaultRifle])!, hero.Transform);
        weaponObject.Transform.LocalPosition = new Vector3(0.3f, 1f, 0.3f);
        var rifle = weaponObject.GetComponent<AutomaticRifleWeapon>()!;
        rifle.Info = new WeaponInfo { ID = WeaponNames.AssaultRifle };
        host.Step();
        foreach (var t in targets) t.currentHealth = t.maxHealth = 1e6f;

        float interval = 1f / 6f;
        float nextShot = 0f;
        int frame = 0;
        void Frame()
        {
            frame++;
            if (Time.GameTime >= nextShot)
            {
                nextShot += interval;
                // Walk the targets so shots land all over the group, as a hero changing targets would.
                rifle.Shoot(targets[frame % targets.Count]);
            }
            host.Step();
        }

        // Warm-up: pools grow to the fight's size and every path runs once. Rounds cross the whole
        // picture (a second and a half of flight), so the fight takes about a minute to reach its
        // steady size (the last growth seen here came between 30 and 80 seconds in).
        for (int i = 0; i < 3600; i++) Frame();
        int before = pool.pool.Values.Sum(l => l.Count);
        var (ms, bytes) = Measure.Loop(0, Frames, Frame);
        int after = pool.pool.Values.Sum(l => l.Count);
        float hits = targets.Sum(t => t.maxHealth - t.currentHealth > 0 ? 1 : 0);

        var (idleMs, idleBytes) = Measure.Loop(180, 600, () => host.Step());
        report.Figure("  same level, rifle silent (baseline)", idleMs, "ms/frame");
        report.Figure("    managed allocation", idleBytes, "bytes/frame");
        var (aheadMs, aheadBytes) = Measure.Loop(600, 600, () => { if (Time.GameTime >= nextShot) { nextShot += interval; rifle.Shoot(null); } host.Step(); });
        report.Figure("  rifle firing past the targets (no hits)", aheadMs, "ms/frame");
        report.Figure("    managed allocation", aheadBytes, "bytes/frame");
        // Where a shot's bytes go, one call at a time (WEAPONS_PROBE=1).
        if (Environment.GetEnvironmentVariable("WEAPONS_PROBE") == "1")
        {
            Probe(report, "take+launch+free bullet", () => { var x = pool.TakeFromPool<ShotGunBullet>(LevelPoolContent.RifleBullet, null)!; x.distanceToTarget = 15; x.Launch(LevelPoolContent.RifleBullet, new Vector3(0,1,0), new Vector3(0,1,5), 0, 1, null); x.Free(); });
            var hitsList = new List<RaycastHit>();
            Probe(report, "wall line test (all hits into a kept list)", () => Engine.Physics.RaycastAll(new Vector3(0,1,0), Vector3.UnitZ, hitsList, 2f, 1));
            Probe(report, "shoot sound", () => rifle.audioSource!.PlayOneShot(rifle.shootSounds[0]));
            var still = pool.TakeFromPool(LevelPoolContent.RifleBullet, null)!;
            Probe(report, "a pooled bullet switched on and off", () => { still.SetActive(true); still.SetActive(false); });
            Probe(report, "target damage", () => targets[0].ApplyDamage(1f, false, null));
            Probe(report, "explosion take", () => { var e = pool.TakeFromPool(LevelPoolContent.BulletHit, null)!; e.SetActive(true); pool.ReturnToPool(LevelPoolContent.BulletHit, e); });
        }
        report.Figure($"rifle into 50 targets, {Frames} frames", ms, "ms/frame");
        report.Figure("  managed allocation", bytes, "bytes/frame");
        report.Figure("  pooled objects grown while measured", after - before, "objects");
        report.Figure("  targets hit at least once", hits, "targets");
        Log.Enabled = true;

        RunLevel(report);
    }

    // Twelve sturdy dummies in the open, some behind pillars: targeting sorts and sight lines every frame.
    private const string BenchLevel = """
        ---
        ###EEE###
        #.......#
        #.T.T.T.#
        #.......#
        #T.o.o.T#
        #.......#
        #.T.T.T.#
        #.......#
        #T.o.o.T#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    private static void RunLevel(BenchReport report)
    {
        using var store = new BenchStore(Enumerable.Range(3, 32).Select(i => (byte)i).ToArray());
        Log.Enabled = false;
        try
        {
            foreach (var id in WeaponNames.Templates.Keys)
            {
                var (_, drive, stand, shots) = BootLevel(store, id);
                // Warm-up: pools grow, every path (walking, turning, firing, hits, bursts) runs; it ends
                // on a whole cycle, with the finger up.
                for (int i = 0; i < 30 * Cycle; i++) drive();
                for (int i = 0; i < Cycle; i++) stand();
                int shotsAfterWarmUp = shots();
                var (standMs, standBytes) = Measure.Loop(0, 600, stand);
                int standShots = shots() - shotsAfterWarmUp;
                int shotsBefore = shots();
                var (mixMs, mixBytes) = Measure.Loop(0, 20 * Cycle, drive);
                int mixShots = shots() - shotsBefore;
                report.Figure($"level, {id}: standing and firing", standMs, "ms/frame");
                report.Figure("    managed allocation", standBytes, "bytes/frame");
                report.Figure("    shots fired", standShots, "shots");
                report.Figure($"level, {id}: walking, aiming and firing", mixMs, "ms/frame");
                report.Figure("    managed allocation", mixBytes, "bytes/frame");
                report.Figure("    shots fired", mixShots, "shots");
            }
        }
        finally { Log.Enabled = true; }
    }

    /// <summary>Frames of one walk-and-shoot cycle of the level case.</summary>
    private const int Cycle = 120;

    /// <summary>The shipped start-up's managers and content in a new run, the bench level loaded with <paramref name="weaponId"/> in hand.</summary>
    private static (HeadlessHost Host, Action Drive, Action Stand, Func<int> Shots) BootLevel(BenchStore store, string weaponId)
    {
        Prefs.DeleteAll();
        var host = store.NewRun();
        var world = host.World;
        Content.Progression.ProgressionContent.Register(world);
        var obj = new SceneObject("ConfigsSystem");
        Content.Progression.ProgressionContent.AddConfigsSystem(obj, world);
        world.Spawn(obj);
        ConfigsSystem.instance!.balance.Initialize(false);
        EquipmentManager.Initialize();
        ItemsManager.Initialize();
        WorldMapManager.Initialize();
        var items = ItemsManager.instance!;
        if (items.GetItem(weaponId) == null) items.AddItem(ItemsManager.CreateItem(weaponId, ItemType.Weapon, 1), save: false);
        var equipment = EquipmentManager.instance!;
        if (equipment.equipment.TryGetValue(SlotType.Weapon, out var slot)) slot.Clear();
        equipment.EquipItem(items.GetItem(weaponId)!);

        PlayerContent.Register(world);
        WeaponsContent.Register(world);
        LevelContent.Register(world);
        LevelContent.RegisterLevel(world, "Bench", BenchLevel);
        WorldMapManager.instance!.currentLocation = new LocationConfiguration { ID = "bench", levelNames = { "Bench" } };
        host.LoadScene("Bench");
        host.StepUntil(() => GameController.instance is { RoundStarted: true }, 10);
        host.StepSeconds(1f);
        foreach (var root in world.Roots)
            foreach (var t in root.GetComponentsInChildren<PracticeTarget>())
                t.maxHealth = t.currentHealth = 1e9f;

        // Two seconds a cycle: a second of walking (left, then right the next cycle), a second standing
        // with the finger up, so the hero aims and fires.
        var centre = new Vector2(270f, 250f);
        var hero = GameController.instance!.MyPlayer!;
        int frame = 0, fired = 0;
        float lastShot = hero.shootStartTime;
        void Drive()
        {
            int phase = frame % Cycle;
            bool left = frame / Cycle % 2 == 0;
            if (phase == 0) host.PointerDown(centre);
            else if (phase < Cycle / 2) host.PointerMove(centre + new Vector2(left ? -90f : 90f, 40f));
            else if (phase == Cycle / 2) host.PointerUp();
            frame++;
            Stand();
        }
        void Stand()
        {
            host.Step();
            if (hero.shootStartTime != lastShot) fired++;
            lastShot = hero.shootStartTime;
        }
        return (host, Drive, Stand, () => fired);
    }
}
