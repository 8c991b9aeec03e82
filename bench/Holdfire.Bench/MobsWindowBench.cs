using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// Whole frames (step, draw, present) of a fight with 50 mobs of every kind on screen around the hero
/// firing the rifle, in a real 540 x 960 window, unthrottled: mean, 99th percentile and worst frame,
/// after the same floor and hero without mobs for a baseline.
/// Needs a display: `Xvfb :7 -screen 0 720x1280x24 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench mobs-window`.
/// </summary>
public sealed class MobsWindowBench : IBenchmark
{
    public string Name => "mobs-window";

    private const int Frames = 600;

    private static void MeasureFight(BenchReport report, RaylibPlatform platform, (string, int)[] crowd, string what)
    {
        var world = new World { Graphics = platform.Graphics };
        List<BaseBot>? mobs = null;
        PlayerController? hero = null;
        world.Scenes.Register("mob-fight", w => { var built = MobArena.Build(w, crowd, spread: 0.55f, cameraSize: 11f); mobs = built.Mobs; hero = built.Hero; });
        world.Scenes.LoadNow("mob-fight");
        var host = new GameHost(world, platform);
        host.RunFrame();
        foreach (var m in mobs!) m.currentHealth = 1e6f;
        void Frame()
        {
            hero!.currentHealth = 1e6f;
            host.RunFrame();
        }
        for (int i = 0; i < 120; i++) Frame();
        // MOBS_PROBE=ticks: allocation samples by type while timed.
        using var ticks = Environment.GetEnvironmentVariable("MOBS_PROBE") == "ticks" ? new AllocationTicks() : null;
        var sample = Measure.Time(Frames, Frame);
        if (ticks != null) foreach (var kv in ticks.Types) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
        var camera = Camera.Main;
        int seen = mobs.Count(m => camera != null && m.meshRenderers.Count > 0 && camera.IsVisible(m.meshRenderers[0].Bounds));
        report.Timing($"{mobs.Count} {what}, 540x960", sample);
        if (mobs.Count > 0) report.Figure("  mobs on screen at the end", seen, "mobs");
        world.Dispose();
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
        MeasureFight(report, platform, half, "mobs");
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
