/*
 * Follows a mob's killing blow to the recorded death event, where the mob's template name comes
 * last and the weapon just before it.
 */
using System.Numerics;
using Content.Names;
using Game.Tests.Mobs;

namespace Game.Tests.Analytics;

public sealed class DeathReasonTests : MobFixture
{
    [Fact]
    public void AHeroKilledByAMob_NamesTheMobsTemplate_AsTheDeathReason()
    {
        var recorder = RecordingAnalytics.Install();
        Enter(OpenRoom);
        Disarm();
        var brute = SpawnMob<ChasePlayerBot>(MobNames.ZombieBrute, Hero.Transform.Position + new Vector3(0f, 0f, 6f));
        // One point above the current health makes the blow fatal; its third argument names the
        // killer.
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, brute);

        var dead = Assert.Single(recorder.Events, e => e.Name == AnalyticsEvents.PlayerDead);
        Assert.Equal(MobNames.ZombieBrute, dead.Parameters[^1].Text);
        Assert.Equal("", dead.Parameters[^2].Text); // disarmed: no weapon in hand
    }
}
