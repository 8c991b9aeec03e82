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
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(rng.Next(-29, 30), 0, rng.Next(-29, 30));
        // The runtime only swaps in optimised code after its methods have been busy for a while; a count of
        // warm-up calls left most of the timed loop on first-tier code and doubled the figure.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; warm.ElapsedMilliseconds < 1000; i++) mesh.CalculatePath(points[i % 64], i % 2 == 0 ? to : from, path);
        var (ms, bytes) = Measure.Loop(50, 500, () => mesh.CalculatePath(from, to, path));
        report.Figure($"corner to corner ({path.Corners.Count} corners, {path.Status})", ms, "ms/path");
        report.Figure("  managed allocation", bytes, "bytes/path");
        float length = 0f;
        for (int i = 1; i < path.Corners.Count; i++) length += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        report.Figure("  length (straight line 79.2)", length, "m");
        // The search alone, so the rest of the path's figure is its straightening.
        var (sx, sz) = mesh.CellOf(from);
        var (ex, ez) = mesh.CellOf(to);
        var (searchMs, _) = Measure.Loop(50, 500, () => mesh.FindCells(sx + sz * mesh.Width, ex + ez * mesh.Width, out _));
        report.Figure($"  of which the search ({mesh.LastCells.Count} cells)", searchMs, "ms/path");

        int k = 0;
        var (randomMs, _) = Measure.Loop(50, 1000, () => { mesh.CalculatePath(points[k % 64], points[(k * 7 + 3) % 64], path); k++; });
        report.Figure("random pairs of points", randomMs, "ms/path");
    }
}
