using System.Numerics;
using Content.Mobs;
using Engine;

namespace Content.Levels;

/// <summary>The level's mob spawn points, facing down the screen toward where the hero comes in.</summary>
internal static class LevelMobs
{
    public static void Add(SceneObject root, LevelLayout layout)
    {
        if (layout.Mobs.Count == 0) return;
        var group = new SceneObject("Mobs");
        group.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var (at, mob) in layout.Mobs) SpawnPoint(group, layout, at, mob);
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
