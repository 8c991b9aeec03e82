/*
 * Follows the hero's health from its starting value through damage, death, revive and healing.
 * Each test first calls BuildLevel, which creates the hero, game and joystick that the fixture's
 * fields hold; those fields are null until then. Damage is applied by direct calls to ApplyDamage,
 * and the host's clock is then stepped to see what follows over time. The expected numbers rest on
 * the fixture's Balance text: 100 points at level 1, 120 at level 2.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class HeroHealthTests : HeroFixture
{
    /// <summary>
    /// The window is detected by its log line, so this depends on that wording, matched
    /// case-sensitively.
    /// </summary>
    private bool DeathWindowShown => LogLines.Any(l => l.Text.Contains("death window opens", StringComparison.Ordinal));

    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 120f)]
    public void Hero_StartsWithThePlayerLevelsHealth(int level, float health)
    {
        BuildLevel(level);
        Assert.Equal(health, Hero.MaxHealth);
        Assert.Equal(health, Hero.CurrentHealth);
    }

    [Fact]
    public void Hero_Dies_AfterALethalHit_AndAsksForTheDeathWindowTwoSecondsLater()
    {
        BuildLevel();
        // Stands behind the hero so that the push on the ragdoll has a known direction, +Z.
        var killer = AddTarget(new Vector3(0f, 0f, -3f));
        Hero.ApplyDamage(60f, false, killer);
        Assert.False(Hero.IsKilled);
        Hero.ApplyDamage(60f, false, killer);
        Assert.True(Hero.IsKilled);
        // Health is not clamped at zero: 100 - 60 - 60 = -20.
        Assert.Equal(-20f, Hero.CurrentHealth);

        Assert.False(Hero.characterController!.Enabled);
        Assert.False(Hero.damageColldier!.Enabled);
        Assert.False(Hero.marker!.ActiveSelf);
        Assert.False(Hero.animator!.Enabled);
        Assert.False(Joystick.Enabled);
        Assert.All(Hero.allRagdollRigidbodies, rb => Assert.False(rb.IsKinematic));
        Assert.All(Hero.allRagdollColliders, c => Assert.True(c.Enabled));

        Host.Step(2, 0.02f);
        // Pushed away from the killer, who stands behind (-Z).
        Assert.True(Hero.chestRigidBody!.Velocity.Z > 1f, $"chest velocity {Hero.chestRigidBody.Velocity}");

        // With the 0.04 s already stepped this is 1.94 s after death; the next wait makes it 2.14
        // s, so the two checks bracket the two-second delay.
        Host.StepSeconds(1.9f);
        Assert.False(DeathWindowShown);
        Host.StepSeconds(0.2f);
        Assert.True(DeathWindowShown);

        // Later hits change nothing: one death.
        Hero.ApplyDamage(10f, false, killer);
        Assert.Equal(-20f, Hero.CurrentHealth);
    }

    [Fact]
    public void HeroHitEffect_GoesBackToItsPool_WhenItsParticlesEnd()
    {
        BuildLevel();
        Hero.ApplyDamage(5f, false, null);
        // Single also proves that one hit takes just one entry from the pool.
        var effect = Assert.Single(Game.poolManager!.GetListRecords("PlayerHit"), r => !r.isFree).go;
        float duration = effect.GetComponentInChildren<ParticleSystem>()!.Duration;

        // Stops one frame short of the particles' end, where the effect must still be out; the two
        // frames after it cross the end.
        Host.StepSeconds(duration - Host.FrameSeconds);
        Assert.True(effect.ActiveSelf, $"back in the pool before its {duration} s of particles ended");
        Host.Step(2);
        Assert.False(effect.ActiveSelf, $"still out a frame after its {duration} s of particles ended");
    }

    [Fact]
    public void Hero_IgnoresDamage_WhileImmortalAfterARevive()
    {
        BuildLevel();
        Hero.ApplyDamage(500f, false, null);
        Host.StepSeconds(0.5f);
        Hero.Respawn();
        Assert.False(Hero.IsKilled);
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);
        Assert.True(Hero.characterController!.Enabled);
        Assert.All(Hero.allRagdollRigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.Equal(PlayerAnimationController.IdleState, Hero.animator!.GetInteger(PlayerAnimationController.State));

        // One second after the revive the hero must still be immortal; the later wait brings it to
        // 3.1 s, by which time damage must count again.
        Host.StepSeconds(1f);
        Assert.True(Hero.IsImmortal);
        Assert.True(Hero.playerMaterials.Any(m => m.GetFloat(PlayerController.InnerOpacityProperty) > 0.01f), "the body does not flash");
        Hero.ApplyDamage(30f, false, null);
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);

        Host.StepSeconds(2.1f);
        Assert.False(Hero.IsImmortal);
        Assert.All(Hero.playerMaterials, m => Assert.Equal(0f, m.GetFloat(PlayerController.InnerOpacityProperty)));
        Hero.ApplyDamage(30f, false, null);
        Assert.Equal(Hero.MaxHealth - 30f, Hero.CurrentHealth);
    }

    [Fact]
    public void Hero_DoesNotWalk_AfterItDied()
    {
        BuildLevel();
        Hero.ApplyDamage(500f, false, null);
        Host.KeyDown(Key.W);
        Host.Step(30);
        Assert.False(Joystick.isActive);
    }

    /// <summary>
    /// The second case would reach 130, so it shows the cap at level 1's maximum of 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 30, 80f)]
    [InlineData(50f, 80, 100f)]
    public void PickUpHealthPack_AddsHealth_UpToTheMaximum(float start, int pack, float expected)
    {
        BuildLevel();
        Hero.CurrentHealth = start;
        Hero.PickUpHealthPack(pack);
        Assert.Equal(expected, Hero.CurrentHealth);
    }
}
