using System.Numerics;
using Content.Mobs;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Mobs;

/// <summary>A booted game with the mob content; helpers to find the level's mobs and to hold the hero's fire.</summary>
public abstract class MobFixture : LevelFixture
{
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

    /// <summary>Moves the hero to a point of the floor at once.</summary>
    protected void PlaceHero(Vector3 at)
    {
        var mover = Hero.characterController;
        if (mover != null) mover.Enabled = false;
        Hero.Transform.Position = new Vector3(at.X, Hero.Transform.Position.Y, at.Z);
        if (mover != null) mover.Enabled = true;
    }
}
