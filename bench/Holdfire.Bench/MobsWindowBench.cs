using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// The arena as played in a real 540 x 960 window (see <see cref="GameFight"/>), its crowd kept at 50 mobs
/// of every kind around the hero firing the rifle, with the level's interface, health bars and damage
/// numbers. First unthrottled (what a frame costs), then WINDOW_SECONDS (default 30) at the game's own
/// 60 frames a second as a player sees them: the time between frames, frames that missed a deadline,
/// draw calls, the process's processor time on all threads and its resident memory, beside the same
/// for an empty window of the same size measured first in the same run (the floor: what raylib and the
/// renderer cost with nothing to draw). The census fails the run when the fight stalls.
/// Needs a display: `Xvfb :7 -screen 0 720x1280x24 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench mobs-window`.
/// </summary>
public sealed class MobsWindowBench : IBenchmark
{
    public string Name => "mobs-window";

    private const int Frames = 600;
    // WINDOW_CROWD=150 keeps that many mobs alive instead.
    private static readonly int Crowd = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_CROWD"), out int n) && n > 0 ? n : 50;

    private readonly record struct Paced(int Frames, double Seconds, double MeanMs, double P99Ms, double WorstMs, int Late,
        double CpuPercent, double ResidentStartMb, double ResidentEndMb, double DrawCalls, int Gen0);

    private static Paced RunPaced(RaylibPlatform platform, double seconds, Action frame, Action? after)
    {
        platform.TargetFps = 60;
        for (int i = 0; i < 60; i++) { frame(); after?.Invoke(); }
        var intervals = new List<double>(8192);
        long drawCalls = 0;
        int g0 = GC.CollectionCount(0);
        var start = ProcessFigures.Now();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            intervals.Add(now - last);
            last = now;
            drawCalls += platform.RaylibGraphics.DrawCallsThisFrame;
            after?.Invoke();
        }
        var end = ProcessFigures.Now();
        platform.TargetFps = 0;
        var sorted = intervals.ToArray();
        Array.Sort(sorted);
        // A frame that took longer than one and a half 60 fps frames showed the previous picture twice.
        int late = sorted.Count(t => t > 1000.0 / 60 * 1.5);
        return new Paced(sorted.Length, clock.Elapsed.TotalSeconds, intervals.Average(),
            sorted[Measure.P99Index(sorted.Length)], sorted[^1], late,
            end.CpuPercentSince(start), start.ResidentMb, end.ResidentMb, (double)drawCalls / sorted.Length, GC.CollectionCount(0) - g0);
    }

    private static void Print(BenchReport report, string what, in Paced fight, in Paced floor)
    {
        Console.WriteLine(FormattableString.Invariant($"  {what} at 60 fps, {fight.Seconds:0} s ({fight.Frames} frames); the empty window's floor beside it"));
        void Row(string name, double a, double b, string unit) =>
            Console.WriteLine(FormattableString.Invariant($"    {name,-44} {a,10:0.00}  floor {b,10:0.00} {unit}"));
        Row("frames a second", fight.Frames / fight.Seconds, floor.Frames / floor.Seconds, "fps");
        Row("frame period: mean", fight.MeanMs, floor.MeanMs, "ms");
        Row("frame period: 99th percentile", fight.P99Ms, floor.P99Ms, "ms");
        Row("frame period: worst", fight.WorstMs, floor.WorstMs, "ms");
        Row("frames later than 25 ms (a picture shown twice)", fight.Late, floor.Late, "frames");
        Row("processor, all threads", fight.CpuPercent, floor.CpuPercent, "% of a core");
        Row("resident memory at the end", fight.ResidentEndMb, floor.ResidentEndMb, "MB");
        Row("resident memory change over the run", fight.ResidentEndMb - fight.ResidentStartMb, floor.ResidentEndMb - floor.ResidentStartMb, "MB");
        Row("draw calls", fight.DrawCalls, floor.DrawCalls, "calls/frame");
        Row("gen-0 collections", fight.Gen0, floor.Gen0, "collections");
    }

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Nothing is claimed without a window: the run of every benchmark goes on.
            Console.WriteLine("  skipped: no DISPLAY (start Xvfb and set DISPLAY)");
            return;
        }
        var state = Path.Combine(Path.GetTempPath(), "holdfire-bench-" + Environment.ProcessId);
        Log.Enabled = false;
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("WINDOW_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var w) ? w : 30;
        // WINDOW_SIZE=1080x1920 opens the window at that size (the display must hold it).
        if (Environment.GetEnvironmentVariable("WINDOW_SIZE")?.Split('x') is [var ws, var hs] && int.TryParse(ws, out int ww) && int.TryParse(hs, out int wh))
        {
            Directory.CreateDirectory(state);
            new WindowGeometry(0, 0, ww, wh, false).Save(Path.Combine(state, WindowGeometry.FileName));
        }
        using (var platform = new RaylibPlatform(state) { TargetFps = 0 })
        {
            // The floor: the same window with an empty world, polled, cleared and shown.
            var empty = new World(5) { Graphics = platform.Graphics };
            var emptyHost = new GameHost(empty, platform) { SkipUnchangedFrames = false };
            platform.RaylibGraphics.KeepFrame = false;
            var emptyFrames = Measure.Run(Frames, () => emptyHost.RunFrame());
            var floor = RunPaced(platform, seconds, () => emptyHost.RunFrame(), null);
            empty.Dispose();

            using var world = new World(5) { Graphics = platform.Graphics };
            var host = new GameHost(world, platform);
            using var fight = GameFight.Enter(world, () => host.RunFrame(), Crowd);
            if (fight == null)
            {
                report.Require(false, "the arena could not be entered");
                return;
            }
            var census = new FightCensus(fight.Game);
            for (int i = 0; i < 600; i++) { fight.Frame(); census.Count(); }
            census.Restart();
            // MOBS_PROBE=ticks: allocation samples by type while timed.
            using (var ticks = Environment.GetEnvironmentVariable("MOBS_PROBE") == "ticks" ? new AllocationTicks() : null)
            {
                var sample = Measure.Time(Frames, fight.Frame, census.Count);
                if (ticks != null) foreach (var kv in ticks.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  alloc tick {kv.Key}: {kv.Value}");
                report.Timing("the empty window, unthrottled (the floor)", emptyFrames);
                report.Timing($"{Crowd} mobs in the arena, {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, unthrottled", sample);
            }
            census.Report(report, Crowd);

            census.Restart();
            world.Timings.Reset();
            long allBytes = GC.GetTotalAllocatedBytes(precise: true), ownBytes = GC.GetAllocatedBytesForCurrentThread();
            var paced = RunPaced(platform, seconds, fight.Frame, census.Count);
            allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytes;
            ownBytes = GC.GetAllocatedBytesForCurrentThread() - ownBytes;
            Print(report, $"{Crowd} mobs in the arena at {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}", paced, floor);
            Console.WriteLine($"  frames over the fight: {host.FramesPresented} presented ({host.FramesInPart} of them drawn only in part), {host.FramesKept} kept; whole by cause: "
                + string.Join(", ", Enum.GetValues<FrameRecorder.WholeReason>().Select(r => $"{r} {host.WholeFrames[(int)r]}")));
            report.Figure("  managed allocation, all threads", (double)allBytes / paced.Frames, "bytes/frame");
            report.Figure("  managed allocation, the game's thread", (double)ownBytes / paced.Frames, "bytes/frame");
            report.Phases(world);
            var (atlases, rims, atlasBytes) = platform.RaylibGraphics.TextAtlasesHeld;
            report.Figure($"  text atlases held at the end: {atlases} sizes, {rims} rims", atlasBytes / (1024.0 * 1024.0), "MB");
            census.Report(report, Crowd);
            report.Memory();
        }
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
