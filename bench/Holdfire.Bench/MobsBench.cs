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
/// whole. 10,000 frames at 60 a second after a warm-up: frame cost, bytes allocated per frame and the
/// collections, each phase of the frame, the pools at the end and the peak memory. Goal: p99 under
/// 4 ms, 0 bytes, no gen-0 collection.
/// Switches: MOBS_ONLY=&lt;template&gt; (100 of one kind), MOBS_NO_HERO_HIT=1 (the hero's own hit effect off),
/// MOBS_PROBE=ticks (allocation samples by type), path (bytes of one agent path), nowalk or noshoot (shooters),
/// MOBS_WARMUP=&lt;frames&gt; (another warm-up, default 3,600).
/// </summary>
public sealed class MobsBench : IBenchmark
{
    public string Name => "mobs";

    private const int Frames = 10000;
    // A minute of play: the pools and the physics pair tables grow to the crowd's size first.
    private const int Warmup = 3600;
    // Small enough that a float still counts single points of damage.
    private const float Endless = 1e6f;
    // The hero's, reset every frame: no frame of hits ends it, and it stays in the range whose health texts are kept made.
    private const float HeroEndless = 9000f;

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        Log.Enabled = false;
        Rng.InitState(5);
        // MOBS_ONLY=<template> fills the crowd with that one kind (to see what each kind costs).
        var only = Environment.GetEnvironmentVariable("MOBS_ONLY");
        var (hero, mobs, pool) = MobArena.Build(world, string.IsNullOrEmpty(only) ? null : new[] { (only, 100) });
        if (Environment.GetEnvironmentVariable("MOBS_NO_HERO_HIT") == "1") hero.damageParticleName = "";
        host.Step();
        foreach (var m in mobs) m.currentHealth = Endless;
        var probe = Environment.GetEnvironmentVariable("MOBS_PROBE");
        foreach (var m in mobs.OfType<ShootingBot>())
        {
            if (probe == "nowalk") m.walkChance = 0;
            if (probe == "noshoot") m.shootType = BotShootType.None;
        }

        double damageTaken = 0;
        hero.currentHealth = HeroEndless;
        void Frame()
        {
            host.Step();
            damageTaken += HeroEndless - hero.currentHealth;
            hero.currentHealth = HeroEndless;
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
        int warmup = int.TryParse(Environment.GetEnvironmentVariable("MOBS_WARMUP"), out var w) ? w : Warmup;
        for (int i = 0; i < warmup; i++) Frame();
        int pooledBefore = pool.pool.Values.Sum(l => l.Count);
        var sizesBefore = pool.pool.ToDictionary(kv => kv.Key, kv => kv.Value.Count);
        damageTaken = 0;
        using var ticks = probe == "ticks" ? new AllocationTicks() : null;
        world.Timings.Reset();
        var sample = Measure.Time(Frames, Frame);
        int pooledAfter = pool.pool.Values.Sum(l => l.Count);
        var grown = string.Join(", ", pool.pool.Where(kv => kv.Value.Count > sizesBefore.GetValueOrDefault(kv.Key)).Select(kv => $"{kv.Key} +{kv.Value.Count - sizesBefore.GetValueOrDefault(kv.Key)}"));
        int living = mobs.Count(m => !m.IsKilled);
        int bullets = world.Roots.Sum(r => r.GetComponentsInChildren<BotBullet>().Count(b => b.InFlight));

        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        report.Timing($"100 mobs and the rifle, {Frames} frames", sample);
        report.Phases(world);
        report.Figure("  pooled objects grown while measured", pooledAfter - pooledBefore, "objects");
        if (grown.Length > 0) Console.WriteLine("    grown: " + grown);
        report.Figure("  mobs alive at the end", living, "mobs");
        report.Figure("  mob bullets in flight at the end", bullets, "bullets");
        report.Figure("  damage the hero took while measured", damageTaken, "hp");
        report.Pools(pool);
        report.Memory();
        Log.Enabled = true;
    }
}
