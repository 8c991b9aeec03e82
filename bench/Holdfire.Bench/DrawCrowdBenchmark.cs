using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// Whole frames (step, draw, present) of outlined boxes in a real window, unthrottled. Needs a display:
/// run it under Xvfb, e.g. `Xvfb :7 &amp; DISPLAY=:7 dotnet run -c Release --project bench/Holdfire.Bench draw-crowd`.
/// </summary>
public sealed class DrawCrowdBenchmark : IBenchmark
{
    public string Name => "draw-crowd";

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
        foreach (int count in new[] { 0, 200, 1000 })
        {
            var world = new World { Graphics = platform.Graphics };
            world.Scenes.Register("crowd", w => Build(w, count));
            world.Scenes.LoadNow("crowd");
            var host = new GameHost(world, platform);
            for (int i = 0; i < 30; i++) host.RunFrame();
            const int frames = 200;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.RunFrame();
            report.Figure($"frame with {count} outlined boxes", watch.Elapsed.TotalMilliseconds / frames, "ms");
        }
        Log.Enabled = true;
        try { Directory.Delete(state, recursive: true); } catch (IOException) { }
    }

    private static void Build(World world, int count)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Rotation = MathUtil.FromEuler(55f, 0f, 0f);
        cam.Transform.Position = -cam.Transform.Forward * 30f;
        cam.AddComponent<Camera>(c => c.OrthographicSize = 12f);
        world.Spawn(cam);
        var material = new Material(Color.FromBytes(226, 96, 60));
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        for (int i = 0; i < count; i++)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3((i % side - side / 2f) * 0.6f, 0.2f, (i / side - side / 2f) * 0.6f);
            box.Transform.LocalScale = new Vector3(0.4f);
            box.AddComponent<MeshRenderer>(r => r.Material = material);
            world.Spawn(box);
        }
    }
}
