/*
 * Tests colliders that are switched off and on again, as pooled objects are: changes made while
 * off must take effect, destroying while off must free the body, and repeated use must allocate
 * nothing. Crate builds the same box as a static, kinematic or dynamic object, so the first two
 * tests cover the three kinds. The bullet test drives PhysicsWorld directly instead of stepping
 * the host, which keeps the rest of the frame out of the measurement.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Objects from a pool switch on and off all the time; their bodies and shapes are kept while off.</summary>
public class PooledColliderTests
{
    /// <summary>
    /// "static" means no Rigidbody, and any word other than "static" or "kinematic" gives a
    /// simulated body. Gravity is off so that a simulated crate stays where it is put.
    /// </summary>
    private static SceneObject Crate(HeadlessHost host, string kind)
    {
        var o = new SceneObject("Crate");
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        if (kind != "static") o.AddComponent<Rigidbody>(r => { r.IsKinematic = kind == "kinematic"; r.UseGravity = false; });
        host.World.Spawn(o);
        return o;
    }

    [Theory]
    [InlineData("static", false)]
    [InlineData("static", true)]
    [InlineData("kinematic", false)]
    [InlineData("kinematic", true)]
    [InlineData("dynamic", false)]
    [InlineData("dynamic", true)]
    public void Collider_TakesItsNewPlaceAndSize_WhenChangedWhileOff(string kind, bool throughScale)
    {
        var host = new HeadlessHost();
        var crate = Crate(host, kind);
        // The steps come before the switch-off so that physics has already worked with the old
        // size and place, which could then wrongly survive.
        host.Step(2, 0.02f);

        crate.SetActive(false);
        crate.Transform.Position = new Vector3(5f, 0f, 0f);
        // Twice as big either way, with no Refresh: nothing tells the collider but its own fields.
        if (throughScale) crate.Transform.LocalScale = new Vector3(2f);
        else crate.GetComponent<BoxCollider>()!.Size = new Vector3(2f);
        crate.SetActive(true);
        host.Step(1, 0.02f);

        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        // At size 2 the crate spans x from 4 to 6, at the old size only 4.5 to 5.5, so a ray at
        // 5.9 hits only if the growth was taken up. Its top is then at y = 1.
        Assert.True(Engine.Physics.Raycast(new Vector3(5.9f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void Collider_LeavesNoBodyBehind_WhenDestroyedWhileOff(string kind)
    {
        var host = new HeadlessHost();
        var physics = host.World.GetSystem<PhysicsWorld>();
        host.Step(1, 0.02f);
        // The count is taken after a step and compared relatively, so bodies the world holds of
        // its own do not matter.
        int before = physics.JitterBodyCount;
        var crate = Crate(host, kind);
        host.Step(1, 0.02f);
        // Makes sure that the crate did add a body; without this the final check could pass with
        // nothing to remove.
        Assert.Equal(before + 1, physics.JitterBodyCount);

        crate.SetActive(false);
        SceneObject.Destroy(crate);
        host.Step(2, 0.02f);

        Assert.Equal(before, physics.JitterBodyCount);
    }

    [Fact]
    public void PooledBullet_AllocatesNothingAndHitsAgain_WhenSwitchedOnAndOffRepeatedly()
    {
        var host = new HeadlessHost();
        var target = PhysicsFixture.Box(host, "Target", new Vector3(0f, 1f, 0f), Vector3.One, kinematic: true);
        var hits = target.AddComponent<TriggerCount>();
        var bullet = new SceneObject("Bullet");
        bullet.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        bullet.AddComponent<SphereCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; });
        // The burst at time 0 gives the bullet an effect to carry through the switching as well.
        bullet.AddComponent<ParticleSystem>(p => { p.Looping = false; p.Bursts.Add(new ParticleBurst(0f, 5)); });
        host.World.Spawn(bullet);
        bullet.SetActive(false);
        var physics = host.World.GetSystem<PhysicsWorld>();

        // One shot makes one enter and one exit: the bullet is switched on and flushed 10 units
        // away from the target, moved into it for one step, then switched off for another step so
        // that the overlap ends. Without the second step the exit would run into the next shot.
        void Shot(int i)
        {
            // Each shot comes out of the pool at a different aim, as the rifle's do.
            bullet.Transform.Position = new Vector3(0f, 1f, -10f);
            bullet.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            bullet.SetActive(true);
            physics.Flush();
            bullet.Transform.Position = new Vector3(0f, 1f, 0f);
            physics.FixedStep(0.02f);
            bullet.SetActive(false);
            physics.FixedStep(0.02f);
        }

        int shots = 0;
        // Five shots run unmeasured first, so that one-time allocations are over before the bytes
        // are counted.
        for (; shots < 5; shots++) Shot(shots);
        // The lambda counts its own shots, so the totals compared below stay right however many
        // times it is run.
        long bytes = Allocations.Fewest(() => { for (int i = 0; i < 20; i++, shots++) Shot(shots); });

        Assert.Equal(0, bytes);
        Assert.Equal(shots, hits.Entered);
        Assert.Equal(shots, hits.Exited);
    }

    /// <summary>Counts without building strings, so the measured bytes are the engine's alone.</summary>
    private sealed class TriggerCount : Component, ITriggerHandler
    {
        public int Entered, Exited;
        public void OnTriggerEnter(Collider other) => Entered++;
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) => Exited++;
    }
}
