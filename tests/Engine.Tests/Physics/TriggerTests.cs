/*
 * Checks which trigger events physics sends, to whom and in what order, when colliders overlap,
 * part, are switched off or are excluded by layer. Each test places shapes in its own headless
 * host, hangs a ContactLog on the objects of interest, steps time and compares the logged strings,
 * which have the form "TriggerEnter:Name" with the name of the other side. Logs are added before
 * the first step, since an overlap that exists from the start is reported as soon as physics runs.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Trigger_ReportsEnterStayExit_BetweenKinematicBodies()
    {
        // A kinematic bullet (trigger) flying through an agent-driven mob (kinematic, solid): Jitter's
        // narrow phase never sees this pair, our own pass must.
        var host = new HeadlessHost();
        var bullet = Ball(host, "Bullet", new Vector3(-3, 1, 0), 0.2f, trigger: true, kinematic: true);
        var mob = Box(host, "Mob", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var bulletLog = bullet.AddComponent<ContactLog>();
        var mobLog = mob.AddComponent<ContactLog>();

        // Sixty moves of 0.1 carry the bullet from x = -3 to 3, so it starts and ends clear of the
        // mob.
        for (int i = 0; i < 60; i++)
        {
            bullet.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step(1, 0.02f);
        }

        // Overlap while x is within [-0.7, 0.7]: enter once, stays in between, exit once, in that order.
        Assert.Equal(1, mobLog.Count("TriggerEnter:Bullet"));
        Assert.Equal(1, mobLog.Count("TriggerExit:Bullet"));
        // The half width 0.5 plus the radius 0.2 gives an overlap 1.4 long, about 15 positions at
        // 0.1 each. The range leaves room for the enter step and for rounding at both edges.
        Assert.InRange(mobLog.Count("TriggerStay:Bullet"), 10, 16);
        Assert.Equal("TriggerEnter:Bullet", mobLog.Events[0]);
        Assert.Equal("TriggerExit:Bullet", mobLog.Events[^1]);
        // With the names stripped both logs must be the same sequence, so each side hears every
        // event in the same order.
        Assert.Equal(mobLog.Events.Select(e => e.Replace("Bullet", "")), bulletLog.Events.Select(e => e.Replace("Mob", "")));
        Assert.DoesNotContain(mobLog.Events, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void Trigger_ReportsExitToTheOtherSide_WhenSwitchedOffInside()
    {
        var host = new HeadlessHost();
        var zone = Box(host, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var hero = Ball(host, "Hero", Vector3.Zero, 0.5f, kinematic: true);
        var heroLog = hero.AddComponent<ContactLog>();
        host.Step(3, 0.02f);
        Assert.Equal(1, heroLog.Count("TriggerEnter:Zone"));

        // The hero does not move: the overlap ends only because the zone goes away, and the hero
        // must still hear of it.
        zone.SetActive(false);
        host.Step(3, 0.02f);

        Assert.Equal(1, heroLog.Count("TriggerExit:Zone"));
        // The exit is the last entry after three more steps, so no stay follows it.
        Assert.Equal("TriggerExit:Zone", heroLog.Events[^1]);
    }

    [Fact]
    public void Trigger_SkipsExcludedLayers_AndStillReportsTheOthers()
    {
        // A mob's touch trigger in a crowd: its neighbours (layer 8) are left out, the hero (layer 9) is not.
        var host = new HeadlessHost();
        var touch = Box(host, "Touch", Vector3.Zero, new Vector3(2, 2, 2), layer: 8, trigger: true, kinematic: true);
        // ExcludeLayers is a bit mask with one bit per layer number: 1 << 8 is 256, which selects
        // layer 8 alone.
        touch.GetComponent<Collider>()!.ExcludeLayers = 1 << 8;
        var neighbour = Box(host, "Neighbour", new Vector3(0.5f, 0, 0), Vector3.One, layer: 8, kinematic: true);
        var otherTouch = Box(host, "OtherTouch", new Vector3(0.2f, 0, 0), Vector3.One, layer: 8, trigger: true, kinematic: true);
        Box(host, "Hero", new Vector3(0, 0, 0.5f), Vector3.One, layer: 9, kinematic: true);
        var touchLog = touch.AddComponent<ContactLog>();
        var neighbourLog = neighbour.AddComponent<ContactLog>();
        var otherLog = otherTouch.AddComponent<ContactLog>();

        host.Step(3, 0.02f);

        // Stays repeat on later steps, so the log is cut to its distinct enters. Neighbour and
        // OtherTouch overlap Touch as well but sit on layer 8.
        Assert.Equal(["TriggerEnter:Hero"], touchLog.Events.Distinct().Where(e => e.StartsWith("TriggerEnter")));
        // The colon matters: "TriggerEnter:OtherTouch" also ends with "Touch" and is a legitimate
        // entry here.
        Assert.DoesNotContain(neighbourLog.Events, e => e.EndsWith(":Touch"));
        // The other trigger still meets the neighbour: the exclusion is the excluding collider's own.
        Assert.Contains("TriggerEnter:Neighbour", otherLog.Events);
        Assert.DoesNotContain(otherLog.Events, e => e.EndsWith(":Touch"));
    }

    [Fact]
    public void Trigger_StaysSilent_BetweenTwoStaticColliders()
    {
        var host = new HeadlessHost();
        var door = Box(host, "Door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // The floor's top is at -0.5 and the door reaches down to -1, so the two do overlap. The
        // silence comes from neither having a body that can move, not from distance.
        Box(host, "Floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var log = door.AddComponent<ContactLog>();
        host.Step(5, 0.02f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Trigger_OnChildObject_ReportsToRigidbodyObjectToo()
    {
        var host = new HeadlessHost();
        var mob = new SceneObject("Mob");
        // The body and the log sit on the parent while the trigger collider sits on the child, so
        // an event reaches this log only if it is passed on to the body's object.
        mob.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var mobLog = mob.AddComponent<ContactLog>();
        var touch = new SceneObject("Touch");
        touch.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        touch.Transform.SetParent(mob.Transform);
        host.World.Spawn(mob);
        Ball(host, "Hero", new Vector3(0.5f, 0, 0), 0.5f, kinematic: true);

        host.Step(1, 0.02f);

        // After a single step there is just the enter, with no stay yet and no duplicate from the
        // child.
        Assert.Equal(new[] { "TriggerEnter:Hero" }, mobLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the other part switched off first: the body goes from two shapes to one
    public void Trigger_NamesThePartThatEntered_OnABodyOfSeveralColliders(bool leftOff)
    {
        var host = new HeadlessHost();
        var zone = Box(host, "Zone", new Vector3(2, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 3, 0);
        cart.AddComponent<Rigidbody>(r => { r.IsKinematic = true; });
        var left = new SceneObject("Left");
        left.Transform.SetParent(cart.Transform, false);
        left.Transform.LocalPosition = new Vector3(-2, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right");
        right.Transform.SetParent(cart.Transform, false);
        right.Transform.LocalPosition = new Vector3(2, 0, 0);
        right.AddComponent<BoxCollider>();
        host.World.Spawn(cart);
        // This step runs with the cart at height 3, clear of the zone, so the body exists with
        // both parts before one is switched off or anything enters.
        host.Step(1, 0.02f);
        if (leftOff) left.SetActive(false);

        // Brings Right to (2, 0.5, 0), its centre on the zone's top face, while Left ends up four
        // units away at (-2, 0.5, 0). Naming Left would mean the shape was matched to the wrong
        // collider.
        cart.Transform.Position = new Vector3(0, 0.5f, 0);
        host.Step(2, 0.02f);

        Assert.Equal("TriggerEnter:Right", zoneLog.Events[0]);
        Assert.DoesNotContain(zoneLog.Events, e => e.Contains("Left"));
    }
}
