using System.Numerics;
using Engine;

namespace Holdfire.Bench;

/// <summary>One path across a 60 x 60 unit level with pillars and walls. Goal: under 0.2 ms a path.</summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 60));
        floor.AddComponent<NavMeshSurface>();
        world.Spawn(floor);
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Pillar");
            o.Transform.Position = new Vector3(rng.Next(-26, 27), 1, rng.Next(-26, 27));
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1 + rng.Next(3), 2, 1 + rng.Next(3)));
            world.Spawn(o);
        }
        // Three long walls with gaps at alternating ends, so the path has to snake.
        for (int w = 0; w < 3; w++)
        {
            var o = new SceneObject("Wall");
            o.Transform.Position = new Vector3(w % 2 == 0 ? -6 : 6, 1, -15 + w * 15);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(48, 2, 1));
            world.Spawn(o);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var mesh = Engine.Navigation.Bake()!;
        watch.Stop();
        report.Figure($"bake {mesh.Width} x {mesh.Depth} cells ({mesh.WalkableCount} walkable)", watch.Elapsed.TotalMilliseconds, "ms");

        var path = new NavMeshPath();
        var from = new Vector3(-28, 0, -28);
        var to = new Vector3(28, 0, 28);
        var (ms, bytes) = Measure.Loop(50, 500, () => mesh.CalculatePath(from, to, path));
        report.Figure($"corner to corner ({path.Corners.Count} corners, {path.Status})", ms, "ms/path");
        report.Figure("  managed allocation", bytes, "bytes/path");

        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(rng.Next(-29, 30), 0, rng.Next(-29, 30));
        int k = 0;
        var (randomMs, _) = Measure.Loop(50, 1000, () => { mesh.CalculatePath(points[k % 64], points[(k * 7 + 3) % 64], path); k++; });
        report.Figure("random pairs of points", randomMs, "ms/path");
    }
}
