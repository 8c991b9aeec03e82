using System.Numerics;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

public sealed class ChasePlayerBotTests : MobFixture
{
    private const string ZombieAhead = """
        ---
        ##E##
        #...#
        #.z.#
        #...#
        #...#
        #...#
        #.S.#
        #####
        """;

    private const string Open = """
        ---
        #######
        #.....#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    [Fact]
    public void Zombie_WalksToAStandingHero_AndHurtsIt_WhenItsWindUpEnds()
    {
        Enter(ZombieAhead);
        Disarm();
        var zombie = Mob<ChasePlayerBot>();
        Assert.Contains(zombie, Game.targets);
        float full = Hero.CurrentHealth;
        Assert.True(Host.StepUntil(() => Hero.CurrentHealth < full, 900), $"zombie at {zombie.Transform.Position}, hero at {Hero.Transform.Position}");
        // The blow lands partway through the attack clip, as the wind-up ends, not when the attack starts.
        float intoClip = Time.GameTime - zombie.shootStartTime;
        Assert.True(zombie.IsInShootAnimation);
        Assert.InRange(intoClip, zombie.WindUpSeconds, zombie.WindUpSeconds + 0.02f);
        Assert.Equal(full - zombie.Damage, Hero.CurrentHealth, 3);
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]     // ahead, within reach
    [InlineData(25f, 1.5f, true)]    // inside the cone
    [InlineData(60f, 1.5f, false)]   // beside it, outside the cone
    [InlineData(180f, 1.5f, false)]  // behind it
    [InlineData(0f, 3.5f, false)]    // ahead, out of reach
    public void Strike_LandsOnlyInsideTheConeAndReach(float degreesOffForward, float distance, bool lands)
    {
        Enter(Open);
        Disarm();
        var hero = Hero.Transform.Position;
        // The zombie stands away from the hero and faces a direction turned from the hero by the given angle.
        var at = hero + new Vector3(0f, 0f, distance);
        var zombie = SpawnMob<ChasePlayerBot>(MobNames.Zombie, at);
        Host.Step(2);
        var toHero = Vector3.Normalize(MathUtil.Flat(Hero.Transform.Position - zombie.Transform.Position));
        zombie.Transform.Rotation = MathUtil.LookRotation(Vector3.Transform(toHero, MathUtil.FromEuler(0f, degreesOffForward, 0f)), Vector3.UnitY);
        float before = Hero.CurrentHealth;
        zombie.Shoot();
        Assert.Equal(lands, Hero.CurrentHealth < before);
    }

    [Fact]
    public void StandingHero_ShootsTheZombieDead_AndTheExitOpens()
    {
        Enter(ZombieAhead);
        var zombie = Mob<ChasePlayerBot>();
        Assert.True(Host.StepUntil(() => zombie.IsKilled, 900), "the hero never killed the zombie");
        Assert.Empty(Game.targets);
        Assert.False(zombie.TakesHitsOn(zombie.myCollider!));
        Host.Step(2);
        Assert.True(WorldController.instance!.worldCleared);
        // The fallen mob goes away after its death effect.
        Assert.True(Host.StepUntil(() => zombie.IsDestroyed || zombie.SceneObject.IsDestroyed, 300));
    }
}
