using System.Diagnostics;
using System.Numerics;
using Content.Mobs;
using Content.Names;
using Content.Player;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// 100 living mobs of mixed kinds (strikers, gunners, elites, chargers, bouncers, hoppers, mortars)
/// around the real hero on an open floor with pillars, chasing, dashing, hopping and shooting, while
/// the hero fires the automatic rifle at them. Mobs and hero have endless health so the crowd stays
/// whole. 3,000 frames at 60 a second after a warm-up: mean and 99th-percentile frame cost and bytes
/// allocated per frame. Goal: p99 under 4 ms, 0 bytes.
/// Switches: MOBS_ONLY=&lt;template&gt; (100 of one kind), MOBS_NO_HERO_HIT=1 (the hero's own hit effect off),
/// MOBS_PROBE=ticks (allocation samples by type), path (bytes of one agent path), nowalk or noshoot (shooters).
/// </summary>
public sealed class MobsBench : IBenchmark
{
    public string Name => "mobs";

    private const int Frames = 3000;
    private const int Warmup = 900;
    // Small enough that a float still counts single points of damage.
    private const float Endless = 1e6f;

    private static readonly (string Mob, int Count)[] s_crowd =
    {
        (MobNames.Zombie, 24), (MobNames.ZombieBrute, 6), (MobNames.Gunner, 16), (MobNames.GunnerElite, 8),
        (MobNames.Charger, 8), (MobNames.Ram, 4), (MobNames.Bouncer, 8), (MobNames.SpikeBall, 6),
        (MobNames.Hopper, 8), (MobNames.Leaper, 4), (MobNames.Mortar, 8),
    };

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        Log.Enabled = false;
        Rng.InitState(5);
        // The hero is made here, not by the level's set-up, so only the weapons are registered.
        WeaponsContent.Register(world);
        MobContent.Register(world);

        var configs = new SceneObject("ConfigsSystem");
        var balance = new BalanceConfiguration
        {
            weapons = new WeaponsBalance { parameters = { [WeaponNames.AssaultRifle] = new WeaponBalanceParams { dps = 92f, fireRate = 6f } } },
            playerLeveling = new PlayerLevelingBalance { parameters = { [1] = new PlayerLevelingBalanceParams { hp = 100 } } },
            mobsBase = new MobsBaseBalance { baseHp = 60, baseAttackDamage = 8f, baseCollisionDamage = 5f, hpGrowthPerChunk = 1.45f, damageGrowthPerChunk = 1.3f },
            mobs = new MobsBalance(),
        };
        foreach (var name in MobNames.All) balance.mobs.parameters[name] = new MobBalanceParams { hpMp = 1f, damageMp = 1f };
        configs.AddComponent<ConfigsSystem>(c => c.balance = new BalanceStorage { config = balance });
        world.Spawn(configs);

        var level = new SceneObject("GameController");
        var pool = level.AddComponent<PoolManager>(p =>
        {
            p.records.AddRange(LevelPoolContent.Entries());
            p.records.AddRange(MobPoolContent.Entries());
        });
        // Switched off: the level's registry without its own set-up of interface and camera.
        var game = level.AddComponent<GameController>(g => { g.poolManager = pool; g.Enabled = false; });
        world.Spawn(level);

        var root = new SceneObject("World");
        root.AddComponent<WorldController>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(48f, 1f, 48f));
        floor.AddComponent<NavMeshSurface>();
        foreach (var at in new[] { new Vector3(-6f, 1f, 6f), new Vector3(6f, 1f, 6f), new Vector3(-6f, 1f, -6f), new Vector3(6f, 1f, -6f) })
        {
            var pillar = new SceneObject("Pillar");
            pillar.Transform.SetParent(root.Transform, false);
            pillar.Transform.LocalPosition = at;
            pillar.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.4f, 2f, 1.4f));
        }
        var gridObject = new SceneObject("CellsGrid");
        gridObject.Transform.SetParent(root.Transform, false);
        gridObject.Transform.LocalPosition = new Vector3(-24f, 0f, -24f);
        gridObject.AddComponent<CellsGrid>(g => { g.gridSizeX = 12; g.gridSizeY = 12; g.CellSize = 4f; });
        world.Spawn(root);
        root.Transform.LocalScale = Vector3.One;

        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 30f, -20f);
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 18f);
        world.Spawn(cam);

        var hero = SceneObject.Instantiate(PlayerContent.Prefab).GetComponent<PlayerController>()!;
        hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.AssaultRifle, templateName = WeaponNames.Templates[WeaponNames.AssaultRifle] });
        hero.Transform.Position = new Vector3(0f, 1f, 0f);
        if (Environment.GetEnvironmentVariable("MOBS_NO_HERO_HIT") == "1") hero.damageParticleName = "";
        game.MyPlayer = hero;

        var mobs = new List<BaseBot>();
        int n = 0;
        // MOBS_ONLY=<template> fills the crowd with that one kind (to see what each kind costs).
        var only = Environment.GetEnvironmentVariable("MOBS_ONLY");
        var crowd = string.IsNullOrEmpty(only) ? s_crowd : new[] { (only, 100) };
        foreach (var (mob, count) in crowd)
            for (int i = 0; i < count; i++, n++)
            {
                float angle = n * 2.39996f;
                float radius = 9f + (n % 7) * 1.6f;
                var at = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
                var o = SceneObject.Instantiate(MobContent.Template(mob)!, at, MathUtil.LookRotation(Vector3.Normalize(-MathUtil.Flat(at)), Vector3.UnitY));
                mobs.Add(o.GetComponent<BaseBot>()!);
            }
        host.Step();
        foreach (var m in mobs) m.currentHealth = Endless;
        var probe = Environment.GetEnvironmentVariable("MOBS_PROBE");
        foreach (var m in mobs.OfType<ShootingBot>())
        {
            if (probe == "nowalk") m.walkChance = 0;
            if (probe == "noshoot") m.shootType = BotShootType.None;
        }

        double damageTaken = 0;
        hero.currentHealth = Endless;
        void Frame()
        {
            host.Step();
            damageTaken += Endless - hero.currentHealth;
            hero.currentHealth = Endless;
        }

        if (probe == "path")
        {
            var a = mobs[0].agent!;
            var path = new NavMeshPath();
            int k = 0;
            var (_, b1) = Measure.Loop(50, 500, () => { k++; a.CalculatePath(new Vector3(MathF.Sin(k) * 6f, 0f, MathF.Cos(k) * 6f), path); });
            report.Figure("probe: agent path to a near point", b1, "bytes/call");
            var (_, b2) = Measure.Loop(50, 500, () => { k++; a.CalculatePath(new Vector3(MathF.Sin(k) * 6f, 0f, MathF.Cos(k) * 6f), path); a.SetPath(path); });
            report.Figure("probe: ... and set it", b2, "bytes/call");
            var (_, b3) = Measure.Loop(50, 500, () => { k++; Navigation.SampleNearest(new Vector3(MathF.Sin(k) * 6f, 0f, MathF.Cos(k) * 6f), 5f, out _); });
            report.Figure("probe: sample nearest", b3, "bytes/call");
        }
        // Warm-up: pools grow to the fight's size, every routine and path runs once.
        for (int i = 0; i < Warmup; i++) Frame();
        int pooledBefore = pool.pool.Values.Sum(l => l.Count);
        damageTaken = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var ticks = probe == "ticks" ? new AllocationTicks() : null;
        var times = new double[Frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            watch.Restart();
            Frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int pooledAfter = pool.pool.Values.Sum(l => l.Count);
        Array.Sort(times);
        int living = mobs.Count(m => !m.IsKilled);
        int bullets = world.Roots.Sum(r => r.GetComponentsInChildren<BotBullet>().Count(b => b.InFlight));

        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        report.Figure($"100 mobs and the rifle, {Frames} frames: mean", times.Average(), "ms/frame");
        report.Figure("  99th percentile", times[(int)(Frames * 0.99)], "ms/frame");
        report.Figure("  worst", times[^1], "ms/frame");
        report.Figure("  managed allocation", (double)bytes / Frames, "bytes/frame");
        report.Figure("  pooled objects grown while measured", pooledAfter - pooledBefore, "objects");
        report.Figure("  mobs alive at the end", living, "mobs");
        report.Figure("  mob bullets in flight at the end", bullets, "bullets");
        report.Figure("  damage the hero took while measured", damageTaken, "hp");
        Log.Enabled = true;
    }
}
