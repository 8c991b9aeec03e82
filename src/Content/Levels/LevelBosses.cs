using Content.Mobs;
using Content.Names;
using Engine;

namespace Content.Levels;

/// <summary>
/// Which levels end on a boss, and the boss's arrival in them: the last level of every campaign
/// location brings its chunk's boss once the level's own mobs (or practice dummies) are down.
/// </summary>
public static class LevelBosses
{
    /// <summary>The boss template a level name brings, or none.</summary>
    public static string? For(string levelName)
    {
        for (int location = 1; location <= LevelNames.CampaignLocations; location++)
            if (LevelNames.City(location, LevelNames.LevelsPerLocation - 1) == levelName)
                return BossNames.ForChunk(LevelLayouts.ChunkOf(location));
        return null;
    }

    /// <summary>The arrival: a spawn zone waiting on a trigger, the trigger, and the points a boss fits on.</summary>
    internal static BossArrival Add(SceneObject root, LevelLayout layout, string boss)
    {
        var o = new SceneObject("BossArrival");
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        var triggerObject = new SceneObject("BossCall");
        triggerObject.Transform.SetParent(o.Transform, worldPositionStays: false);
        var trigger = triggerObject.AddComponent<CheckTrigger>();
        var points = new List<Transform>();
        foreach (var cell in Points(layout))
        {
            var p = new SceneObject("BossPoint");
            p.Transform.SetParent(o.Transform, worldPositionStays: false);
            p.Transform.LocalPosition = layout.CellCentre(cell.Col, cell.Row);
            points.Add(p.Transform);
        }
        // Where the autoplay and a reader look for what wakes the zone: the middle of the candidates.
        if (points.Count > 0) triggerObject.Transform.LocalPosition = points[points.Count / 2].LocalPosition;
        var zone = o.AddComponent<MobsSpawnZone>(z =>
        {
            z.activationType = ActivationType.ByTrigger;
            z.activationTrigger = trigger;
            z.mobsCount = 1;
            // A beat between the last mob's fall and the boss, with the spawn flare where it comes.
            z.spawnStartDelay = 1f;
        });
        return o.AddComponent<BossArrival>(a =>
        {
            a.boss = MobContent.Template(boss);
            a.points.AddRange(points);
            a.zone = zone;
            a.trigger = trigger;
        });
    }

    /// <summary>Open cells with open cells all round (a boss is two cells wide), at least three rows or columns from the hero's spawn.</summary>
    public static List<Cell> Points(LevelLayout layout)
    {
        var cells = new List<Cell>();
        for (int r = 1; r < layout.Height - 1; r++)
            for (int c = 1; c < layout.Width - 1; c++)
            {
                bool open = true;
                for (int dr = -1; dr <= 1 && open; dr++)
                    for (int dc = -1; dc <= 1 && open; dc++)
                        open = LevelLayout.IsOpen(layout[c + dc, r + dr]);
                var s = layout.SpawnCell;
                if (open && Math.Max(Math.Abs(c - s.Col), Math.Abs(r - s.Row)) >= 3) cells.Add(new Cell(c, r));
            }
        return cells;
    }
}
