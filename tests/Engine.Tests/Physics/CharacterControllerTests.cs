/*
 * Drives a CharacterController against floors, walls and pillars and checks where it stops, slides
 * or gets round. Corner and Obstacle build the scene, spawn the mover and run one step; Walk then
 * calls Move and steps the world once per frame. Move does the travelling and returns its
 * collision flags, while the step lets the rest of the world, such as triggers, react. Expected
 * positions follow from a box's face minus the mover's radius.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A floor, a wall along Z at x = 3 (inner face 2.5) and a wall along X at z = 3 (inner face 2.5).</summary>
    private static (HeadlessHost, CharacterController) Corner()
    {
        var host = new HeadlessHost();
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box(host, "WallX", new Vector3(3, 1, 0), new Vector3(1, 2, 20));
        Box(host, "WallZ", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var hero = new SceneObject("Hero") { Layer = Layers.Player };
        // Centre 1 and height 2 put the capsule's foot at the object's own position, so y = 0
        // means standing on the floor.
        var cc = hero.AddComponent<CharacterController>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0, 1, 0); });
        host.World.Spawn(hero);
        host.Step(1, 0.02f);
        return (host, cc);
    }

    private static void Walk(HeadlessHost host, CharacterController cc, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            cc.Move(perFrame);
            host.Step(1, 0.02f);
        }
    }

    [Fact]
    public void Move_GoesFreely_OnOpenFloor_AndIsGrounded()
    {
        var (host, cc) = Corner();
        var flags = cc.Move(new Vector3(-1, 0, -1));
        Assert.Equal(new Vector3(-1, 0, -1), cc.Transform.Position, new Vector3Comparer(1e-3f));
        // The move has no downward part, yet the floor must still be reported. Equality also rules
        // out a side hit on open ground.
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Move_SlidesAlongWall_WhenPushedAtAnAngle()
    {
        var (host, cc) = Corner();
        // Starts far back so that 40 frames of 0.1 take z only to about -1, clear of the other
        // wall. A mover that stuck to the first wall would stay short of -2.
        cc.Transform.Position = new Vector3(0, 0, -5);
        host.Step(1, 0.02f);
        // Into the x = 2.5 wall at 45 degrees: x stops at the wall, z keeps going.
        Walk(host, cc, new Vector3(0.1f, 0, 0.1f), 40);
        var p = cc.Transform.Position;
        // The wall's face at 2.5 less the radius of 0.5 gives 2.0. The lower bound allows a gap of
        // up to 0.05.
        Assert.InRange(p.X, 1.95f, 2.0f);
        Assert.True(p.Z > -2f, $"slid only to z = {p.Z}");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Move_StopsInCorner_AndStaysThere()
    {
        var (host, cc) = Corner();
        // The uneven push reaches the two walls in different frames, z after about 16 and x after
        // 20, so the mover slides along one before the corner stops it.
        Walk(host, cc, new Vector3(0.1f, 0, 0.13f), 80);
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.95f, 2.0f);
        Assert.InRange(p.Z, 1.95f, 2.0f);
        Assert.Equal(0f, p.Y, 3);
        Walk(host, cc, new Vector3(0.3f, 0, 0.3f), 10);
        Assert.Equal(p, cc.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Move_PushesOutOfWall_WhenPlacedInsideIt()
    {
        var (host, cc) = Corner();
        // With a radius of 0.5 the capsule reaches x = 2.8, which is 0.3 deep in the wall. A Move
        // of zero must push it out, with no step in between.
        cc.Transform.Position = new Vector3(2.3f, 0, 0);
        cc.Move(Vector3.Zero);
        Assert.InRange(cc.Transform.Position.X, 1.95f, 2.01f);
    }

    [Fact]
    public void Mover_IsSeenByTriggers()
    {
        var (host, cc) = Corner();
        var zone = Box(host, "Zone", new Vector3(-3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The zone spans x from -4 to -2 and the walk ends near its middle at -3, so the mover
        // enters once and never leaves.
        Walk(host, cc, new Vector3(-0.1f, 0, 0), 30);
        Assert.Equal(1, log.Count("TriggerEnter:Hero"));
    }

    /// <summary>A floor and, across the way up (+z) at z = 3, the obstacle of the case; the mover starts at (x, 0, 0).</summary>
    private static (HeadlessHost, CharacterController) Obstacle(string kind, float x, float slipReach)
    {
        var host = new HeadlessHost();
        Box(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // A kind that matches no case leaves just the floor, so a misspelt name in a row would let
        // the mover walk through freely.
        switch (kind)
        {
            case "pillar": Box(host, "Pillar", new Vector3(0, 1, 3), new Vector3(1.4f, 2, 1.4f)); break;
            case "long wall": Box(host, "Wall", new Vector3(0, 1, 3), new Vector3(12, 2, 1)); break;
            // One wall built of two flush boxes: the seam under the mover is no way through.
            case "two-piece wall":
                // WallA and WallB meet at x = 0, right in front of a mover that starts there.
                // Together the boxes span -6 to 7, so both real ends are out of reach.
                Box(host, "WallA", new Vector3(-0.5f, 1, 3), new Vector3(1, 2, 1));
                Box(host, "WallB", new Vector3(3.5f, 1, 3), new Vector3(7, 2, 1));
                Box(host, "WallC", new Vector3(-3.5f, 1, 3), new Vector3(5, 2, 1));
                break;
        }
        var hero = new SceneObject("Hero") { Layer = Layers.Player };
        var cc = hero.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 2f; c.Center = new Vector3(0, 1, 0); c.SlipReach = slipReach; });
        hero.Transform.Position = new Vector3(x, 0, 0);
        host.World.Spawn(hero);
        host.Step(1, 0.02f);
        return (host, cc);
    }

    /// <summary>
    /// To pass, the centre must clear the side by the radius of 0.4. From x = 0.3 the pillar's edge
    /// at 0.7 asks for a shift to 1.1, so 0.8 and within 1.5. The long wall ends at 6: from 5.3 the
    /// shift is 1.1, but from 0 it is 6.4.
    /// </summary>
    [Theory]
    [InlineData("pillar", 0f, 1.5f, true)]
    [InlineData("pillar", 0.3f, 1.5f, true)]
    [InlineData("pillar", -0.5f, 1.5f, true)]
    [InlineData("pillar", 0.3f, 0f, false)]
    [InlineData("long wall", 0f, 1.5f, false)]
    [InlineData("long wall", 5.3f, 1.5f, true)]
    [InlineData("two-piece wall", 0f, 1.5f, false)]
    public void Move_StraightIntoSomething_GetsRoundItOnlyWhenASideIsWithinReach(string kind, float x, float reach, bool gotPast)
    {
        var (host, cc) = Obstacle(kind, x, reach);
        Walk(host, cc, new Vector3(0, 0, 0.1f), 120);
        var p = cc.Transform.Position;
        if (gotPast) Assert.True(p.Z > 4f, $"{kind} from x = {x}: held at {p}");
        else
        {
            // One range for both obstacles: the pillar's face at 2.3 stops the centre at 1.9, the
            // walls' face at 2.5 stops it at 2.1.
            Assert.InRange(p.Z, 1.85f, 2.15f);
            // Held still, not rocking along the face from one frame to the next.
            Walk(host, cc, new Vector3(0, 0, 0.1f), 5);
            Assert.Equal(p, cc.Transform.Position, new Vector3Comparer(0.01f));
        }
    }
}
