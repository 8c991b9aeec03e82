using System.Numerics;

namespace Engine;

/// <summary>
/// The navigation of one world: the scene's mesh (baked on first use after its floors or obstacles
/// changed) and the agents, moved every frame after the components' Update.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private World? _world;
    private bool _dirty;
    private NavMesh? _mesh;
    private readonly AgentGrid _grid = new();
    private readonly List<int> _near = new();

    /// <summary>After physics; the order only matters among systems of the same phase.</summary>
    public int Order => -50;

    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>The current mesh, baked now if the scene changed since the last bake; null without floors.</summary>
    public NavMesh? Mesh
    {
        get
        {
            if (_dirty) Bake();
            return _mesh;
        }
    }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public void Attach(World world) => _world = world;

    internal void MarkDirty() => _dirty = true;

    /// <summary>Neighbours come from the agent grid (true) or from a scan of every agent (the reference
    /// the grid is tested against).</summary>
    internal bool SeparateByGrid { get; set; } = true;

    /// <summary>Bakes the mesh from the scene as it stands (floors, obstacles, their placements).</summary>
    public NavMesh? Bake()
    {
        _dirty = false;
        var world = _world ?? World.Require();
        _mesh = NavMeshBaker.Bake(world.GetSystem<PhysicsWorld>(), Settings);
        return _mesh;
    }

    internal void Add(NavMeshAgent agent) { if (!_agents.Contains(agent)) _agents.Add(agent); }

    private int _agentsNumbered;

    /// <summary>Numbers agents in the order they first come on, so what depends on the number repeats from run to run.</summary>
    internal int NumberAgent() => ++_agentsNumbered;
    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    public void Update(float dt)
    {
        if (dt <= 0f || _agents.Count == 0) return;
        var mesh = Mesh;
        if (mesh == null) return;
        // Every agent is on the mesh (or known not to be) before any of them looks for neighbours.
        for (int i = 0; i < _agents.Count; i++) _agents[i].JoinMesh();
        _grid.Build(_agents);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(mesh, dt, _agents, SeparateByGrid ? _grid : null, _near);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Advance(mesh, dt);
    }

    public void SceneUnloaded()
    {
        _agents.RemoveAll(static a => a.IsDestroyed || a.SceneObject.IsDestroyed);
        _mesh = null;
        _dirty = true;
    }
}

/// <summary>Class-wide access to the current world's navigation mesh, in the style the game code expects.</summary>
public static class Navigation
{
    private static NavigationSystem S => World.Require().GetSystem<NavigationSystem>();

    public static NavMesh? Mesh => S.Mesh;

    public static NavMesh? Bake() => S.Bake();

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SampleNearest(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        return S.Mesh?.SampleNearest(point, maxDistance, out hit) ?? false;
    }

    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        var mesh = S.Mesh;
        if (mesh != null) return mesh.CalculatePath(from, to, path);
        path.ClearCorners();
        return false;
    }
}
