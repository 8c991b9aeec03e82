using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class RoundContactTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Segments => new()
    {
        // name, A from, A to, B from, B to, closest on A, closest on B
        { "crossing above", new(-1, 0, 0), new(1, 0, 0), new(0, 1, -1), new(0, 1, 1), new(0, 0, 0), new(0, 1, 0) },
        { "side by side: middle of the common stretch", new(0, 0, 0), new(0, 2, 0), new(1, 1, 0), new(1, 3, 0), new(0, 1.5f, 0), new(1, 1.5f, 0) },
        { "one above the other", new(0, 0, 0), new(0, 1, 0), new(0.5f, 2, 0), new(0.5f, 3, 0), new(0, 1, 0), new(0.5f, 2, 0) },
        { "end past the other's end", new(0, 0, 0), new(2, 0, 0), new(3, 1, 0), new(3, 2, 0), new(2, 0, 0), new(3, 1, 0) },
        { "a ball by a capsule", new(0.5f, 1, 0), new(0.5f, 1, 0), new(0, 0, 0), new(0, 2, 0), new(0.5f, 1, 0), new(0, 1, 0) },
        { "two balls", new(0, 0, 0), new(0, 0, 0), new(1, 1, 1), new(1, 1, 1), new(0, 0, 0), new(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void ClosestPoints_FindTheNearestPair(string name, Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, Vector3 onA, Vector3 onB)
    {
        RoundContact.ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);
        Assert.True(Vector3.Distance(c1, onA) < 1e-5f && Vector3.Distance(c2, onB) < 1e-5f, $"{name}: {c1} and {c2}");
    }

    [Fact]
    public void Between_ReportsAsJitterDoes_PointsInsideTheOtherAndTheNormalTowardB()
    {
        // Two upright capsules of radius 0.5 whose cores stand 0.8 apart along x.
        Assert.True(RoundContact.Between(new(0, 0, 0), new(0, 1, 0), 0.5f, new(0.8f, 0, 0), new(0.8f, 1, 0), 0.5f,
            out var pointA, out var pointB, out var normal, out float depth));
        Assert.Equal(0.2f, depth, 5);
        Assert.True(Vector3.Distance(normal, Vector3.UnitX) < 1e-6f);
        Assert.True(Vector3.Distance(pointA, new Vector3(0.5f, 0.5f, 0)) < 1e-5f, $"{pointA}");
        Assert.True(Vector3.Distance(pointB, new Vector3(0.3f, 0.5f, 0)) < 1e-5f, $"{pointB}");
        // The depth is the points' gap along the normal, which Jitter's contact reads back.
        Assert.Equal(depth, Vector3.Dot(pointA - pointB, normal), 5);

        Assert.True(RoundContact.Between(Vector3.Zero, Vector3.Zero, 0.5f, new(2, 0, 0), new(2, 0, 0), 0.5f, out _, out _, out _, out float apart));
        Assert.True(apart < 0f);
        // Crossing cores have no normal of their own: the general test takes the pair.
        Assert.False(RoundContact.Between(new(-1, 0, 0), new(1, 0, 0), 0.5f, new(0, 0, -1), new(0, 0, 1), 0.5f, out _, out _, out _, out _));
    }

    [Fact]
    public void Capsules_PushApart_AlongTheLineBetweenTheirCores()
    {
        // A mob knocked into another standing one: it slides out sideways, neither up nor through.
        var host = new HeadlessHost();
        var standing = new SceneObject("Standing");
        standing.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0, 1, 0); });
        standing.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        host.World.Spawn(standing);
        var knocked = new SceneObject("Knocked");
        knocked.Transform.Position = new Vector3(0.6f, 0, 0.6f);
        knocked.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0, 1, 0); });
        knocked.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.FreezeRotation = true; });
        var log = knocked.AddComponent<ContactLog>();
        host.World.Spawn(knocked);

        host.Step(40, 0.02f);

        var p = knocked.Transform.Position;
        Assert.Contains("CollisionEnter:Standing", log.Events);
        // Out to the touching distance of 1, less the centimetre of overlap Jitter lets a contact keep.
        Assert.True(MathUtil.Flat(p).Length() > 0.98f && p.X > 0.6f, $"not out on its own side: {p}");
        Assert.True(MathF.Abs(p.X - p.Z) < 1e-3f && MathF.Abs(p.Y) < 1e-3f, $"pushed off the line between the cores to {p}");
    }
}
