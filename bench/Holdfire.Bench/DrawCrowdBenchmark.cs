using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// Whole frames (input, step, draw, present) of a busy level in a real window, unthrottled, at a quarter,
/// half and all of the goal's crowd (see <see cref="CrowdScene"/>), so the cost of each item shows. Goal:
/// the full crowd at p99 within 16.7 ms under the software renderer. Needs a display: run it under Xvfb,
/// e.g. `Xvfb :7 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench draw-crowd`.
/// </summary>
public sealed class DrawCrowdBenchmark : IBenchmark
{
    public string Name => "draw-crowd";

    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("CROWD_FRAMES"), out int n) ? n : 300;

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    // This thread's processor time, which other programs on a busy machine do not inflate: the software
    // renderer places vertices on the calling thread, so this is the draw phase's own cost.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec value);
    private struct TimeSpec { public long Seconds, Nanoseconds; }
    private static double ThreadMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(3, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static double Median(double[] values)
    {
        var sorted = values[..Frames];
        Array.Sort(sorted);
        return sorted[Frames / 2];
    }

    private static void SaveShot(RaylibPlatform platform, RaylibGraphics graphics, string path)
    {
        var world = new World { Graphics = platform.Graphics };
        world.Scenes.Register("crowd", w => CrowdScene.Build(w, CrowdScene.Goal));
        world.Scenes.LoadNow("crowd");
        for (int i = 0; i < 120; i++)
        {
            world.MakeCurrent();
            platform.PollInput(world.Input);
            world.Step(1f / 60f);
            world.Draw();
            platform.Present();
        }
        var image = Raylib_cs.Raylib.LoadImageFromTexture(graphics.Target.Texture);
        // Render textures are stored bottom up.
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        Console.WriteLine($"  saved {path}");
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
        using var platform = new RaylibPlatform(state) { TargetFps = 0 };
        var graphics = (RaylibGraphics)platform.Graphics;
        // CROWD_SHOT=file.png: no timing; the goal's crowd after two seconds of fixed 1/60 s steps, saved
        // as a picture, the same at every run, for comparing the look before and after a change.
        if (Environment.GetEnvironmentVariable("CROWD_SHOT") is { Length: > 0 } shot)
        {
            SaveShot(platform, graphics, shot);
            Log.Enabled = true;
            try { Directory.Delete(state, recursive: true); } catch (IOException) { }
            return;
        }
        var sizes = new List<CrowdSize>();
        // CROWD_ONLY=1: the goal's crowd alone (for profiling or a look); CROWD_PARTS=1 adds each kind of
        // item on its own; CROWD_FRAMES sets the frames timed at each size.
        if (Environment.GetEnvironmentVariable("CROWD_ONLY") == "1") sizes.Add(CrowdScene.Goal);
        else foreach (float share in new[] { 0f, 0.25f, 0.5f, 1f }) sizes.Add(CrowdScene.Goal.Times(share));
        if (Environment.GetEnvironmentVariable("CROWD_PARTS") == "1")
        {
            sizes.Add(CrowdScene.Goal with { Bullets = 0, Bars = 0, Numbers = 0 });
            sizes.Add(CrowdScene.Goal with { Figures = 0, Bars = 0, Numbers = 0 });
            sizes.Add(CrowdScene.Goal with { Figures = 0, Bullets = 0, Numbers = 0 });
            sizes.Add(CrowdScene.Goal with { Figures = 0, Bullets = 0, Bars = 0 });
        }
        foreach (var size in sizes)
        {
            float share = size.Figures + size.Bullets + size.Bars + size.Numbers;
            var world = new World { Graphics = platform.Graphics };
            world.Scenes.Register("crowd", w => CrowdScene.Build(w, size));
            world.Scenes.LoadNow("crowd");
            var host = new GameHost(world, platform);
            // The host's frame, phase by phase, so the figures say whether the game, the submission of
            // draws or the renderer (which finishes its work when the frame is shown) takes the time.
            var step = new double[Frames + 1];
            var draw = new double[Frames + 1];
            var present = new double[Frames + 1];
            var drawCpu = new double[Frames + 1];
            int frame = 0;
            void Frame()
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                world.MakeCurrent();
                platform.PollInput(world.Input);
                world.Step(platform.NextFrameSeconds());
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                double c1 = ThreadMs();
                world.Draw();
                double c2 = ThreadMs();
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                platform.Present();
                long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                int i = Math.Min(frame++, Frames);
                step[i] = Ms(t1 - t0);
                draw[i] = Ms(t2 - t1);
                present[i] = Ms(t3 - t2);
                drawCpu[i] = c2 - c1;
            }
            Measure.Run(1, Frame, warmupSeconds: 2.0);
            frame = 0;
            var sample = Measure.Time(Frames, Frame);
            report.Timing(share == 0f ? "empty level" : size.ToString(), sample);
            report.Figure("  of which step (median)", Median(step), "ms");
            report.Figure("  of which draw calls (median)", Median(draw), "ms");
            report.Figure("    the same in this thread's processor time", Median(drawCpu), "ms");
            report.Figure("  of which present (median)", Median(present), "ms");
            report.Figure("  draw calls", graphics.DrawCallsThisFrame, "calls/frame");
            report.Figure("  shape vertices", graphics.ShapeVerticesThisFrame, "/frame");
            report.Figure("  shape triangles", graphics.ShapeTrianglesThisFrame, "/frame");
            world.Scenes.LoadNow("crowd");
        }
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
