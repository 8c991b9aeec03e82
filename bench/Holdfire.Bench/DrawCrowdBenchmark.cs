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

    private static void SaveShot(RaylibPlatform platform, string path)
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
            // The frame is drawn straight into the window: read it before it is shown and swapped out.
            if (i == 119)
            {
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, path);
                Raylib_cs.Raylib.UnloadImage(image);
            }
            platform.Present();
        }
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
            SaveShot(platform, shot);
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
            var phases = new PhasedFrames(world, platform, Frames);
            Measure.Run(1, phases.Frame, warmupSeconds: 2.0);
            phases.Restart();
            var sample = Measure.Time(Frames, phases.Frame);
            report.Timing(share == 0f ? "empty level" : size.ToString(), sample);
            phases.Report(report);
            report.Figure("  draw calls", graphics.DrawCallsThisFrame, "calls/frame");
            report.Figure("  shape vertices", graphics.ShapeVerticesThisFrame, "/frame");
            report.Figure("  shape triangles", graphics.ShapeTrianglesThisFrame, "/frame");
            world.Scenes.LoadNow("crowd");
        }
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
