/*
 * Drives a humanoid ragdoll through its two states, held by its parent object and free under
 * physics, over a floor in a headless host. Standing builds the scene for each test, which then
 * switches the state with SetFree, steps time in 0.02 s slices and reads where the parts ended up.
 * The order matters: steps taken while held set the pose from which a release starts, so the later
 * tests move or switch off the hero first and free the ragdoll afterwards.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// The floor box is 1 high and centred at -0.5, so its top lies at y = 0. The two steps let
    /// physics take in the spawned parts before a test reads or frees them.
    /// </summary>
    private static (HeadlessHost, SceneObject, Ragdoll) Standing()
    {
        var host = new HeadlessHost();
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var hero = new SceneObject("Hero");
        var ragdoll = Ragdoll.BuildHumanoid(hero);
        host.World.Spawn(hero);
        host.Step(2, 0.02f);
        return (host, hero, ragdoll);
    }

    [Fact]
    public void Ragdoll_HeldStill_WhileNotFree_AndFollowsItsParent()
    {
        var (host, hero, ragdoll) = Standing();
        var chest = ragdoll.Core!.Transform;
        float y = chest.Position.Y;
        host.Step(50, 0.02f);
        // Fifty steps make one second, long enough for an unheld chest to drop far beyond this
        // tolerance.
        Assert.Equal(y, chest.Position.Y, 4);
        Assert.All(ragdoll.Colliders, c => Assert.False(c.Enabled));
        hero.Transform.Position = new Vector3(3, 0, 0);
        host.Step(1, 0.02f);
        Assert.Equal(3f, chest.Position.X, 3);
    }

    [Fact]
    public void Ragdoll_FallsToFloor_AndStaysJoined_WhenSetFreeAndPushed()
    {
        var (host, _, ragdoll) = Standing();
        var chest = ragdoll.Core!;
        ragdoll.SetFree(true);
        // The impulse acts 0.2 above the chest's position, so it tips the body over as well as
        // pushing it along +Z.
        ragdoll.AddImpulse(new Vector3(0, 0, 75f), chest.Transform.Position + new Vector3(0, 0.2f, 0));
        host.Step(200, 0.02f);

        var c = chest.Transform.Position;
        Assert.True(c.Y < 0.6f, $"chest still at height {c.Y}");
        Assert.True(c.Y > 0f, $"chest fell through the floor: {c.Y}");
        Assert.True(c.Z > 0.3f, $"the push along +Z moved it only to {c.Z}");
        // Joints hold: the head stays next to the chest.
        var head = ragdoll.Bodies.Single(b => b.Name == "Head").Transform.Position;
        // Bounded on both sides: a torn joint would exceed 0.75, a head collapsed into the chest
        // would fall below 0.2.
        Assert.InRange(Vector3.Distance(head, c), 0.2f, 0.75f);
    }

    [Fact]
    public void Ragdoll_HeldAgainAfterAFall_KeepsItsBodiesThroughASwitchOff_AndStaysJoinedWhenFreedAgain()
    {
        var (host, hero, ragdoll) = Standing();
        ragdoll.SetFree(true);
        host.Step(30, 0.02f);
        ragdoll.SetFree(false);
        var physics = host.World.GetSystem<PhysicsWorld>();
        int bodies = physics.JitterBodyCount;
        // Jointed bodies would be thrown away on a switch-off and made anew; held ones are parked.
        hero.SetActive(false);
        Assert.Equal(bodies, physics.JitterBodyCount);
        // Moved while switched off, so the parked bodies have to catch up with the hero once it is
        // active again.
        hero.Transform.Position = new Vector3(4, 0, 0);
        hero.SetActive(true);
        host.Step(2, 0.02f);
        Assert.Equal(bodies, physics.JitterBodyCount);

        ragdoll.SetFree(true);
        ragdoll.AddImpulse(new Vector3(0, 0, 60f));
        host.Step(200, 0.02f);
        var c = ragdoll.Core!.Transform.Position;
        var head = ragdoll.Bodies.Single(b => b.Name == "Head").Transform.Position;
        Assert.InRange(Vector3.Distance(head, c), 0.2f, 0.75f);
        // The push has no X part, so the chest must land near the hero's new x of 4. Bodies left
        // at the old place would end near 0.
        Assert.InRange(c.X, 3f, 5f);
    }

    [Fact]
    public void Ragdoll_LetGoAfterAWalk_StartsFromThePoseItWasHeldIn()
    {
        // Held parts carry no shape, so physics leaves their bodies alone while the rig walks and turns
        // them; set free, every part must start where the rig last put it, its joints anchored there.
        var (host, hero, ragdoll) = Standing();
        var arm = ragdoll.Bodies.Single(b => b.Name == "ArmL").Transform;
        // Over the twelve steps the arm turns 120 degrees, the hero walks 9 units and turns 90
        // degrees, so a stale pose would be far off.
        for (int i = 0; i < 12; i++)
        {
            arm.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 18f);
            hero.Transform.Position += new Vector3(0.75f, 0, 0);
            hero.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 24f);
            host.Step(1, 0.02f);
        }
        Assert.All(ragdoll.Bodies, b => Assert.Equal(b.Transform.Position, b.Position));
        var held = ragdoll.Bodies.Select(b => b.Transform.Position).ToList();

        ragdoll.SetFree(true);
        // The joints are anchored on the bodies' poses at this moment.
        Assert.All(ragdoll.Bodies, b => Assert.True(Vector3.Distance(b.Transform.Position, b.Position) < 1e-4f, $"{b.Name}'s body left at {b.Position}"));
        host.Step(3, 0.02f);

        // Three steps are 0.06 s, in which a fall under earth gravity covers about 2 cm. A part
        // that moved 0.1 was therefore thrown by its joints, not dropped.
        for (int i = 0; i < held.Count; i++)
        {
            float moved = Vector3.Distance(held[i], ragdoll.Bodies[i].Transform.Position);
            Assert.True(moved < 0.1f, $"{ragdoll.Bodies[i].Name} jumped {moved} on release");
        }
    }
}
