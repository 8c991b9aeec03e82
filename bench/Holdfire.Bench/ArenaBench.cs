using System.Diagnostics;
using Content.Levels;
using Content.Mobs;
using Content.Names;
using Content.Player;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The shipped arena at its tenth wave (the second phase's fifth, half as big again as the first
/// phase's), headless, with the real hero firing the automatic rifle from the middle of the closed
/// ring. Mobs and hero have endless health so the wave stays whole. First the wave comes in (the
/// release, mob by mob), then 3,000 frames of the fight at 60 a second: frame cost, bytes allocated
/// per frame and collections, each phase, the level pool at the end and the peak memory. Goal: p99
/// under 4 ms, 0 bytes once every mob is in.
/// Switches: ARENA_NO_HERO_HIT=1 (the hero's own hit effect off), ARENA_PROBE=ticks (allocation
/// samples by type) or notimer (the run timer stopped). The probes at the end run the arena's own
/// three steps alone.
/// </summary>
public sealed class ArenaBench : IBenchmark
{
    public string Name => "arena";

    private const int Frames = 3000;
    private const int Warmup = 600;
    // Reset every frame, so no frame of hits ends a life; inside the range whose health texts are kept made.
    private const float Endless = 9000f;

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        Log.Enabled = false;
        Rng.InitState(7);
        PlayerContent.Register(world);
        WeaponsContent.Register(world);
        MobContent.Register(world);
        LevelContent.Register(world);
        var configs = new SceneObject("ConfigsSystem");
        var balance = new BalanceConfiguration
        {
            weapons = new WeaponsBalance { parameters = { [WeaponNames.AssaultRifle] = new WeaponBalanceParams { dps = 92f, fireRate = 6f } } },
            playerLeveling = new PlayerLevelingBalance { parameters = { [1] = new PlayerLevelingBalanceParams { hp = 100 } } },
            mobsBase = new MobsBaseBalance { baseHp = 60, baseAttackDamage = 8f, baseCollisionDamage = 5f, hpGrowthPerChunk = 1.45f, damageGrowthPerChunk = 1.3f },
        };
        configs.AddComponent<ConfigsSystem>(c => c.balance = new BalanceStorage { config = balance });
        world.Spawn(configs);
        SceneObject.DontDestroyOnLoad(configs);

        host.LoadScene(LevelNames.Arena);
        var waves = BattleRoyaleController.instance!;
        // Straight to the tenth wave: phase 2 after wave 4, the ring one stage before its smallest.
        waves.PhaseNum = 2;
        waves.WaveNum = 4;
        waves.firstWaveInGame = false;
        waves.zoneController!.currentZoneStage = 3;
        waves.zoneController.ActivateZone();
        host.Step(2);
        var game = GameController.instance!;
        var hero = game.MyPlayer!;
        hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.AssaultRifle, templateName = WeaponNames.Templates[WeaponNames.AssaultRifle] });
        ArenonHudController.instance!.StartTimer();
        // ARENA_NO_HERO_HIT=1: the hero's own hit effect off (it starts a routine a hit).
        if (Environment.GetEnvironmentVariable("ARENA_NO_HERO_HIT") == "1") hero.damageParticleName = "";

        double damageTaken = 0;
        // Health is set back before each step, so the census after it sees the step's hits.
        void Frame()
        {
            foreach (var t in game.targets) if (t is BaseBot bot) bot.currentHealth = Endless;
            hero.currentHealth = Endless;
            host.Step();
            damageTaken += Endless - hero.currentHealth;
        }
        hero.currentHealth = Endless;

        // The release: every mob of the wave comes in.
        var spawnTimes = new List<double>();
        var watch = new Stopwatch();
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        while ((waves.IsCountingDown || waves.mobsSpawnPool.Count > 0) && spawnTimes.Count < 60 * 120)
        {
            watch.Restart();
            Frame();
            spawnTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        long releaseBytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        int mobs = game.targets.Count;

        var census = new FightCensus(game) { HealthSetBackTo = Endless };
        for (int i = 0; i < Warmup; i++) { Frame(); census.Count(); }
        damageTaken = 0;
        census.Restart();
        // ARENA_PROBE=notimer: the run timer stopped, to tell its one text a second from the rest.
        if (Environment.GetEnvironmentVariable("ARENA_PROBE") == "notimer") ArenonHudController.instance!.StopTimer();
        // ARENA_PROBE=ticks: allocation samples by type while measured.
        using var ticks = Environment.GetEnvironmentVariable("ARENA_PROBE") == "ticks" ? new AllocationTicks() : null;
        world.Timings.Reset();
        var fight = Measure.Time(Frames, Frame, census.Count);
        spawnTimes.Sort();

        // The arena's own frame steps on their own (the wave's fight, the ring's check, the labels).
        var hud = ArenonHudController.instance!;
        var zone = waves.zoneController;
        var (_, wavesBytes) = Measure.Loop(100, 2000, waves.Update);
        var (_, zoneBytes) = Measure.Loop(100, 2000, zone.Update);
        var (_, hudBytes) = Measure.Loop(100, 2000, hud.Update);
        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        report.Figure($"wave {waves.WaveNum} of phase {waves.PhaseNum}: mobs released", waves.SpawnedCount, "mobs");
        report.Figure("  the release: frames", spawnTimes.Count, "frames");
        report.Figure("  the release: 99th percentile", spawnTimes[(int)(spawnTimes.Count * 0.99)], "ms/frame");
        report.Figure("  the release: managed allocation, all threads", (double)releaseBytes / Math.Max(1, waves.SpawnedCount), "bytes/mob");
        report.Timing($"the fight, {mobs} mobs, {Frames} frames", fight);
        report.Phases(world);
        // The wave's mobs cannot die here: the census asks for shots and hits, not kills.
        census.Report(report, mobs, kills: false);
        report.Figure("  probe: the wave controller's step", wavesBytes, "bytes/call");
        report.Figure("  probe: the ring's step", zoneBytes, "bytes/call");
        report.Figure("  probe: the interface's step", hudBytes, "bytes/call");
        report.Figure("  ring diameter", waves.zoneController.CurrentZoneDiameter, "units");
        report.Figure("  damage the hero took while measured", damageTaken, "hp");
        report.Pools(game.poolManager);
        report.Memory();
        Log.Enabled = true;
    }
}
