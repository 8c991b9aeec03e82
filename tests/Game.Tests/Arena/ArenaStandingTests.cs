using System.Numerics;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Arena;

/// <summary>A hero who stands still in the arena is made to move.</summary>
public sealed class ArenaStandingTests : MobFixture
{
    private static RoyaleZoneController Zone => BattleRoyaleController.instance!.zoneController!;

    /// <summary>How far the hero is inside the ring's edge, in the floor's own units (below zero: outside).</summary>
    private static float InsideBy(Vector3 hero)
    {
        var d = MathUtil.Flat(hero) - Zone.flatCenter;
        d.Z /= WorldController.scale;
        return Zone.CurrentZoneRadius - d.Length();
    }

    /// <summary>Steps a second at a time, killing every mob as it comes so that only the ring can hurt.</summary>
    private void StandFor(float seconds, Action? eachSecond = null)
    {
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            Host.StepSeconds(0.25f);
            foreach (var mob in Mobs())
                if (!mob.IsKilled && mob.SceneObject.ActiveSelf) mob.ApplyDamage(1e6f, false, null);
            eachSecond?.Invoke();
        }
    }

    [Fact]
    public void StandingHero_FindsItselfOutsideTheRing_AndInsideAgainAfterAFewSteps()
    {
        Content.Levels.PlayButtonContent.EnterArena();
        WaitForLevel(Content.Names.LevelNames.Arena);
        Disarm();
        Assert.True(Host.StepUntil(() => Zone.zoneIsActive, 600), "the ring never came");
        Hero.currentHealth = 1e6f;

        // Where the hero starts, in the middle, for up to three minutes without a step.
        float outsideFor = 0f;
        StandFor(180f, () => { if (InsideBy(Hero.Transform.Position) < 0f) outsideFor += 0.25f; });
        Assert.True(outsideFor > 60f, $"a hero standing for three minutes was outside the ring only {outsideFor} s");
        Assert.True(Hero.currentHealth < 1e6f - 3 * Zone.zoneDamage, "the ring never hurt the standing hero");

        // A walk toward the ring's middle: inside again, and the ring stops chasing.
        var toward = Vector3.Normalize(new Vector3(Zone.flatCenter.X - Hero.Transform.Position.X, 0f, Zone.flatCenter.Z - Hero.Transform.Position.Z));
        PlaceHero(Hero.Transform.Position + toward * 4f);
        Host.Step();
        Assert.True(InsideBy(Hero.Transform.Position) > 0f);
        Assert.False(Zone.GetComponent<StandingHeroPush>()!.Pushing);
    }
}
