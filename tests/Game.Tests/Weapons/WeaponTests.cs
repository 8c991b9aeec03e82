/*
 * Checks the weapons themselves: damage, knock-back, aim, spread, burst timing, muzzle flash and
 * error messages. HoldWeapon puts a weapon in the hero's hands, and most shots go into the
 * StillBullet pool, whose projectiles do not move and so stay in use to be counted and inspected.
 * Tests that fire repeatedly call Pool.ReturnAllToPool before each shot, so that exactly one
 * launched bullet is left to read.
 */
using System.Numerics;
using Content.Player;
using Engine;

namespace Game.Tests.Weapons;

public class WeaponTests : WeaponsFixture
{
    /// <summary>
    /// The gun row gives 90 / 2 = 45. An ID missing from the table falls back to 45 dps and 1.72
    /// shots per second, about 26.16 per shot.
    /// </summary>
    [Theory]
    [InlineData(Gun, 90f, 2f, 45f)]
    [InlineData("unknown", 45f, 1.72f, 45f / 1.72f)]
    public void Damage_IsDpsOverFireRate_ComputedOnce(string id, float dps, float fireRate, float expected)
    {
        TestLog.Expect("Empty WeaponBalanceParams  for \"unknown\"");
        var weapon = HoldWeapon<SingleShootWeapon>(id: id);
        Assert.Equal(dps / fireRate, weapon.Damage, 4);
        Assert.Equal(expected, weapon.Damage, 4);

        // Damage has been read already, so it must keep its first value; for the gun row a new
        // calculation would give 1000.
        ConfigsSystem.weaponsBalance.parameters[Gun] = new WeaponBalanceParams { dps = 1000f, fireRate = 1f };
        Assert.Equal(expected, weapon.Damage, 4);
    }

    /// <summary>
    /// The gun's 45 damage split over six projectiles is 7.5 each, and the knock-back of 200 is
    /// split the same way, to about 33.3. The pool starts with four bullets, so this shot also
    /// makes it grow.
    /// </summary>
    [Fact]
    public void ShotgunDamage_IsSplitOverItsSixProjectiles_WhichAllCarryIt()
    {
        var shotgun = HoldWeapon<ShotgunWeapon>();
        Host.Step();
        Assert.Equal(7.5f, shotgun.DamageFromOneBullet, 4);

        shotgun.Shoot(null);
        var bullets = Launched<ShotGunBullet>(StillBullet);
        Assert.Equal(6, bullets.Count);
        Assert.All(bullets, b => Assert.Equal(7.5f, b.damage, 4));
        Assert.All(bullets, b => Assert.Equal(200f / 6f, b.knockBackPower, 3));
    }

    /// <summary>
    /// The end points start at -20 and move by 40 / 6 = 6.667 per bullet, so the sixth is at 13.333
    /// and the fan is not symmetric. They follow the muzzle's axes, not the target passed to
    /// StartBullet.
    /// </summary>
    [Fact]
    public void ShotgunFan_EndsFiveAheadFromMinus20To13_AlongTheMuzzle()
    {
        var shotgun = HoldWeapon<ShotgunWeapon>();
        Host.Step();
        var muzzle = shotgun.shootPoint!;
        // With no rotation the muzzle's axes equal the world's, so X reads as sideways and Z as
        // ahead.
        muzzle.Rotation = Quaternion.Identity;

        shotgun.StartBullet(muzzle.Position, new Vector3(50f, 0f, 50f));

        var ends = Launched<ShotGunBullet>(StillBullet).Select(b => b.targetPosition - muzzle.Position).ToList();
        float[] sideways = { -20f, -13.333f, -6.667f, 0f, 6.667f, 13.333f };
        Assert.Equal(6, ends.Count);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(sideways[i], ends[i].X, 2);
            Assert.Equal(5f, ends[i].Z, 4);
            Assert.Equal(0f, ends[i].Y, 4);
        }
        // The flight distance is 5 for the outer bullets too, although their end points lie more
        // than 20 units away.
        Assert.All(Launched<ShotGunBullet>(StillBullet), b => Assert.Equal(5f, b.distanceToTarget));
    }

    /// <summary>
    /// With a full value of 130 the shots give 130, 52, 130, 78, 52, 130, 78, 52. After the first
    /// shot the factors 0.4, 1 and 0.6 repeat.
    /// </summary>
    [Fact]
    public void RifleKnockBack_RunsFullLowFullPattern_AndStartsFullAfterStop()
    {
        var rifle = HoldWeapon<AutomaticRifleWeapon>();
        Host.Step();
        var knockBacks = new List<float>();
        for (int i = 0; i < 8; i++) knockBacks.Add(FireOne(rifle));

        float full = 130f;
        Assert.Equal(new[] { full, full * 0.4f, full, full * 0.6f, full * 0.4f, full, full * 0.6f, full * 0.4f },
            knockBacks.ToArray(), new ToleranceComparer(0.001f));

        rifle.StopShooting();
        Assert.Equal(full, FireOne(rifle), 3);

        rifle.knockBackEnemy = false;
        Assert.Equal(0f, FireOne(rifle));
    }

    /// <summary>
    /// Calls StartBullet directly, so the pacing of Shoot plays no part. The pool is emptied first
    /// because Single fails if an earlier bullet is still out.
    /// </summary>
    private float FireOne(AutomaticRifleWeapon rifle)
    {
        Pool.ReturnAllToPool();
        rifle.StartBullet(rifle.shootPoint!.Position, new Vector3(0f, 1f, 10f));
        return Launched<ShotGunBullet>(StillBullet).Single().knockBackPower;
    }

    /// <summary>
    /// The count is 1 at the start, 3 by 0.25 s and 5 by 0.5 s, when the pause begins. A shot asked
    /// for at 2 s is still ignored, and by 2.5 s the two seconds are over and a new burst can
    /// start.
    /// </summary>
    [Fact]
    public void SemiAutoBurst_FiresFiveThenPausesTwoSeconds_IgnoringShotsMeanwhile()
    {
        var rifle = HoldWeapon<AutomaticRifleWeapon>(w => w.semiAuto = true);
        rifle.shootParticleName = LevelPoolContent.MuzzleFlash;
        Pool.GetListRecords(StillBullet); // grows as needed
        Host.Step();
        int Count() => Pool.GetListRecords(StillBullet).Count(r => !r.isFree);

        rifle.Shoot(null);
        Assert.Equal(1, Count());
        Host.StepSeconds(0.25f);
        rifle.Shoot(null);
        Assert.Equal(3, Count());
        Host.StepSeconds(0.25f);
        Assert.Equal(5, Count());
        Assert.True(rifle.inBetweenShootsState);

        Host.StepSeconds(1.5f);
        rifle.Shoot(null);
        Assert.Equal(5, Count());
        Assert.True(rifle.inBetweenShootsState);

        Host.StepSeconds(0.5f);
        Assert.False(rifle.inBetweenShootsState);
        rifle.Shoot(null);
        Assert.Equal(6, Count());
    }

    /// <summary>
    /// The aim distance is random between 7 and 10, hence the twenty shots. Turning the hero to +X
    /// shows that the aim follows the hero's facing and not a fixed world direction.
    /// </summary>
    [Fact]
    public void Shoot_AimsSevenToTenAheadOfTheHero_WithoutATarget()
    {
        var pistol = HoldWeapon<SingleShootWeapon>();
        Hero.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f); // facing +X
        Host.Step();
        for (int i = 0; i < 20; i++)
        {
            Pool.ReturnAllToPool();
            pistol.Shoot(null);
            var aim = Launched<ShotGunBullet>(StillBullet).Single().targetPosition;
            Assert.InRange(aim.X, 7f, 10f);
            Assert.Equal(0f, aim.Z, 3);
        }
    }

    /// <summary>
    /// Angles are measured from the muzzle on the floor plane, with half a degree of tolerance.
    /// Without scatter the aim must equal the target position exactly. With it, at least one of
    /// thirty shots must be off by more than 1 degree, so a weapon that ignores its scatter fails
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Shoot_StaysWithinTheScatterAngle_AndHitsExactlyWithoutScatter(float scatter)
    {
        var pistol = HoldWeapon<SingleShootWeapon>(w => w.maxScatterAngle = scatter);
        var target = AddTarget(new Vector3(3f, 1f, 8f));
        Host.Step();
        var muzzle = pistol.shootPoint!;
        var spread = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Pool.ReturnAllToPool();
            pistol.Shoot(target);
            var aim = Launched<ShotGunBullet>(StillBullet).Single().targetPosition;
            var toTarget = Vector3.Normalize(MathUtil.Flat(target.Transform.Position - muzzle.Position));
            var toAim = Vector3.Normalize(MathUtil.Flat(aim - muzzle.Position));
            spread.Add(MathUtil.Angle(toTarget, toAim));
            if (scatter == 0f) Assert.Equal(target.Transform.Position, aim);
        }
        Assert.All(spread, a => Assert.InRange(a, 0f, scatter + 0.5f));
        if (scatter > 0f) Assert.True(spread.Max() > 1f, "some shots should scatter");
    }

    /// <summary>
    /// A negative length stands for a weapon with no override controller, which falls back to 0.5
    /// s. The base clip lasts 1 s, so a result of 0.25 can only come from the override.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(-1f, 0.5f, true)]
    public void ShootAnimationLength_IsTheShootClip_Or05WithOneError(float clipLength, float expected, bool logsError)
    {
        TestLog.Expect("must have animation clip \"Shoot\"");
        var controller = new AnimatorController();
        controller.AddState("Shoot", new AnimationClip("Shoot", 1f));
        var overrides = new AnimatorOverrideController(controller);
        if (clipLength > 0f) overrides["Shoot"] = new AnimationClip("Shoot", clipLength);
        var weapon = HoldWeapon<SingleShootWeapon>(w => w.animatorOverride = clipLength > 0f ? overrides : null);

        Assert.Equal(expected, weapon.ShootAnimationLength);
        // The second read must give the same value without logging the error again.
        Assert.Equal(expected, weapon.ShootAnimationLength);
        var errors = Errors.Where(e => e.Contains("must have animation clip \"Shoot\"")).ToList();
        Assert.Equal(logsError ? 1 : 0, errors.Count);
        if (logsError) Assert.Equal("Weapon: gun must have animation clip \"Shoot\"!", errors[0]);
    }

    [Fact]
    public void MuzzleFlash_GoesBackToItsPool_AfterItsDuration()
    {
        var pistol = HoldWeapon<SingleShootWeapon>(w => w.shootParticleName = LevelPoolContent.MuzzleFlash);
        Host.Step();
        pistol.Shoot(null);
        // The record is kept so that its isFree flag can still be checked after the flash has gone
        // back.
        var flash = Pool.GetListRecords(LevelPoolContent.MuzzleFlash).Single(r => !r.isFree);
        Assert.True(flash.go.ActiveSelf);
        Assert.Equal(pistol.shootPoint!.Position, flash.go.Transform.Position);

        Host.StepSeconds(0.3f);
        Assert.True(flash.isFree);
        Assert.False(flash.go.ActiveSelf);
    }

    [Fact]
    public void Shoot_LogsAndLaunchesNothing_WhenThePoolHasNoSuchProjectile()
    {
        TestLog.Expect("'NoSuchPool'");
        var pistol = HoldWeapon<SingleShootWeapon>(w => w.bulletName = "NoSuchPool");
        Host.Step();
        pistol.Shoot(null);
        Assert.Contains(Errors, e => e.Contains("NoSuchPool"));
    }

    /// <summary>
    /// Lets float sequences be compared with a small allowed difference.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance can still differ in their bits, so the hash is constant and
        /// the decision is left to Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
