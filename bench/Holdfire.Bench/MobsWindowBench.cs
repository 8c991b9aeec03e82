using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// Whole frames (step, draw, present) of a fight with 50 mobs of every kind on screen around the hero
/// firing the rifle, in a real 540 x 960 window. First unthrottled (what a frame costs: mean, 99th
/// percentile and worst, after the same floor and hero without mobs for a baseline), then 30 seconds
/// at the game's own 60 frames a second as a player sees them: the time between frames (mean, 99th
/// percentile, worst), frames that missed a 60 fps deadline, draw calls a frame and each phase.
/// Needs a display: `Xvfb :7 -screen 0 720x1280x24 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench mobs-window`.
/// WINDOW_SECONDS=&lt;n&gt; shortens or lengthens the paced run.
/// </summary>
public sealed class MobsWindowBench : IBenchmark
{
    public string Name => "mobs-window";

    private const int Frames = 600;

    private static void MeasureFight(BenchReport report, RaylibPlatform platform, (string, int)[] crowd, string what, double pacedSeconds = 0)
    {
        var world = new World { Graphics = platform.Graphics };
        List<BaseBot>? mobs = null;
        PlayerController? hero = null;
        world.Scenes.Register("mob-fight", w => { var built = MobArena.Build(w, crowd, spread: 0.55f, cameraSize: 11f); mobs = built.Mobs; hero = built.Hero; });
        world.Scenes.LoadNow("mob-fight");
        var host = new GameHost(world, platform);
        host.RunFrame();
        foreach (var m in mobs!) m.currentHealth = 9000f;
        void Frame()
        {
            hero!.currentHealth = 9000f;
            host.RunFrame();
        }
        for (int i = 0; i < 120; i++) Frame();
        // MOBS_PROBE=ticks: allocation samples by type while timed.
        using var ticks = Environment.GetEnvironmentVariable("MOBS_PROBE") == "ticks" ? new AllocationTicks() : null;
        var sample = Measure.Time(Frames, Frame);
        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        var camera = Camera.Main;
        int seen = mobs.Count(m => camera != null && m.meshRenderers.Count > 0 && camera.IsVisible(m.meshRenderers[0].Bounds));
        report.Timing($"{mobs.Count} {what}, 540x960, unthrottled", sample);
        if (mobs.Count > 0) report.Figure("  mobs on screen at the end", seen, "mobs");
        if (pacedSeconds > 0) Paced(report, platform, host, hero!, mobs, pacedSeconds);
        world.Dispose();
    }

    // At 60 frames a second as the game runs: raylib waits out the rest of each frame in its present.
    private static void Paced(BenchReport report, RaylibPlatform platform, GameHost host, PlayerController hero, List<BaseBot> mobs, double seconds)
    {
        platform.TargetFps = 60;
        for (int i = 0; i < 60; i++) { hero.currentHealth = 9000f; host.RunFrame(); }
        var intervals = new List<double>(8192);
        long drawCalls = 0;
        int mostDrawCalls = 0, missed = 0;
        host.World.Timings.Reset();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int g0 = GC.CollectionCount(0);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            hero.currentHealth = 9000f;
            host.RunFrame();
            double now = clock.Elapsed.TotalMilliseconds;
            intervals.Add(now - last);
            last = now;
            int calls = platform.RaylibGraphics.DrawCallsThisFrame;
            drawCalls += calls;
            mostDrawCalls = Math.Max(mostDrawCalls, calls);
        }
        platform.TargetFps = 0;
        // A frame that took longer than one and a half 60 fps frames showed the previous picture twice.
        foreach (var t in intervals) if (t > 1000.0 / 60 * 1.5) missed++;
        var sorted = intervals.ToArray();
        Array.Sort(sorted);
        double mean = intervals.Average();
        report.Figure(FormattableString.Invariant($"{mobs.Count(m => !m.IsKilled)} mobs at 60 fps for {seconds:0} s: frames"), intervals.Count, "frames");
        report.Figure("  frames a second", intervals.Count / clock.Elapsed.TotalSeconds, "fps");
        report.Figure("  time between frames: mean", mean, "ms");
        report.Figure("  99th percentile", sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], "ms");
        report.Figure("  worst", sorted[^1], "ms");
        report.Figure("  frames later than 25 ms (a picture shown twice)", missed, "frames");
        report.Figure("  draw calls: mean", (double)drawCalls / intervals.Count, "calls/frame");
        report.Figure("  draw calls: most", mostDrawCalls, "calls/frame");
        report.Figure("  gen-0 collections", GC.CollectionCount(0) - g0, "collections");
        report.Phases(host.World);
    }

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no DISPLAY (start Xvfb and set DISPLAY)");
            return;
        }
        var state = Path.Combine(Path.GetTempPath(), "holdfire-bench-" + Environment.ProcessId);
        Log.Enabled = false;
        Rng.InitState(5);
        using var platform = new RaylibPlatform(state) { TargetFps = 0 };
        var half = new (string, int)[MobArena.Mixed.Length];
        for (int i = 0; i < half.Length; i++) half[i] = (MobArena.Mixed[i].Mob, Math.Max(1, MobArena.Mixed[i].Count / 2));
        // The same floor and hero without mobs first: what the crowd adds on top.
        MeasureFight(report, platform, Array.Empty<(string, int)>(), "the floor and the hero alone");
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("WINDOW_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var w) ? w : 30;
        MeasureFight(report, platform, half, "mobs", seconds);
        report.Memory();
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
