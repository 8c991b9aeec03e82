/*
 * Checks the rhythm of contact damage by placing a trigger box on the hero and counting health
 * lost in steps of 15.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class PlayerDamageColliderTests : HeroFixture
{
    /// <summary>
    /// The box reaches 1 unit from its centre along each axis. Components are added before the
    /// spawn, so the hazard enters the world complete.
    /// </summary>
    private SceneObject AddHazard(Vector3 at)
    {
        var o = new SceneObject("Spikes") { Layer = Layers.Enemy };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 2f, 2f); });
        o.AddComponent<PlayerDamageCollider>();
        Host.World.Spawn(o);
        return o;
    }

    [Fact]
    public void Contact_HurtsAtOnceThenOnceASecond_AndAgainAtOnceOnAFreshEntry()
    {
        BuildLevel();
        float full = Hero.CurrentHealth;
        var hazard = AddHazard(HeroPosition);
        Host.Step(3, 0.02f);
        Assert.Equal(full - 15f, Hero.CurrentHealth);

        // At most 0.96 s have passed since the first hit, so no second one is due; 0.2 s more
        // crosses the one-second mark.
        Host.StepSeconds(0.9f);
        Assert.Equal(full - 15f, Hero.CurrentHealth);
        Host.StepSeconds(0.2f);
        Assert.Equal(full - 30f, Hero.CurrentHealth);

        // Ten units away ends the contact. The return comes well under a second after the second
        // hit, so the third loss proves that a new entry does not wait out the old interval.
        hazard.Transform.Position = HeroPosition + new Vector3(10f, 0f, 0f);
        Host.Step(3, 0.02f);
        hazard.Transform.Position = HeroPosition;
        Host.Step(3, 0.02f);
        Assert.Equal(full - 45f, Hero.CurrentHealth);
    }
}
