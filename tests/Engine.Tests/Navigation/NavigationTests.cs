/*
 * Tests baked navigation on a flat floor split by a wall: path finding, point sampling and the
 * movement of agents. Each test builds a fresh world with Level, may add agents or obstacles by
 * spawning scene objects, and then either queries Engine.Navigation directly or steps the host and
 * reads the agent's state. The queries are static and take no host, so the level has to be built
 * before them. Time moves only when a test steps the host, so anything asserted without a step in
 * between must already hold at that moment.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 floor with a wall across the middle (x from -1 to 1, z from -6 to 6).</summary>
    private static HeadlessHost Level(bool walledPocket = false)
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Floor");
        // Half a unit down puts the top of the 1-thick floor at y = 0, the height the agents start
        // at and the sampled points are checked against.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
        floor.AddComponent<NavMeshSurface>();
        host.World.Spawn(floor);
        // The floor reaches z = -10 and 10 but the wall only -6 and 6, so 4 units stay open at
        // each end and a way round exists.
        Wall(host, new Vector3(0, 1, 0), new Vector3(2, 2, 12));
        if (walledPocket)
        {
            // A closed box of walls around (7, 7).
            Wall(host, new Vector3(7, 1, 5), new Vector3(5, 2, 0.5f));
            // Each wall is 5 long and spans 4.5 to 9.5 along its length, so the ends overlap at
            // the corners and leave no gap to path through.
            Wall(host, new Vector3(7, 1, 9), new Vector3(5, 2, 0.5f));
            Wall(host, new Vector3(5, 1, 7), new Vector3(0.5f, 2, 5));
            Wall(host, new Vector3(9, 1, 7), new Vector3(0.5f, 2, 5));
        }
        return host;
    }

    /// <summary>
    /// The layer is left at its default, which the surface bakes as an obstacle without any marker
    /// component.
    /// </summary>
    private static void Wall(HeadlessHost host, Vector3 at, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>(c => c.Size = size);
        host.World.Spawn(wall);
    }

    private static NavMeshAgent Agent(HeadlessHost host, Vector3 at, string name = "Mob")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        // At these values full speed takes 4 / 20 = 0.2 s to reach.
        var agent = o.AddComponent<NavMeshAgent>(a => { a.Speed = 4f; a.Acceleration = 20f; });
        host.World.Spawn(o);
        return agent;
    }

    [Fact]
    public void Agent_ReachesPointBehindObstacle_WithoutCrossingIt()
    {
        var host = Level();
        var agent = Agent(host, new Vector3(-5, 0, 0));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // A straight path has two corners, its start and its end; a bend round the wall adds at
        // least one.
        Assert.True(agent.Path.Corners.Count >= 3, "a path around the wall needs corners");

        bool crossed = false;
        bool arrived = host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall's half extents are 1 and 6, so this also catches an agent whose centre
            // comes within 0.2 of a face. The flag is gathered inside the step condition because
            // the final position alone would not show a crossing.
            crossed |= MathF.Abs(p.X) < 1.2f && MathF.Abs(p.Z) < 6.2f;
            return Vector3.Distance(p, new Vector3(5, 0, 0)) < 0.1f;
        }, 600);

        Assert.True(arrived, $"agent stopped at {agent.Transform.Position}");
        Assert.False(crossed, "agent walked through the wall");
        // Arrival is detected up to 0.1 short of the goal, so a few more steps let the agent come
        // to a full stop before the exact zero check. The path is expected to outlast the arrival.
        host.Step(10);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance < 0.1f);
    }

    /// <summary>
    /// The wall's face is at x = -1 and the expected edge at -1.5, so walkable floor begins 0.5
    /// from an obstacle: 1.5 from the wall's centre, inside a radius of 2 but not of 1. The floor's
    /// outer edge is not drawn in: 11 gives 10, while 14 is 4 away and misses with radius 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, 1f, true, 3f, 3f)]         // on the floor: the point itself, at floor height
    [InlineData(0f, 0f, 0f, 2f, true, -1.5f, 0f)]      // inside the wall: the nearest edge of the walkable floor
    [InlineData(0f, 0f, 0f, 1f, false, 0f, 0f)]        // the wall is wider than the search
    [InlineData(14f, 0f, 0f, 3f, false, 0f, 0f)]       // beyond the floor's edge, out of reach
    [InlineData(11f, 0f, 0f, 2f, true, 10f, 0f)]
    public void SampleNearest_FindsNearestWalkablePoint_WithinRadius(float x, float y, float z, float radius, bool found, float ex, float ez)
    {
        var host = Level();
        Assert.Equal(found, Engine.Navigation.SampleNearest(new Vector3(x, y, z), radius, out var hit));
        // Rows that expect no hit carry zeros for ex and ez, which are not compared.
        if (!found) return;
        Assert.Equal(ex, hit.Position.X, 1);
        Assert.Equal(ez, hit.Position.Z, 1);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.True(hit.Distance <= radius);
    }

    [Fact]
    public void CalculatePath_IsPartialIntoClosedPocket_AndFailsFromOffTheMesh()
    {
        var host = Level(walledPocket: true);
        var path = new NavMeshPath();
        Assert.True(Engine.Navigation.CalculatePath(new Vector3(-5, 0, -5), new Vector3(7, 0, 7), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The pocket's inner faces are 1.75 from its centre. With 0.5 of clearance its walkable
        // corners are about 1.77 away, so more than 2 means the path ended outside.
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(7, 0, 7)) > 2f);

        // The path object still holds the partial result, so this also checks that a failed call
        // clears the old corners.
        Assert.False(Engine.Navigation.CalculatePath(new Vector3(40, 0, 40), new Vector3(-5, 0, -5), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Agents_KeepApart_WhenSentToTheSamePoint()
    {
        var host = Level();
        var a = Agent(host, new Vector3(-6, 0, -8), "A");
        var b = Agent(host, new Vector3(-6, 0, 8), "B");
        var target = new Vector3(-6, 0, 0);
        a.SetDestination(target);
        b.SetDestination(target);
        // The two start 8 units either side of the target and meet head-on. Arrival is not
        // asserted, since both cannot stand on one point.
        host.Step(300);
        float apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(apart > 0.7f, $"agents overlap: {apart}");
    }

    [Fact]
    public void Agent_StopsAndDropsPath_WhenDisabled_AndMovesWithSetVelocity()
    {
        var host = Level();
        var agent = Agent(host, new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(-5, 0, 8));
        host.Step(10);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        host.Step(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(-5, 0, -8)));

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        // With no destination set, one 0.1 s step must move the agent 6 x 0.1 = 0.6, although 6 is
        // above its Speed of 4.
        agent.Velocity = new Vector3(6, 0, 0);
        host.Step(1, 0.1f);
        Assert.Equal(held.X + 0.6f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Mesh_IsBakedAgain_WhenAnObstacleMarkerAppears()
    {
        var host = Level();
        // Shows that the spot is walkable first. The pillar later covers x from -6.5 to -5.5, so a
        // 0.1 search from its centre cannot reach open floor. No step runs between the queries, so
        // the new marker must already count when the last one is made.
        Assert.True(Engine.Navigation.SampleNearest(new Vector3(-6, 0, 0), 0.1f, out _));
        var pillar = new SceneObject("Pillar") { Layer = 10 };
        pillar.Transform.Position = new Vector3(-6, 1, 0);
        pillar.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 2, 1));
        host.World.Spawn(pillar);
        // Layer 10 is not an obstacle layer: only the marker makes it block.
        Assert.True(Engine.Navigation.SampleNearest(new Vector3(-6, 0, 0), 0.1f, out _));
        pillar.AddComponent<NavMeshObstacle>();
        Assert.False(Engine.Navigation.SampleNearest(new Vector3(-6, 0, 0), 0.1f, out _));
    }
}
