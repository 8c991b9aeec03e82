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

    private const int Frames = 300;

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
        foreach (float share in new[] { 0f, 0.25f, 0.5f, 1f })
        {
            var size = CrowdScene.Goal.Times(share);
            var world = new World { Graphics = platform.Graphics };
            world.Scenes.Register("crowd", w => CrowdScene.Build(w, size));
            world.Scenes.LoadNow("crowd");
            var host = new GameHost(world, platform);
            var sample = Measure.Run(Frames, () => host.RunFrame(), warmupSeconds: 2.0);
            report.Timing(share == 0f ? "empty level" : size.ToString(), sample);
            report.Figure("  draw calls", graphics.DrawCallsThisFrame, "calls/frame");
            world.Scenes.LoadNow("crowd");
        }
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }
}
