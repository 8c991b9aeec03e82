/*
 * Checks how bullets, bombs and hit effects fly, hit, burst and return to their pools, in the
 * small level that WeaponsFixture builds. Tests typically step the host once, launch a pooled
 * projectile along +Z, step time, then read the targets' recorded hits and the pool's records.
 * Where just the reaction to a contact matters, OnTriggerEnter is called directly and any target
 * stands off the flight path, so the simulation adds no contact of its own.
 */
using System.Numerics;
using Content.Player;
using Engine;

namespace Game.Tests.Weapons;

public class ProjectileTests : WeaponsFixture
{
    /// <summary>
    /// Hands back a round already in flight, with damage and range set before Launch. With hits
    /// left at 1, the first target it hurts ends the round.
    /// </summary>
    private ShotGunBullet TakeRifleBullet(float distance, int hits = 1)
    {
        var bullet = Pool.TakeFromPool<ShotGunBullet>(LevelPoolContent.RifleBullet, null)!;
        bullet.damage = 10f;
        bullet.distanceToTarget = distance;
        bullet.Launch(LevelPoolContent.RifleBullet, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 50f), 130f, hits, null);
        return bullet;
    }

    private SceneObject? LiveEffect(string pool) => Pool.GetListRecords(pool).FirstOrDefault(r => !r.isFree)?.go;

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void ShotGunBullet_BurstsAfterItsDistance_MeasuredWithTheSpeedFactor(bool useSpeedCurve, float factor)
    {
        Host.Step();
        var bullet = TakeRifleBullet(5f);
        bullet.bulletSpeed = 10f;
        bullet.useSpeedCurve = useSpeedCurve;
        bullet.speedCurve = AnimationCurve.Constant(0f, 1f, factor);
        bullet.Launch(LevelPoolContent.RifleBullet, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 50f), 0f, 1, null);

        // With factor 1 the flight lasts 5 / 10 = 0.5 s, with factor 0.5 it lasts 1 s. Checking
        // 0.05 s early finds the round near 4.5 or 4.75 units, still in flight.
        float seconds = 5f / (10f * factor);
        Host.StepSeconds(seconds - 0.05f);
        Assert.True(bullet.inUse);
        Assert.InRange(bullet.Transform.Position.Z, 4.3f, 5f);

        Host.StepSeconds(0.1f);
        Assert.False(bullet.inUse);
        Assert.False(bullet.SceneObject.ActiveSelf);
        var burst = LiveEffect(LevelPoolContent.BulletHit);
        Assert.NotNull(burst);
        Assert.InRange(burst!.Transform.Position.Z, 4.8f, 5.4f);
    }

    [Fact]
    public void ShotGunBullet_HurtsThreeDifferentTargets_AndFreesItselfAtTheThird()
    {
        // Four targets stand in line for a round allowed three hits. The fourth shows that it
        // stops by count, as its range of 15 would have carried it past 8.
        var targets = new[] { 2f, 4f, 6f, 8f }.Select(z => AddTarget(new Vector3(0f, 1f, z), 0.4f)).ToArray();
        Host.Step();
        var bullet = TakeRifleBullet(15f, hits: 3);

        Host.StepSeconds(1f);

        Assert.Equal(new[] { 1, 1, 1, 0 }, targets.Select(t => t.Hits.Count).ToArray());
        Assert.All(targets.Take(3), t => Assert.Equal(10f, t.Hits[0].Damage));
        Assert.False(bullet.inUse);
        Assert.True(Pool.GetListRecords(LevelPoolContent.RifleBullet).All(r => r.isFree));
    }

    [Fact]
    public void ShotGunBullet_HurtsATargetOnce_AndPassesThroughOtherBulletsAndWorld()
    {
        var target = AddTarget(new Vector3(5f, 0f, 5f));
        Host.Step();
        // Two hits are allowed so that a repeated contact would show: counted twice, it would add
        // a second record and use the round up.
        var bullet = TakeRifleBullet(15f, hits: 2);
        var targetCollider = target.GetComponent<Collider>()!;
        var otherBullet = Pool.TakeFromPool<ShotGunBullet>(LevelPoolContent.RifleBullet, null)!;

        bullet.OnTriggerEnter(targetCollider);
        bullet.OnTriggerEnter(targetCollider);
        bullet.OnTriggerEnter(otherBullet.GetComponent<Collider>()!);

        Assert.Single(target.Hits);
        Assert.True(bullet.inUse);
    }

    [Fact]
    public void ShotGunBullet_BurstsOnAWall_AndSparesTheTargetBehindIt()
    {
        // The wall is 0.5 thick around z = 4, so its near face is at 3.75 and the burst must lie
        // close to it. The target at 7 is within the round's range of 15, so the wall is what
        // spares it.
        AddWall(new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.5f));
        var behind = AddTarget(new Vector3(0f, 1f, 7f));
        Host.Step();
        var bullet = TakeRifleBullet(15f);

        Assert.True(Host.StepUntil(() => !bullet.inUse, 120));

        Assert.Empty(behind.Hits);
        var burst = LiveEffect(LevelPoolContent.BulletHit);
        Assert.NotNull(burst);
        Assert.InRange(burst!.Transform.Position.Z, 3.5f, 4f);
    }

    public enum Touched { TargetsOwnCollider, ColliderUnderTheTarget, DeadTargetsCollider }

    // The round finds its target from the collider it touched; a part of the target that takes no
    // hits (a bone) and a dead target let it fly on.
    [Theory]
    [InlineData(Touched.TargetsOwnCollider, true)]
    [InlineData(Touched.ColliderUnderTheTarget, false)]
    [InlineData(Touched.DeadTargetsCollider, false)]
    public void ShotGunBullet_HurtsTheTargetItsColliderBelongsTo_OnlyWhereAndWhileItTakesHits(Touched touched, bool hurts)
    {
        var target = AddTarget(new Vector3(5f, 0f, 5f));
        var bone = new SceneObject("Bone") { Layer = Layers.Enemy };
        bone.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        bone.Transform.SetParent(target.Transform, false);
        Host.Step();
        var bullet = TakeRifleBullet(15f);
        // Setting health directly leaves the target in the controller's list, since ApplyDamage is
        // what removes it; the target's own IsKilled state has to turn the round away.
        if (touched == Touched.DeadTargetsCollider) target.health = 0f;

        bullet.OnTriggerEnter(touched == Touched.ColliderUnderTheTarget ? bone.GetComponent<Collider>()! : target.GetComponent<Collider>()!);

        Assert.Equal(hurts ? 1 : 0, target.Hits.Count);
        Assert.Equal(!hurts, bullet.inUse);
        // What the hit carries starts where the round did.
        if (hurts) Assert.Equal(new Vector3(0f, 1f, 0f), target.Shots.Single().Origin);
    }

    /// <summary>
    /// The comparison is inclusive: a chance of 0 is still critical on a roll of 0, but not on a
    /// roll of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(100, 100, true)]
    public void ShotGunBullet_IsCritical_WhenItsChanceReachesTheRoll(int critChance, int roll, bool critical)
    {
        var target = AddTarget(new Vector3(5f, 0f, 5f));
        Host.Step();
        var bullet = TakeRifleBullet(15f);
        bullet.critChance = critChance;
        // Find a seed whose first roll of 0..100 is the wanted one.
        int seed = Enumerable.Range(0, 100_000).First(s => new RandomSource((ulong)s).Range(0, 101) == roll);
        // Seeding comes right before the contact, so that the critical roll is the first number
        // drawn. It relies on Rng giving the same sequence for a seed as a new RandomSource does.
        Rng.InitState(seed);

        bullet.OnTriggerEnter(target.GetComponent<Collider>()!);

        Assert.Equal(critical, target.Hits.Single().Crit);
    }

    [Theory]
    [InlineData(3f, 7f)]
    [InlineData(12f, 12f)]
    public void Bomb_SpreadsItsArcOverAtLeastSevenUnits(float targetDistance, float expectedFlight)
    {
        Host.Step();
        var bomb = Pool.TakeFromPool<BombController>(LevelPoolContent.Grenade, null)!;
        // The component's own least flight; the shipped grenade lobs shorter.
        bomb.minTargetDistance = 7f;
        bomb.Launch(LevelPoolContent.Grenade, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, targetDistance), 0f, 1, null);
        Assert.Equal(expectedFlight, bomb.distanceToTarget, 4);
        Assert.Equal(0.7f, bomb.HorizontalVelocityMultiplier, 4);

        float halfWay = expectedFlight / 2f / (bomb.bulletSpeed * 0.7f);
        Host.StepSeconds(halfWay);
        float fraction = bomb.currentDistance / bomb.distanceToTarget;
        Assert.InRange(fraction, 0.45f, 0.55f);
        // Height is the launch height of 1 plus the curve at the fraction actually flown, so the
        // check holds wherever in the 0.45 to 0.55 window the last step ended.
        Assert.Equal(1f + bomb.trajectoryCurve.Evaluate(fraction), bomb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Bomb_LandsOnTheFloorAtSevenUnits_HurtingOnlyTargetsWithinItsRadius()
    {
        AddWall(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)); // the floor
        // The aim point is z = 3, but the least flight of 7 carries the bomb to z = 7. There the
        // near target stands 1 unit to the side and the far one 4, so the blast radius has to fall
        // between them.
        var near = AddTarget(new Vector3(1f, 0.5f, 7f));
        var far = AddTarget(new Vector3(4f, 0.5f, 7f));
        Host.Step();
        var bomb = Pool.TakeFromPool<BombController>(LevelPoolContent.Grenade, null)!;
        bomb.damage = 50f;
        bomb.minTargetDistance = 7f;
        bomb.Launch(LevelPoolContent.Grenade, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 3f), 0f, 1, null);

        Assert.True(Host.StepUntil(() => !bomb.inUse, 300));

        Assert.InRange(bomb.currentDistance, 6.5f, 7.5f);
        Assert.Equal(50f, near.Hits.Single().Damage);
        Assert.Empty(far.Hits);
        Assert.NotNull(LiveEffect(LevelPoolContent.GrenadeExplosion));
    }

    [Fact]
    public void Bomb_ExplodesWithNoTargetInReach_AndPassesLayer11UnlessToldOtherwise()
    {
        Host.Step();
        var bomb = Pool.TakeFromPool<BombController>(LevelPoolContent.Grenade, null)!;
        bomb.Launch(LevelPoolContent.Grenade, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 8f), 0f, 1, null);
        var passable = new SceneObject("Low cover") { Layer = BombController.PassThroughLayer };
        var cover = passable.AddComponent<BoxCollider>();
        Host.World.Spawn(passable);

        // The same collider touches the bomb twice with collideWithTarget as the sole change, so
        // the flag decides between flying on and exploding. No target was added, hence a hurt
        // count of 0.
        bomb.OnTriggerEnter(cover);
        Assert.True(bomb.inUse);

        bomb.collideWithTarget = true;
        bomb.OnTriggerEnter(cover);
        Assert.False(bomb.inUse);
        Assert.Equal(0, bomb.LastHurtCount);
        Assert.NotNull(LiveEffect(LevelPoolContent.GrenadeExplosion));
    }

    [Fact]
    public void Explosion_ReturnsItselfToItsPool_AfterItsLifeTime()
    {
        Host.Step();
        var effect = Pool.TakeFromPool(LevelPoolContent.BulletHit, null)!;
        float life = effect.GetComponent<Explosion>()!.lifeTime;
        effect.SetActive(true);

        Host.StepSeconds(life * 0.8f);
        Assert.True(effect.ActiveSelf);
        Host.StepSeconds(life * 0.4f);
        Assert.False(effect.ActiveSelf);
        Assert.True(Pool.GetListRecords(LevelPoolContent.BulletHit).All(r => r.isFree));
    }

    [Fact]
    public void Free_ReturnsOncePerLaunch_SoATakenAgainProjectileIsNotStolenBack()
    {
        Host.Step();
        var bullet = TakeRifleBullet(15f);
        bullet.Free();
        var again = Pool.TakeFromPool<ShotGunBullet>(LevelPoolContent.RifleBullet, null);
        Assert.Same(bullet, again);
        // No Launch came between the two calls to Free, so this one must leave the record taken;
        // otherwise the pool could hand one object to two users.
        bullet.Free();
        Assert.False(Pool.GetListRecords(LevelPoolContent.RifleBullet).Single(r => r.go == bullet.SceneObject).isFree);
    }
}
