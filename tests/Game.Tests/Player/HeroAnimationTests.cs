/*
 * Tests what the hero's animator is told to do. Each test builds the fixture's level, changes the
 * hero's situation through input, targets, damage or weapon settings, steps the host and reads the
 * animator's parameters. The clip tests tie animation speed to the weapon's fire rate, and the
 * rest cover the hand that holds the weapon, the weight of the left hand's grip and the dust
 * raised by walking.
 */
using System.Numerics;
using Content.Player;
using Engine;

namespace Game.Tests.Player;

public class HeroAnimationTests : HeroFixture
{
    private int State => Hero.animator!.GetInteger(PlayerAnimationController.State);

    [Fact]
    public void State_FollowsTheHero_StandingShootingBetweenBurstsWalkingAndDead()
    {
        BuildLevel();
        Assert.Equal(PlayerAnimationController.IdleState, State);

        var target = AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step();
        Assert.Equal(PlayerAnimationController.ShootState, State);
        Weapon.inBetweenShootsState = true;
        Host.Step();
        Assert.Equal(PlayerAnimationController.BetweenShootsState, State);
        Assert.True(Hero.isShooting);
        Weapon.inBetweenShootsState = false;

        // The target is still alive and registered here, so this also shows that walking wins over
        // shooting.
        Host.KeyDown(Key.D);
        Host.Step();
        Assert.Equal(PlayerAnimationController.WalkState, State);
        Assert.Equal(Weapon.preWalkAnimSpeed, Hero.animator!.GetFloat(PlayerAnimationController.PreWalkSpeed));
        Host.KeyUp(Key.D);
        Host.Step();
        Assert.Equal(0f, Hero.animator.GetFloat(PlayerAnimationController.PreWalkSpeed));

        // 500 damage is far above the 100 health of player level 1, so one hit kills.
        Hero.ApplyDamage(500f, false, target);
        Host.Step();
        Assert.Equal(PlayerAnimationController.DeadState, State);
        Hero.Respawn();
        // Read before any step: the respawn itself sets the idle state. The next step finds the
        // target still registered and returns to shooting.
        Assert.Equal(PlayerAnimationController.IdleState, State);
        Host.Step();
        Assert.Equal(PlayerAnimationController.ShootState, State);
    }

    [Fact]
    public void ShootClip_PlaysOneCycleAShotInterval_WithTheWeaponsOverride()
    {
        // A 0.25 s override "Shoot" with fire rate 2 plays at 0.5, so a cycle still lasts 0.5 s.
        ConfigureWeapon = w =>
        {
            var overrides = new AnimatorOverrideController(PlayerContent.Controller, "TestGun");
            overrides["Shoot"] = RigClips.Shoot("TestGunShoot", 0.25f);
            w.animatorOverride = overrides;
        };
        // The weapon set-up has to be assigned before this call, because it runs while the
        // weapon's prefab is being instantiated.
        BuildLevel();
        Assert.Equal(0.5f, Hero.animator!.GetFloat(PlayerAnimationController.ShootMultiplier), 4);
        AddTarget(new Vector3(0f, 0f, 5f));
        Host.Step(20);
        // Looks up the base controller's "Shoot" clip and checks that the running controller swaps
        // it for the override.
        Assert.Equal("TestGunShoot", Hero.animator.Controller!.Resolve(PlayerContent.Controller.States.Single(s => s.Name == "Shoot").Clip).Name);
        int before = Weapon.Shots.Count;
        Host.StepSeconds(3f);
        // Three seconds at one shot each 0.5 s is six; one either way allows for where in the
        // cycle the count begins.
        Assert.InRange(Weapon.Shots.Count - before, 5, 7);
    }

    [Theory]
    [InlineData(false, "WeaponHoldR")]
    [InlineData(true, "WeaponHoldL")]
    public void Weapon_SitsInTheHandItNeeds(bool leftHand, string bone)
    {
        ConfigureWeapon = w => w.needLeftHand = leftHand;
        BuildLevel();
        Assert.Equal(bone, Weapon.Transform.Parent!.SceneObject.Name);
        Assert.Equal(Vector3.Zero, Weapon.Transform.LocalPosition);
        Assert.Equal("testgun", Weapon.Info!.ID);
    }

    [Fact]
    public void HandWeights_DropAtOnceWhenSwitchedOff_AndRampOverHalfASecondWhenOn()
    {
        BuildLevel();
        var ik = Hero.GetComponentInChildren<IKControl>()!;
        Assert.NotNull(ik.leftHandObj);
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, Hero.animator!.GetIKPositionWeight(HandGoal.Left));

        ik.ikActive = false;
        Host.Step();
        Assert.Equal(0f, Hero.animator.GetIKPositionWeight(HandGoal.Left));

        ik.ikActive = true;
        Host.StepSeconds(0.25f);
        // The weight needs 0.5 s to go from 0 to 1, so it is about half after 0.25 s. The further
        // 0.3 s passes the end of the ramp, where it must stop at exactly 1.
        Assert.InRange(Hero.animator.GetIKPositionWeight(HandGoal.Left), 0.4f, 0.6f);
        Host.StepSeconds(0.3f);
        Assert.Equal(1f, Hero.animator.GetIKPositionWeight(HandGoal.Left));
    }

    [Fact]
    public void Walking_RaisesStepDust_FromThePool()
    {
        BuildLevel();
        var dust = Game.poolManager!.GetListRecords(PlayerController.StepDustPoolName);
        Host.KeyDown(Key.W);
        Host.StepSeconds(0.8f);
        Assert.Contains(dust, r => !r.isFree && r.go.ActiveSelf);
        Host.KeyUp(Key.W);
        Host.StepSeconds(1.2f);
        // Once the hero has stood still for 1.2 s, each record must be back in the pool, or later
        // steps would find it used up.
        Assert.All(dust, r => Assert.True(r.isFree));
    }
}
