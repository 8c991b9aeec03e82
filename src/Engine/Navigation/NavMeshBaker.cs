/*
 * Turns the enabled, non-trigger colliders of the physics world into a grid of walkable cells over
 * X and Z. One pass sorts them into floors and obstacles, and the joint box of the floors sizes
 * the grid. Floors then mark cells at their top height, and obstacles clear the cells where an
 * agent-sized cylinder would touch them. That order matters, because the obstacle pass skips
 * unwalkable cells and probes from the height the floor pass stored.
 */
using System.Numerics;

namespace Engine;

/// <summary>Bakes a <see cref="NavMesh"/> from the floors and obstacles of the physics world (see <see cref="NavMeshSurface"/>).</summary>
public static class NavMeshBaker
{
    /// <summary>The mesh, or null (with a logged warning) when the scene has no floor.</summary>
    public static NavMesh? Bake(PhysicsWorld physics, NavMeshBuildSettings settings)
    {
        var colliders = physics.RegisteredColliders;
        var floors = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            // The continue keeps a floor out of the obstacle list even if it also carries a
            // NavMeshObstacle; otherwise it could block itself.
            if (c.GetComponent<NavMeshSurface>() is { IsActiveAndEnabled: true }) { floors.Add(c); continue; }
            bool marked = c.GetComponent<NavMeshObstacle>() is { IsActiveAndEnabled: true };
            // Things that move by themselves (mobs, the hero, crates) are not part of the level's layout.
            bool staticSolid = c.BoundRigidbody == null && !c.IsMover;
            if (marked || (staticSolid && (settings.ObstacleLayers & (1 << (c.SceneObject.Layer & 31))) != 0)) obstacles.Add(c);
        }
        if (floors.Count == 0)
        {
            Log.Warning("Navigation bake found no floor. Add a NavMeshSurface to the floor objects of the scene.");
            return null;
        }

        // Starts inside out, so the first floor replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in floors)
        {
            var b = f.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        float cell = MathF.Max(0.05f, settings.CellSize);
        // Rounds up so that a partial last cell still covers the edge: 10.2 units at 0.5 a cell
        // give 21 cells.
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        var mesh = new NavMesh(new Vector3(min.X, max.Y, min.Z), width, depth, cell);

        foreach (var f in floors)
        {
            var b = f.Bounds;
            var (x0, z0) = mesh.CellOf(b.Min);
            var (x1, z1) = mesh.CellOf(b.Max);
            for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
                for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
                {
                    var centre = mesh.CellCenter(x, z);
                    // The cell range includes border cells that the box only partly covers; a cell
                    // counts only when its centre lies over the floor.
                    if (centre.X < b.Min.X || centre.X > b.Max.X || centre.Z < b.Min.Z || centre.Z > b.Max.Z) continue;
                    // Overlapping floors: the highest top wins.
                    if (mesh.IsWalkableCell(x, z) && mesh.CellCenter(x, z).Y >= b.Max.Y) continue;
                    mesh.SetCell(x, z, true, b.Max.Y);
                }
        }

        float radius = MathF.Max(0.01f, settings.AgentRadius);
        float band = MathF.Max(0.05f, settings.AgentHeight - settings.StepHeight);
        foreach (var o in obstacles)
        {
            var b = o.Bounds;
            // Widened by the radius because an agent centred outside the box can still touch it.
            var (x0, z0) = mesh.CellOf(b.Min - new Vector3(radius));
            var (x1, z1) = mesh.CellOf(b.Max + new Vector3(radius));
            for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
                for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
                {
                    if (!mesh.IsWalkableCell(x, z)) continue;
                    var c = mesh.CellCenter(x, z);
                    // With the default sizes the band is 1.7, so the probe's centre sits 1.15
                    // above the floor and it spans 0.3 to 2.0, passing over anything lower than a
                    // step.
                    var probe = new Vector3(c.X, c.Y + settings.StepHeight + band / 2f, c.Z);
                    if (PhysicsWorld.OverlapsCylinder(o, probe, radius, band / 2f)) mesh.SetCell(x, z, false, c.Y);
                }
        }
        return mesh;
    }
}
