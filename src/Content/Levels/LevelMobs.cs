using System.Numerics;
using Content.Mobs;
using Engine;

namespace Content.Levels;

/// <summary>The level's mob spawn points, facing down the screen toward where the hero comes in.</summary>
internal static class LevelMobs
{
    public static void Add(SceneObject root, LevelLayout layout)
    {
        AddGrid(root, layout);
        if (layout.Mobs.Count == 0) return;
        var group = new SceneObject("Mobs");
        group.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var (at, mob) in layout.Mobs) SpawnPoint(group, layout, at, mob);
    }

    /// <summary>
    /// The mobs' cell grid over the layout's whole rectangle; cells whose centre is not on floor, or is
    /// on a pillar, are never walkable.
    /// </summary>
    public static CellsGrid AddGrid(SceneObject root, LevelLayout layout)
    {
        float cell = layout.GridCell > 0f ? layout.GridCell : layout.CellSize;
        float width = layout.Width * layout.CellSize, depth = layout.Height * layout.CellSize;
        int sizeX = Math.Max(1, (int)MathF.Round(width / cell)), sizeY = Math.Max(1, (int)MathF.Round(depth / cell));
        // The layout's far-left corner in its own units: the grid's first cell sits there.
        var corner = layout.CellCentre(0, layout.Height - 1) - new Vector3(layout.CellSize / 2f, 0f, layout.CellSize / 2f);
        var o = new SceneObject("CellsGrid");
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = corner;
        return o.AddComponent<CellsGrid>(g =>
        {
            g.gridSizeX = sizeX;
            g.gridSizeY = sizeY;
            g.CellSize = cell;
            g.timedObstacleTimeout = layout.GridTimeout;
            for (int y = 0; y < sizeY; y++)
                for (int x = 0; x < sizeX; x++)
                {
                    var centre = corner + new Vector3(cell * (x + 0.5f), 0f, cell * (y + 0.5f));
                    int col = (int)MathF.Floor((centre.X - corner.X) / layout.CellSize);
                    int row = layout.Height - 1 - (int)MathF.Floor((centre.Z - corner.Z) / layout.CellSize);
                    char c = layout[col, row];
                    if (!LevelLayout.HasFloor(c) || c == LevelLayout.Pillar) g.blockedCells.Add(x + y * sizeX);
                }
        });
    }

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
