using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>The agents' pushing apart through the grid must move a crowd exactly as a scan of every agent does.</summary>
public class AgentGridTests
{
    /// <summary>A host with one walkable floor, 30 units square.</summary>
    private static HeadlessHost FloorHost()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(30, 1, 30));
        floor.AddComponent<NavMeshSurface>();
        host.World.Spawn(floor);
        return host;
    }

    private static (HeadlessHost Host, List<NavMeshAgent> Agents) Crowd(bool byGrid)
    {
        var host = FloorHost();
        host.World.GetSystem<NavigationSystem>().SeparateByGrid = byGrid;

        var random = new Random(5);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 24; i++)
        {
            var o = new SceneObject("Mob" + i);
            // A tight clump, one far straggler, and radii that differ, so cells and pairs of radii both matter.
            o.Transform.Position = i == 23 ? new Vector3(12, 0, -12) : new Vector3((float)random.NextDouble() * 3f, 0, (float)random.NextDouble() * 3f);
            float radius = i % 3 == 0 ? 0.8f : 0.4f;
            agents.Add(o.AddComponent<NavMeshAgent>(a => { a.Speed = 3f; a.Acceleration = 12f; a.Radius = radius; }));
            host.World.Spawn(o);
        }
        host.Step();
        // Half walk through the clump to the other side, the rest stand and get shoved.
        for (int i = 0; i < agents.Count; i += 2) agents[i].SetDestination(new Vector3(-6 + i * 0.5f, 0, 8));
        return (host, agents);
    }

    [Fact]
    public void GridSeparation_MovesTheCrowdExactlyAsAScanOfEveryAgent()
    {
        var (gridHost, byGrid) = Crowd(byGrid: true);
        var (scanHost, byScan) = Crowd(byGrid: false);
        var start = byGrid.Select(a => a.Transform.Position).ToList();
        for (int frame = 0; frame < 90; frame++)
        {
            gridHost.Step();
            scanHost.Step();
            for (int i = 0; i < byGrid.Count; i++)
                Assert.Equal(byScan[i].Transform.Position, byGrid[i].Transform.Position);
        }
        // The case is only worth something if the agents did push each other about.
        int shoved = 0;
        for (int i = 1; i < byGrid.Count; i += 2) if (Vector3.Distance(start[i], byGrid[i].Transform.Position) > 0.2f) shoved++;
        Assert.True(shoved >= 3, $"only {shoved} standing agents were pushed");
    }

    [Fact]
    public void TwoAgentsOnOneSpot_PartTheSameWayInEveryWorld()
    {
        // Two worlds stand for two runs of one seed: the way the pair parts must not depend on the objects.
        (HeadlessHost Host, NavMeshAgent A, NavMeshAgent B) Pair()
        {
            var host = FloorHost();
            NavMeshAgent Agent(string name)
            {
                var o = new SceneObject(name);
                var agent = o.AddComponent<NavMeshAgent>(a => { a.Speed = 3f; a.Acceleration = 12f; a.Radius = 0.5f; });
                host.World.Spawn(o);
                return agent;
            }
            var pair = (host, Agent("A"), Agent("B"));
            host.Step(30, 1 / 60f);
            return pair;
        }
        var first = Pair();
        var second = Pair();
        Assert.True(Vector3.Distance(first.A.Transform.Position, first.B.Transform.Position) > 0.2f, "the two agents stayed on one spot");
        Assert.Equal(first.A.Transform.Position, second.A.Transform.Position);
        Assert.Equal(first.B.Transform.Position, second.B.Transform.Position);
    }
}
