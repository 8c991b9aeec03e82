using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps only pairs that can report. Whatever it left out must come back when the
/// reason goes away, without either shape moving far enough for the tree to ask again by itself.
/// </summary>
public class BroadPhasePairTests
{
    public enum Change { Layer, Exclusion, LayerTable }

    [Theory]
    [InlineData(Change.Layer)]
    [InlineData(Change.Exclusion)]
    [InlineData(Change.LayerTable)]
    public void Trigger_ReportsAPairLeftOut_OnceTheRuleThatDroppedItChanges(Change change)
    {
        var host = new HeadlessHost();
        var physics = host.World.GetSystem<PhysicsWorld>();
        var touch = Box(host, "Touch", Vector3.Zero, new Vector3(2, 2, 2), layer: 8, trigger: true, kinematic: true);
        var hero = Box(host, "Hero", new Vector3(0.5f, 0, 0), Vector3.One, layer: change == Change.Layer ? 8 : 9, kinematic: true);
        if (change == Change.Layer) touch.GetComponent<Collider>()!.ExcludeLayers = 1 << 8;
        if (change == Change.Exclusion) touch.GetComponent<Collider>()!.ExcludeLayers = 1 << 9;
        if (change == Change.LayerTable) physics.IgnoreLayerCollision(8, 9);
        var log = touch.AddComponent<ContactLog>();

        // The trigger creeps, so it stays awake and reads the broad phase's pairs rather than the tree.
        void Creep(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                touch.Transform.Position += new Vector3(0.001f, 0, 0);
                host.Step(1, 0.02f);
            }
        }
        Creep(5);
        Assert.Empty(log.Events);

        switch (change)
        {
            case Change.Layer: hero.Layer = 9; break;
            case Change.Exclusion: touch.GetComponent<Collider>()!.ExcludeLayers = 0; break;
            case Change.LayerTable: physics.IgnoreLayerCollision(8, 9, false); break;
        }
        Creep(3);

        Assert.Equal("TriggerEnter:Hero", log.Events.FirstOrDefault());
    }

    [Fact]
    public void Body_LetGoBesideAKinematicOne_IsPushedOut()
    {
        // Two kinematic mobs pressed together never pair; one knocked back (let go, no gravity, at rest)
        // must meet its neighbour at once, not once it has drifted past the tree's margin.
        var host = new HeadlessHost();
        var still = Box(host, "Still", Vector3.Zero, Vector3.One, kinematic: true);
        var pushed = Box(host, "Pushed", new Vector3(0.8f, 0, 0), Vector3.One, kinematic: true);
        var body = pushed.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var log = pushed.AddComponent<ContactLog>();
        host.Step(5, 0.02f);
        Assert.Empty(log.Events);

        body.IsKinematic = false;
        host.Step(30, 0.02f);

        Assert.Contains("CollisionEnter:Still", log.Events);
        Assert.True(pushed.Transform.Position.X > 0.95f, $"still overlapping at x = {pushed.Transform.Position.X}");
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    [Fact]
    public void Trigger_KeepsItsStay_WhenItAndTheBodyInsideAreAsleep()
    {
        // A door's trigger and a crate come to rest inside it: the broad phase drops pairs of two
        // sleeping shapes, and that must not read as the crate leaving.
        var host = new HeadlessHost();
        var door = Box(host, "Door", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box(host, "Crate", new Vector3(0, 0.6f, 0), Vector3.One, kinematic: false);
        var log = door.AddComponent<ContactLog>();

        host.Step(400, 0.02f);

        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate never fell asleep; the case needs it asleep");
        Assert.Equal(1, log.Count("TriggerEnter:Crate"));
        Assert.Equal(0, log.Count("TriggerExit:Crate"));
        Assert.Equal("TriggerStay:Crate", log.Events[^1]);
    }
}
