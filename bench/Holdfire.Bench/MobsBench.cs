using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The arena as played, headless, with its crowd kept at 100 mobs of every kind (see <see cref="GameFight"/>):
/// the hero targets and fires the automatic rifle, mobs are wounded, die (their death puffs come from
/// the level pool) and are replaced, and the interface draws its health bars and damage numbers. After a
/// minute of warm-up, 10,000 frames at 60 a second: frame cost (mean, p99, worst), bytes on all threads
/// and on the game's, collections, each phase, the pools and the peak memory, then the census, which
/// fails the run when no shot, hit, kill or new mob was seen. Goal: p99 under 4 ms, 0 bytes, no gen-0
/// collection. MOBS_FRAMES and MOBS_WARMUP change the frame counts; MOBS_PROBE=ticks prints allocation
/// samples by type.
/// </summary>
public sealed class MobsBench : IBenchmark
{
    public string Name => "mobs";
    public void Run(BenchReport report) => MobsFight.Run(report, 100);
}

/// <summary>The same fight with 200 mobs kept alive.</summary>
public sealed class Mobs200Bench : IBenchmark
{
    public string Name => "mobs-200";
    public void Run(BenchReport report) => MobsFight.Run(report, 200);
}

/// <summary>The same fight with 400 mobs kept alive: how the crowd's cost grows.</summary>
public sealed class Mobs400Bench : IBenchmark
{
    public string Name => "mobs-400";
    public void Run(BenchReport report) => MobsFight.Run(report, 400);
}

internal static class MobsFight
{
    private static int Records(PoolManager pool)
    {
        int n = 0;
        foreach (var list in pool.pool.Values) n += list.Count;
        return n;
    }

    private static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int n) && n > 0 ? n : fallback;

    public static void Run(BenchReport report, int crowd)
    {
        int frames = FromEnvironment("MOBS_FRAMES", 10000);
        // A minute of play: the pools and the physics pair tables grow to the crowd's size first.
        int warmup = FromEnvironment("MOBS_WARMUP", 3600);
        Log.Enabled = false;
        using var host = new HeadlessHost(540, 960, seed: 5) { DrawFrames = true };
        using var fight = GameFight.Enter(host.World, () => host.Step(), crowd);
        if (fight == null)
        {
            report.Require(false, "the arena could not be entered");
            return;
        }
        var census = new FightCensus(fight.Game);
        var world = host.World;
        for (int i = 0; i < warmup; i++)
        {
            fight.Frame();
            census.Count();
        }
        var pool = fight.Game.poolManager!;
        var sizesBefore = pool.pool.ToDictionary(kv => kv.Key, kv => kv.Value.Count);
        census.Restart();
        var mobPool = fight.Game.MobPool;
        int builtBefore = mobPool.Built, reusedBefore = mobPool.Reused, keeperBefore = fight.KeeperBuilt;
        using var ticks = Environment.GetEnvironmentVariable("MOBS_PROBE") == "ticks" ? new AllocationTicks() : null;
        world.Timings.Reset();
        world.GetSystem<PhysicsWorld>().StepTimings.Reset();
        // Where this thread's bytes fall: frames in which a pool grew, frames with a kill, and the rest.
        long lastBytes = GC.GetAllocatedBytesForCurrentThread(), grewBytes = 0, killBytes = 0, restBytes = 0;
        int lastRecords = Records(pool), lastKills = 0, grewFrames = 0, killFrames = 0;
        void After()
        {
            census.Count();
            long now = GC.GetAllocatedBytesForCurrentThread();
            int records = Records(pool);
            if (records != lastRecords) { grewBytes += now - lastBytes; grewFrames++; }
            else if (census.Kills != lastKills) { killBytes += now - lastBytes; killFrames++; }
            else restBytes += now - lastBytes;
            lastRecords = records;
            lastKills = census.Kills;
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        var sample = Measure.Time(frames, fight.Frame, After);
        var grown = string.Join(", ", pool.pool.Where(kv => kv.Value.Count > sizesBefore.GetValueOrDefault(kv.Key))
            .Select(kv => $"{kv.Key} +{kv.Value.Count - sizesBefore.GetValueOrDefault(kv.Key)}"));

        if (ticks != null) foreach (var kv in ticks.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        report.Timing($"{crowd} mobs in the arena, the rifle firing, {frames} frames", sample);
        Console.WriteLine($"    this thread's bytes: {grewBytes} in the {grewFrames} frames a pool grew, {killBytes} in the {killFrames} other frames with a kill, {restBytes} in the other {frames - grewFrames - killFrames}");
        report.Phases(world);
        report.PhysicsPhases(world.GetSystem<PhysicsWorld>().StepTimings);
        census.Report(report, crowd);
        if (grown.Length > 0) Console.WriteLine("    pools grown while measured: " + grown);
        Console.WriteLine($"    mobs released while measured: {mobPool.Reused - reusedBefore} dead ones again, {mobPool.Built - builtBefore} built ({fight.KeeperBuilt - keeperBefore} by the crowd keeper); {mobPool.Count} parked at the end");
        report.Pools(pool);
        report.Memory();
        Log.Enabled = true;
    }
}
