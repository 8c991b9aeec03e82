/*
 * Checks what the mobs share: strength taken from the balance, damage and its numbers, death,
 * knockback and the hero's target mark. A test enters a room, usually disarms the hero, spawns a
 * mob and calls ApplyDamage or Knockback on it directly. Damage changes health at once, while some
 * of its effects, such as the joined number of a shotgun blast, need further steps of the host.
 * Tests about the hero's own aim leave him armed and spawn mobs that stay in the target list.
 */
using System.Numerics;
using Content.Names;
using Content.Player;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Mobs;

public sealed class BaseBotTests : MobFixture
{
    /// <summary>A mob a few units ahead of the hero that the hero does not aim at (out of the target list).</summary>
    private T Dummy<T>(string template) where T : BaseBot
    {
        // Four units along Z, close enough for the level's systems to treat it as a normal mob.
        var mob = SpawnMob<T>(template, Hero.Transform.Position + new Vector3(0f, 0f, 4f));
        Host.Step(2);
        // Off the list the hero's aim passes over it, so its health changes only through the
        // test's own calls.
        Game.targets.Remove(mob);
        return mob;
    }

    [Theory]
    [InlineData(MobNames.Zombie, 0)]
    [InlineData(MobNames.Zombie, 2)]
    [InlineData(MobNames.ZombieBrute, 0)]
    [InlineData(MobNames.ZombieBrute, 3)]
    public void HealthAndDamage_AreTheBalanceTimesTheGrowthPerChunk(string template, int chunk)
    {
        Enter(OpenRoom);
        Disarm();
        // Set before the spawn, because the mob works out its health and damage from the chunk as
        // it comes into the level.
        Map.currentLocation!.chunkIdx = chunk;
        var mob = Dummy<ChasePlayerBot>(template);
        var b = ConfigsSystem.mobsBaseBalance;
        var m = ConfigsSystem.mobsBalance.parameters[template];
        // Growth is a power of the chunk index: chunk 0 leaves the base as it is, and chunk 2
        // multiplies by the growth twice.
        Assert.Equal(m.hpMp * b.baseHp * MathF.Pow(b.hpGrowthPerChunk, chunk), mob.MaxHealth, 3);
        Assert.Equal(mob.MaxHealth, mob.currentHealth, 3);
        Assert.Equal(b.baseAttackDamage * m.damageMp * MathF.Pow(b.damageGrowthPerChunk, chunk), mob.Damage, 3);
        // Touching the mob hurts by the base contact damage, grown the same way.
        Assert.Equal(b.baseCollisionDamage * MathF.Pow(b.damageGrowthPerChunk, chunk), mob.damageCollider!.damage, 3);
    }

    [Fact]
    public void AMobMissingFromTheBalance_GetsTheBaseValues()
    {
        TestLog.Expect("Empty MobBalanceParams");
        Enter(OpenRoom);
        Disarm();
        Map.currentLocation!.chunkIdx = 1;
        // Removed before the spawn, so the mob finds no entry and falls back to multipliers of 1.
        // In chunk 1 its health is then the base times the growth once.
        ConfigsSystem.mobsBalance.parameters.Remove(MobNames.Zombie);
        var mob = Dummy<ChasePlayerBot>(MobNames.Zombie);
        var b = ConfigsSystem.mobsBaseBalance;
        Assert.Equal(b.baseHp * b.hpGrowthPerChunk, mob.MaxHealth, 3);
        // The balance says which entry is missing.
        Assert.Contains(Errors, e => e.Contains("MobBalanceParams") && e.Contains(MobNames.Zombie));
    }

    public static TheoryData<string> EveryMob()
    {
        // Built from MobNames.All, so a kind added to that list is tested without a change here.
        var data = new TheoryData<string>();
        foreach (var name in MobNames.All) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMob))]
    public void EveryMobKind_IsHitByTheHerosLevelShots_HoweverLowItIsDrawn(string template)
    {
        Enter(OpenRoom);
        var mob = SpawnMob<BaseBot>(template, Hero.Transform.Position + new Vector3(0f, 0f, 6f));
        // The mob gets 90 steps to land before its health is read, so a hit during the fall
        // doesn't count; the hero stays armed, as his own shots are what is tested.
        Host.Step(90);
        float settled = mob.currentHealth;
        Assert.True(Host.StepUntil(() => mob.currentHealth < settled || mob.IsKilled, 300), $"{template} was never hit after it landed");
    }

    [Fact]
    public void ACrit_TakesDoubleAndShowsItsDoubledNumberWithTheMark()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = Dummy<ChasePlayerBot>(MobNames.ZombieBrute);
        float before = mob.currentHealth;
        // The second argument marks the crit: 10 points take 20 health, and the number reads -20
        // with the mark. No step is made before the checks, so all of it happens within the call.
        mob.ApplyDamage(10f, true, null);
        Assert.Equal(before - 20f, mob.currentHealth, 3);
        Assert.Equal("-20!", ShownNumbers.Texts().Last());
        Assert.True(CameraController.instance!.shakeTweener!.IsPlaying);
    }

    [Fact]
    public void FiveShotgunPellets_InOneFrame_MakeOneNumberTwoFramesLater()
    {
        Enter(OpenRoom);
        Disarm();
        Hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.Shotgun, templateName = WeaponNames.Templates[WeaponNames.Shotgun] });
        Assert.IsType<ShotgunWeapon>(Hero.currentWeapon);
        var mob = Dummy<ChasePlayerBot>(MobNames.ZombieBrute);
        float before = mob.currentHealth;
        int shown = ShownNumbers.Texts().Count;
        // The five hits share this one shot object, which is what lets their damage be gathered
        // into one number.
        var pellet = Hero.currentWeapon!.Shot;
        for (int i = 0; i < 5; i++) mob.ApplyDamage(8f, false, null, pellet);
        // Health falls at once by 5 * 8 = 40; only the number waits, so the count of shown numbers
        // is still the old one here.
        Assert.Equal(before - 40f, mob.currentHealth, 3);
        Assert.Equal(shown, ShownNumbers.Texts().Count);
        // Three steps take the test past the two-frame wait.
        Host.Step(3);
        Assert.Equal(shown + 1, ShownNumbers.Texts().Count);
        Assert.Equal("-40", ShownNumbers.Texts().Last());
    }

    [Fact]
    public void AMobKilledByTwoShotsInOneFrame_DiesOnce()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = Dummy<ChasePlayerBot>(MobNames.Zombie);
        // Taken before the hits, since the checks compare growth: the kill must add exactly one
        // routine and one number, though both hits were deadly.
        int routines = Host.World.Routines.Count;
        int shown = ShownNumbers.Texts().Count;
        mob.ApplyDamage(1000f, false, null);
        mob.ApplyDamage(1000f, false, null);
        Assert.True(mob.IsKilled);
        // One removal, one death number.
        Assert.Equal(routines + 1, Host.World.Routines.Count);
        Assert.Equal(shown + 1, ShownNumbers.Texts().Count);
        Assert.True(Host.StepUntil(() => mob.IsDestroyed || mob.SceneObject.IsDestroyed, 300));
    }

    [Fact]
    public void TwoRoundsReachingAMobInTheSameStep_KillItOnce_AndTheSecondFliesOn()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = Dummy<ChasePlayerBot>(MobNames.Zombie);
        // The rounds start one unit in front of the hero and are launched by hand, as he is
        // disarmed. They fly the same path, so they reach the mob in the same step.
        var from = Hero.Transform.Position + new Vector3(0f, 0.2f, 1f);
        var rounds = new List<ShotGunBullet>();
        for (int i = 0; i < 2; i++)
        {
            var round = Game.poolManager!.TakeFromPool<ShotGunBullet>(LevelPoolContent.RifleBullet, null)!;
            round.damage = 1000f;
            // The range of 12 is well beyond the mob, so the second round still has way to go
            // after passing it.
            round.distanceToTarget = 12f;
            round.Launch(LevelPoolContent.RifleBullet, from, mob.Transform.Position + new Vector3(0f, 1.2f, 0f), 0f, 1, null);
            rounds.Add(round);
        }
        Assert.True(Host.StepUntil(() => mob.IsKilled, 120), "the rounds never reached the mob");
        Host.Step();
        Assert.Single(ShownNumbers.Texts(), t => t == "-1000");
        // A round that found no living mob under it is not spent on the dead one.
        Assert.Single(rounds, r => r.inUse);
    }

    [Fact]
    public void Knockback_PushesTheMob_ThenHandsItBackToItsAgent()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = Dummy<ChasePlayerBot>(MobNames.Zombie);
        var start = mob.Transform.Position;
        // Pushed along Z, away from the hero; the later push along X would show up as sideways
        // drift.
        mob.Knockback(Vector3.UnitZ, 200f);
        Host.Step(2);
        Assert.True(mob.isKnockingBack);
        // While the push lasts, physics moves the body, so the agent is off and the body is not
        // kinematic. Both must be restored at the end, or the mob could not walk again.
        Assert.False(mob.agent!.Enabled);
        Assert.False(mob.myRigidbody!.IsKinematic);
        // A second push while the first runs is ignored.
        mob.Knockback(Vector3.UnitX, 200f);
        Assert.True(Host.StepUntil(() => !mob.isKnockingBack, 120), "the knockback never ended");
        Assert.True(mob.agent.Enabled);
        Assert.True(mob.myRigidbody.IsKinematic);
        var moved = mob.Transform.Position - start;
        Assert.True(moved.Z > 0.05f, $"moved {moved}");
        // Almost no movement along X proves that the second push was dropped, not queued or added.
        Assert.True(MathF.Abs(moved.X) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void TheHerosAim_ShowsTheMarkOfItsTargetOnly()
    {
        Enter(OpenRoom);
        // The near mob is about 5.4 units away and the far one about 8.2, so the aim has a clear
        // first choice. Both stay in the target list.
        var near = SpawnMob<ChasePlayerBot>(MobNames.ZombieBrute, Hero.Transform.Position + new Vector3(-2f, 0f, 5f));
        var far = SpawnMob<ChasePlayerBot>(MobNames.ZombieBrute, Hero.Transform.Position + new Vector3(2f, 0f, 8f));
        Host.Step(5);
        Assert.True(near.botTargetMark!.ActiveSelf);
        Assert.False(far.botTargetMark!.ActiveSelf);
        // Killing the near mob must both hide its mark and pass the aim to the far one within
        // three steps.
        near.ApplyDamage(1e6f, false, null);
        Host.Step(3);
        Assert.False(near.botTargetMark.ActiveSelf);
        Assert.True(far.botTargetMark.ActiveSelf);
        // The mark keeps its height on the floor while following the mob.
        Assert.Equal(0.03f, far.botTargetMark.Transform.LocalPosition.Y, 3);
    }
}
