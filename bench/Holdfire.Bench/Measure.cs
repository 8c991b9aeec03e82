using System.Diagnostics;

namespace Holdfire.Bench;

/// <summary>
/// What a timed loop measured: the time of every iteration (mean, median, 99th percentile, worst),
/// managed bytes allocated on this thread and on all threads (the font worker, the audio mixer, the
/// thread pool), and the collections of each generation while it ran.
/// </summary>
public readonly record struct Sample(int Iterations, double MeanMs, double P50Ms, double P99Ms, double WorstMs,
    double BytesPerIteration, int Gen0, int Gen1, int Gen2, double AllThreadsBytesPerIteration = 0);

/// <summary>Collects figures so every benchmark prints the same way, and whether its scene did what it claims.</summary>
public sealed class BenchReport
{
    private readonly List<string> _failures = new();

    /// <summary>What the scene failed to do; any makes the benchmark end with a non-zero exit code.</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>Records a failure unless <paramref name="held"/>: a benchmark whose scene stopped firing,
    /// hitting or killing times something else than it says.</summary>
    public void Require(bool held, string what)
    {
        if (held) return;
        _failures.Add(what);
        Console.WriteLine("  CENSUS FAILED: " + what);
    }

    public void Figure(string what, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"  {what,-48} {value,12:0.000} {unit}"));

    /// <summary>A timed loop's distribution on one line, its allocation and collections on the next.</summary>
    public void Timing(string what, in Sample s, string per = "frame")
    {
        Console.WriteLine(FormattableString.Invariant(
            $"  {what,-48} mean {s.MeanMs,8:0.000}  p50 {s.P50Ms,8:0.000}  p99 {s.P99Ms,8:0.000}  worst {s.WorstMs,8:0.000} ms/{per}"));
        Console.WriteLine(FormattableString.Invariant(
            $"  {"",-48} {s.AllThreadsBytesPerIteration,10:0.0} bytes/{per} on all threads, {s.BytesPerIteration:0.0} on this one  gen0/1/2 {s.Gen0}/{s.Gen1}/{s.Gen2} over {s.Iterations} {per}s"));
    }

    /// <summary>Each phase of the world's frames since its timings were last reset: mean and worst.</summary>
    public void Phases(Engine.World world)
    {
        var t = world.Timings;
        for (int p = 0; p < Engine.FrameTimings.PhaseCount; p++)
        {
            var phase = (Engine.FramePhase)p;
            // A world the loop only stepped has no drawing to show.
            if (phase == Engine.FramePhase.Drawing && t.Draws == 0) continue;
            Console.WriteLine(FormattableString.Invariant(
                $"    phase {Engine.FrameTimings.NameOf(phase),-40} mean {t.MeanMs(phase),8:0.000}  worst {t.WorstMs(phase),8:0.000} ms/frame  {t.BytesPerFrame(phase),8:0.0} bytes/frame"));
        }
    }

    /// <summary>The physics steps' own phases, Jitter's parts of its step and the pairs a step held.</summary>
    public void PhysicsPhases(Engine.PhysicsTimings t)
    {
        for (int p = 0; p < Engine.PhysicsTimings.PhaseCount; p++)
        {
            var phase = (Engine.PhysicsPhase)p;
            Console.WriteLine(FormattableString.Invariant($"    physics {Engine.PhysicsTimings.NameOf(phase),-38} mean {t.MeanMs(phase),8:0.000} ms/step"));
        }
        var (narrow, broad, solve) = t.MeanJitterMs;
        var (pairs, contacts, triggerPairs) = t.MeanCounts;
        Console.WriteLine(FormattableString.Invariant(
            $"    physics jitter's narrow / broad / solve         {narrow:0.000} / {broad:0.000} / {solve:0.000} ms/step"));
        Console.WriteLine(FormattableString.Invariant(
            $"    physics a step's pairs                         {pairs:0} broad-phase, {contacts:0} touching, {triggerPairs:0} trigger overlaps"));
    }

    /// <summary>Every pool's size at the end and how many of its objects are lent out.</summary>
    public void Pools(PoolManager? pools, string what = "pool")
    {
        if (pools == null) return;
        foreach (var (name, list) in pools.pool.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            int lent = list.Count(r => !r.isFree);
            Console.WriteLine(FormattableString.Invariant($"    {what} {name,-43} {list.Count,6} objects, {lent} lent out"));
        }
    }

    /// <summary>The process's peak resident memory so far (what the system counts, natives included) and the managed heap now.</summary>
    public void Memory()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Figure("process peak memory (resident)", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
        Figure("managed heap now", GC.GetTotalMemory(false) / (1024.0 * 1024.0), "MB");
    }
}

/// <summary>Helpers for timing a loop and counting its managed allocations.</summary>
public static class Measure
{
    /// <summary>Seconds of warm-up before any timed loop: the runtime swaps in optimised code only after
    /// a method has been busy for a while, so a count of warm-up calls can leave the loop on slow code.</summary>
    public const double DefaultWarmupSeconds = 1.0;

    /// <summary>Warms <paramref name="body"/> up for <paramref name="warmupSeconds"/>, then times
    /// <paramref name="iterations"/> calls one by one.</summary>
    /// <summary>Where the 99th percentile stands in <paramref name="count"/> sorted figures.</summary>
    public static int P99Index(int count) => Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1);

    public static Sample Run(int iterations, Action body, double warmupSeconds = DefaultWarmupSeconds)
    {
        WarmUp(body, 0, warmupSeconds);
        return Time(iterations, body);
    }

    /// <summary>Times <paramref name="iterations"/> calls with no warm-up (the caller has warmed up);
    /// <paramref name="after"/>, when given, runs after each call outside the timing (a census), and its
    /// bytes count. No collection is forced first: the loop pays for the garbage its warm-up left, as a
    /// player's frames do.</summary>
    public static Sample Time(int iterations, Action body, Action? after = null)
    {
        iterations = Math.Max(1, iterations);
        var ticks = new long[iterations];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            body();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            after?.Invoke();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
        double total = 0;
        foreach (var t in ticks) total += t;
        Array.Sort(ticks);
        double toMs = 1000.0 / Stopwatch.Frequency;
        return new Sample(iterations, total / iterations * toMs, ticks[(iterations - 1) / 2] * toMs,
            ticks[P99Index(iterations)] * toMs, ticks[^1] * toMs,
            (double)bytes / iterations, c0, c1, c2, (double)allBytes / iterations);
    }

    /// <summary>Runs <paramref name="body"/> <paramref name="iterations"/> times after a warm-up of at least
    /// <paramref name="warmup"/> calls and half a second (none when 0: the caller warmed up), and returns
    /// milliseconds and bytes per iteration.</summary>
    public static (double MsPerIteration, double BytesPerIteration) Loop(int warmup, int iterations, Action body)
    {
        if (warmup > 0) WarmUp(body, warmup, 0.5);
        var s = Time(iterations, body);
        return (s.MeanMs, s.BytesPerIteration);
    }

    private static void WarmUp(Action body, int calls, double seconds)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < calls || clock.Elapsed.TotalSeconds < seconds; i++) body();
    }
}
