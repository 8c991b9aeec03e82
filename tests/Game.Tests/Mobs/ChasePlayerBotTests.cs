using System.Numerics;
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

    [Fact]
    public void Zombie_WalksToAStandingHero_AndHurtsIt()
    {
        Enter(ZombieAhead);
        Disarm();
        var zombie = Mob<ChasePlayerBot>();
        Assert.Contains(zombie, Game.targets);
        float full = Hero.CurrentHealth;
        Assert.True(Host.StepUntil(() => Hero.CurrentHealth < full, 900), $"zombie at {zombie.Transform.Position}, hero at {Hero.Transform.Position}");
        var flat = zombie.Transform.Position - Hero.Transform.Position;
        flat.Y = 0f;
        Assert.True(flat.LengthSquared() <= zombie.sqrDistanseToDamage + 0.5f);
    }

    [Fact]
    public void StandingHero_ShootsTheZombieDead_AndTheExitOpens()
    {
        Enter(ZombieAhead);
        var zombie = Mob<ChasePlayerBot>();
        Assert.True(Host.StepUntil(() => zombie.IsKilled, 900), "the hero never killed the zombie");
        Assert.Empty(Game.targets);
        Assert.Null(Game.GetBot(zombie.myCollider));
        Host.Step(2);
        Assert.True(WorldController.instance!.worldCleared);
        // The fallen mob goes away after its death effect.
        Assert.True(Host.StepUntil(() => zombie.IsDestroyed || zombie.SceneObject.IsDestroyed, 300));
    }
}
