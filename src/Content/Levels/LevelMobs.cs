/*
 * Turns a parsed level layout into scene objects: a walkability grid for the mobs, spawn points
 * for placed mobs, random groups and spawn zones. Add runs the whole build under one root, and the
 * grid is made even when the layout holds no mobs. GridShape supplies the grid's size and corner
 * both to AddGrid and to GridCells, so cell ids and the grid component agree. Positions come from
 * the layout's CellCentre and are set as local ones, which is why the parents in between stay
 * unmoved.
 */
using System.Numerics;
using Content.Mobs;
using Engine;

namespace Content.Levels;

/// <summary>The level's mob spawn points, facing down the screen toward where the hero comes in.</summary>
internal static class LevelMobs
{
    /// <summary>The grid, the placed mobs, groups and zones; returns the zones in the layout's order.</summary>
    public static List<MobsSpawnZone> Add(SceneObject root, LevelLayout layout)
    {
        AddGrid(root, layout);
        var zones = new List<MobsSpawnZone>();
        // The grid is already in place here; only the "Mobs" holder is left out, and the caller
        // gets an empty list, not null.
        if (layout.Mobs.Count == 0 && layout.Groups.Count == 0 && layout.Zones.Count == 0) return zones;
        var mobs = new SceneObject("Mobs");
        mobs.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var (at, mob) in layout.Mobs) SpawnPoint(mobs, layout, at, mob);
        foreach (var group in layout.Groups) AddGroup(mobs, layout, group);
        foreach (var zone in layout.Zones) zones.Add(AddZone(mobs, layout, zone));
        return zones;
    }

    /// <summary>
    /// Each alternative becomes a child holding its own spawn points, and BotRandomSpawn receives
    /// them all as the candidates of one group.
    /// </summary>
    private static void AddGroup(SceneObject parent, LevelLayout layout, MobGroup group)
    {
        var o = new SceneObject("RandomGroup");
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var alternatives = new List<SceneObject>();
        foreach (var alternative in group.Alternatives)
        {
            var a = new SceneObject("Alternative " + (alternatives.Count + 1));
            a.Transform.SetParent(o.Transform, worldPositionStays: false);
            foreach (var (at, mob) in alternative) SpawnPoint(a, layout, at, mob);
            // Off until chosen: its spawn points act when it is switched on.
            a.SetActive(false);
            alternatives.Add(a);
        }
        o.AddComponent<BotRandomSpawn>(r => r.spawnGroup = alternatives.ToArray());
    }

    /// <summary>
    /// Zone points are bare transforms with no mob of their own; what appears there comes from the
    /// zone's weighted mob list.
    /// </summary>
    private static MobsSpawnZone AddZone(SceneObject parent, LevelLayout layout, SpawnZone zone)
    {
        var o = new SceneObject("SpawnZone " + zone.Number);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var points = new List<Transform?>();
        foreach (var at in zone.Points)
        {
            var p = new SceneObject("SpawnPoint");
            p.Transform.SetParent(o.Transform, worldPositionStays: false);
            p.Transform.LocalPosition = layout.CellCentre(at.Col, at.Row);
            points.Add(p.Transform);
        }
        // Stays null for a zone without a trigger area, and is handed on as null next to the
        // activation type.
        CheckTrigger? trigger = null;
        if (zone.Trigger is { } t)
        {
            var a = layout.CellCentre(t.From.Col, t.From.Row);
            var b = layout.CellCentre(t.To.Col, t.To.Row);
            // Both end cells count, hence the + 1: columns 1 to 9 in row 3 give 9 cells by 1. From
            // must hold the smaller column and row, or the size shrinks below the real span.
            var size = new Vector3((t.To.Col - t.From.Col + 1) * layout.CellSize, 2f, (t.To.Row - t.From.Row + 1) * layout.CellSize);
            var area = new SceneObject("ActivationTrigger");
            area.Transform.SetParent(o.Transform, worldPositionStays: false);
            // The midpoint of the two end cells' centres is the middle of the area; at height 1
            // the 2-high box reaches from 0 to 2.
            area.Transform.LocalPosition = new Vector3((a.X + b.X) * 0.5f, 1f, (a.Z + b.Z) * 0.5f);
            area.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
            trigger = area.AddComponent<CheckTrigger>();
        }
        return o.AddComponent<MobsSpawnZone>(z =>
        {
            z.activationType = zone.Activation;
            z.activationTrigger = trigger;
            z.mobsCount = zone.Count;
            z.spawnStartDelay = zone.Delay;
            z.minSpawnTimeout = zone.MinEvery;
            z.maxSpawnTimeout = zone.MaxEvery;
            z.spawnRadiusFromPlayer = zone.Near;
            z.reusableSpawnPoints = zone.Reuse;
            z.showMobsSpawnParticles = !zone.Quiet;
            z.mobsSpawnPoints.AddRange(points);
            foreach (var (mob, chance) in zone.Mobs)
                z.mobsSpawnSettings.Add(new MobSpawnSettingsZone { mobTemplate = MobContent.Template(mob), mobSpawnChance = chance });
        });
    }

    /// <summary>
    /// The mobs' cell grid over the layout's whole rectangle; cells whose centre is not on open floor
    /// (a wall, nothing, a pillar or a crate) are never walkable.
    /// </summary>
    public static CellsGrid AddGrid(SceneObject root, LevelLayout layout)
    {
        var (sizeX, sizeY, cell, corner) = GridShape(layout);
        var o = new SceneObject("CellsGrid");
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = corner;
        return o.AddComponent<CellsGrid>(g =>
        {
            g.gridSizeX = sizeX;
            g.gridSizeY = sizeY;
            g.CellSize = cell;
            g.timedObstacleTimeout = layout.GridTimeout;
            // Ids are computed from the same layout as the sizes above, so they index this grid.
            g.blockedCells.AddRange(GridCells(layout, c => !LevelLayout.IsOpen(layout[c.Col, c.Row])));
        });
    }

    /// <summary>Ids of the mobs' grid cells whose centre lies in a layout cell that passes <paramref name="take"/>.</summary>
    public static List<int> GridCells(LevelLayout layout, Func<Cell, bool> take)
    {
        var (sizeX, sizeY, cell, corner) = GridShape(layout);
        var ids = new List<int>();
        for (int y = 0; y < sizeY; y++)
            for (int x = 0; x < sizeX; x++)
            {
                var centre = corner + new Vector3(cell * (x + 0.5f), 0f, cell * (y + 0.5f));
                // Grid cells may be finer than layout cells: with sizes 0.5 and 1, x = 3 has its
                // centre at 1.75 and falls in column 1.
                int col = (int)MathF.Floor((centre.X - corner.X) / layout.CellSize);
                // Rows count down as Z grows, so the index is flipped: in a layout 10 high, the
                // lowest Z gives row 9 and the highest row 0.
                int row = layout.Height - 1 - (int)MathF.Floor((centre.Z - corner.Z) / layout.CellSize);
                // Ids run along X first: with sizeX 18, x = 3 and y = 2 give 39.
                if (take(new Cell(col, row))) ids.Add(x + y * sizeX);
            }
        return ids;
    }

    private static (int SizeX, int SizeY, float Cell, Vector3 Corner) GridShape(LevelLayout layout)
    {
        // A GridCell of zero or less means one grid cell per layout cell.
        float cell = layout.GridCell > 0f ? layout.GridCell : layout.CellSize;
        float width = layout.Width * layout.CellSize, depth = layout.Height * layout.CellSize;
        // Rounding absorbs float error in the division, and the floor of 1 keeps a grid even when
        // a cell is far larger than the layout.
        int sizeX = Math.Max(1, (int)MathF.Round(width / cell)), sizeY = Math.Max(1, (int)MathF.Round(depth / cell));
        // The layout's far-left corner in its own units: the grid's first cell sits there.
        var corner = layout.CellCentre(0, layout.Height - 1) - new Vector3(layout.CellSize / 2f, 0f, layout.CellSize / 2f);
        return (sizeX, sizeY, cell, corner);
    }

    /// <summary>
    /// Serves both directly placed mobs and those in group alternatives; the parent decides whether
    /// the point starts switched on.
    /// </summary>
    public static SceneObject SpawnPoint(SceneObject parent, LevelLayout layout, Cell at, string mob)
    {
        var point = new SceneObject("BotSpawnPoint " + mob);
        point.Transform.SetParent(parent.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = layout.CellCentre(at.Col, at.Row);
        point.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        point.AddComponent<BotSpawnPoint>(p => p.bot = MobContent.Template(mob));
        return point;
    }
}
