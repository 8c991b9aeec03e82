/*
 * Runs rigid bodies through a headless world in fixed 0.02 s steps and checks where they end up,
 * how fast they move and which contacts they report. Box and Ball from PhysicsFixture build the
 * objects, and a ContactLog on an object records its events and last contact normal. Changes to
 * forces or placement are made between calls to Step, and the results are read afterwards. The
 * comparer at the end allows vectors a small distance of error and also serves the character
 * controller tests.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The 60 steps make 1.2 s, long enough for a ball that nothing holds to drop far below y = 0.
    /// Height and contact event are both checked, so a floor that holds the ball silently, or
    /// reports it without holding it, fails.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FallingBall_PassesAFloor_ThatExcludesItsLayer(bool excluded, bool lands)
    {
        var host = new HeadlessHost();
        var floor = Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // A layer mask with only bit 0 set, which is layer 0. Setting it on the floor alone is
        // enough; the ball excludes nothing.
        if (excluded) floor.GetComponent<Collider>()!.ExcludeLayers = 1 << 0;
        var ball = Ball(host, "Ball", new Vector3(0, 1, 0), 0.5f, kinematic: false);
        var log = ball.AddComponent<ContactLog>();
        host.Step(60, 0.02f);
        Assert.Equal(lands, ball.Transform.Position.Y > 0f);
        Assert.Equal(lands, log.Count("CollisionEnter:Floor") == 1);
    }

    [Fact]
    public void FallingBox_LandsOnFloor_WithCollisionEnterOnceAndUpNormal()
    {
        var host = new HeadlessHost();
        var floor = Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box(host, "Crate", new Vector3(0, 3, 0), Vector3.One, kinematic: false);
        var log = box.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();

        host.Step(120, 0.02f);

        // The floor's top is at -0.5 + 0.5 = 0, so a unit crate rests with its centre at 0.5. The
        // range leaves room for 0.05 of sinking in and 0.02 of hovering.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(0, log.Count("CollisionExit:Floor"));
        // Both objects record the same contact, each with a normal pointing towards itself, so the
        // two signs must be opposite.
        Assert.True(log.LastNormal.Y > 0.99f, $"normal {log.LastNormal} should point from the floor to the crate");
        Assert.True(floorLog.LastNormal.Y < -0.99f, $"normal {floorLog.LastNormal} should point from the crate to the floor");
    }

    [Fact]
    public void Collision_ReportsExit_WhenBodyLeavesTheFloor()
    {
        var host = new HeadlessHost();
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box(host, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: false);
        var log = box.AddComponent<ContactLog>();
        host.Step(10, 0.02f);
        // At 8 units per second the crate is still on its way up when the next 0.2 s end. It can't
        // land again in that time, so one enter and one exit are expected.
        box.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        host.Step(10, 0.02f);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(1, log.Count("CollisionExit:Floor"));
    }

    /// <summary>
    /// Expected speeds: Force gives 100 * 0.02 / 2 = 1, Acceleration 50 * 0.02 = 1 whatever the
    /// mass, Impulse 4 / 2 = 2, and VelocityChange the amount itself, 3.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 2f, 1f)]           // 100 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 50f, 2f, 1f)]
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 2f, 3f)]
    public void AddForce_ChangesVelocity_ByMode(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Body");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = mass; });
        host.World.Spawn(o);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        host.Step(1, 0.02f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
        // A force lasts one step only.
        host.Step(1, 0.02f);
        // If the force carried over, the Force and Acceleration rows would read 2 here instead of
        // 1.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void Kinematic_IgnoresForcesAndVelocity_AndFollowsItsPlacement()
    {
        var host = new HeadlessHost();
        var o = Box(host, "Mover", Vector3.Zero, Vector3.One, kinematic: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        rb.Velocity = new Vector3(5, 0, 0);
        // The only one of the three changes that may have an effect. The step must carry this
        // placement to the body and add nothing from the push or the velocity along x.
        o.Transform.Position = new Vector3(0, 0, 1);
        host.Step(1, 0.02f);
        Assert.Equal(new Vector3(0, 0, 1), o.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 1), rb.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ImpulseAtPoint_SpinsBody_AndGravityOffKeepsItLevel()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Plank");
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.2f, 0.5f));
        var rb = o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        host.World.Spawn(o);
        host.Step(1, 0.02f);
        // The push acts at the plank's right end, one unit from its centre. The lever (1, 0, 0)
        // crossed with the push (0, 1, 0) gives (0, 0, 1), so the spin must be positive about Z
        // while the plank also rises.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 0, 0), ForceMode.Impulse);
        host.Step(10, 0.02f);
        Assert.True(rb.AngularVelocity.Z > 0.5f, $"spin {rb.AngularVelocity}");
        Assert.True(rb.Velocity.Y > 0.5f);
        Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation);
    }

    [Fact]
    public void AFrozenRotation_TakesAnOffCentrePushAsASlide_WithoutTurning()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Upright");
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.2f, 0.5f));
        var rb = o.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.FreezeRotation = true; });
        host.World.Spawn(o);
        host.Step(1, 0.02f);
        // The same plank and push as in the spinning case, so the frozen rotation accounts for the
        // difference: the upward speed stays and the turn is gone.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 0, 0), ForceMode.Impulse);
        host.Step(10, 0.02f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity, new Vector3Comparer(1e-4f));
        Assert.True(rb.Velocity.Y > 0.5f);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
    }

    /// <summary>
    /// With an overhang of 0.15 the boxes stand at x = 0, 0.15 and 0.3. The upper two have their
    /// common centre at 0.225, well inside the lowest box's half width of 0.5, so the stack should
    /// stand.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]   // each box hangs a little past the one below
    public void StackOfThree_RestsStill_ForFiveSecondsKeptAwake(float overhang)
    {
        var host = new HeadlessHost();
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var boxes = new Rigidbody[3];
        for (int i = 0; i < 3; i++)
            boxes[i] = Box(host, "Crate" + i, new Vector3(i * overhang, 0.5f + i * 1.02f, 0), Vector3.One, kinematic: false).GetComponent<Rigidbody>()!;
        host.Step(50, 0.02f);
        var settled = boxes.Select(b => b.Transform.Position).ToArray();

        // Kept awake, any jitter the solver leaves in the stack shows up as drift or tilt.
        for (int step = 0; step < 250; step++)
        {
            // Must be repeated before every step, since a body that falls asleep stops moving and
            // would hide the jitter.
            foreach (var b in boxes) b.WakeUp();
            host.Step(1, 0.02f);
        }

        for (int i = 0; i < 3; i++)
        {
            var t = boxes[i].Transform;
            Assert.True(Vector3.Distance(t.Position, settled[i]) < 0.01f, $"box {i} drifted from {settled[i]} to {t.Position}");
            Assert.InRange(t.Position.Y, 0.45f + i, 0.55f + i);
            // The Y part of the turned up vector is the cosine of the tilt, so 0.999 allows about
            // 2.5 degrees.
            Assert.True(Vector3.Transform(Vector3.UnitY, t.Rotation).Y > 0.999f, $"box {i} tilted: {t.Rotation}");
            Assert.True(boxes[i].Velocity.Length() < 0.05f, $"box {i} still moves at {boxes[i].Velocity}");
        }
    }

    [Fact]
    public void SettingPlacement_TeleportsSimulatedBody()
    {
        var host = new HeadlessHost();
        var o = Box(host, "Crate", Vector3.Zero, Vector3.One, kinematic: false);
        o.GetComponent<Rigidbody>()!.UseGravity = false;
        host.Step(2, 0.02f);
        o.Transform.Position = new Vector3(10, 0, 0);
        host.Step(1, 0.02f);
        Assert.Equal(10f, o.Transform.Position.X, 3);
        // The ray drops from y = 5 at the new place, which proves that the collider moved along
        // with the transform.
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f));
    }
}

/// <summary>
/// Counts two vectors as equal when they lie no further apart than the tolerance, measured as a
/// distance and not per axis.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance no hash of the
    /// coordinates can promise that. A constant can.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
