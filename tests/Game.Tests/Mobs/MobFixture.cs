using System.Numerics;
using Content.Mobs;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Mobs;

/// <summary>A booted game with the mob content; helpers to find the level's mobs and to hold the hero's fire.</summary>
public abstract class MobFixture : LevelFixture
{
    /// <summary>An open room with the hero at the bottom middle (column 4, row 7).</summary>
    protected const string OpenRoom = """
        ---
        #########
        #.......#
        #.......#
        #.......#
        #.......#
        #.......#
        #.......#
        #...S...#
        #########
        """;

    protected MobFixture() => MobContent.Register(Host.World);

    protected List<BaseBot> Mobs() =>
        Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BaseBot>(includeInactive: true)).Where(b => !b.IsDestroyed).ToList();

    protected T Mob<T>() where T : BaseBot => Assert.Single(Mobs().OfType<T>());

    /// <summary>Takes the hero's weapon away, so that mobs live as long as a test needs.</summary>
    protected void Disarm()
    {
        var weapon = Hero.currentWeapon;
        if (weapon != null) SceneObject.Destroy(weapon.SceneObject);
        Hero.currentWeapon = null;
    }

    /// <summary>A mob of the named template, made at a floor point as a spawn point makes it.</summary>
    protected T SpawnMob<T>(string template, Vector3 at, float yaw = 180f) where T : BaseBot
    {
        var prefab = MobContent.Template(template) ?? throw new InvalidOperationException("no mob " + template);
        var mob = SceneObject.Instantiate(prefab, at + new Vector3(0f, 1f, 0f), MathUtil.FromEuler(0f, yaw, 0f));
        return mob.GetComponent<T>()!;
    }

    /// <summary>The world point of a layout cell of the current level (column and row from the top, 0-based).</summary>
    protected static Vector3 CellPoint(string layout, int col, int row)
    {
        var l = Content.Levels.LevelLayout.Parse("t", layout);
        var local = l.CellCentre(col, row);
        return new Vector3(local.X, 0f, local.Z * WorldController.scale);
    }
}
