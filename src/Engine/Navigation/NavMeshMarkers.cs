namespace Engine;

/// <summary>
/// Marks its object's solid colliders as walkable floor. The walkable area is the top of each floor
/// collider's box; the navigation mesh is baked from all floors of the scene minus the obstacles.
/// How a level marks things:
/// <list type="bullet">
/// <item>floor pieces carry a <see cref="NavMeshSurface"/>;</item>
/// <item>every other solid collider without a rigid body on the bake's obstacle layers ("Default" unless
///   changed in <see cref="NavMeshBuildSettings.ObstacleLayers"/>) blocks the floor under it;</item>
/// <item>a <see cref="NavMeshObstacle"/> makes its object's colliders block whatever their layer.</item>
/// </list>
/// Switching either marker on or off bakes the mesh again before the next navigation use.
/// </summary>
public sealed class NavMeshSurface : Component
{
    protected internal override void OnEnable() => HomeWorld.GetSystem<NavigationSystem>().MarkDirty();
    protected internal override void OnDisable() => SceneObject.World?.FindSystem<NavigationSystem>()?.MarkDirty();
}

/// <summary>Makes the colliders of its object block the navigation mesh, whatever their layer.</summary>
public sealed class NavMeshObstacle : Component
{
    protected internal override void OnEnable() => HomeWorld.GetSystem<NavigationSystem>().MarkDirty();
    protected internal override void OnDisable() => SceneObject.World?.FindSystem<NavigationSystem>()?.MarkDirty();
}

/// <summary>Sizes the bake works with. Agents bigger than <see cref="AgentRadius"/> may brush walls.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Edge of a grid cell in world units; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Floor this close to an obstacle is not walkable, so agent centres keep clear of walls.</summary>
    public float AgentRadius { get; init; } = 0.5f;
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Things lower than this above the floor do not block.</summary>
    public float StepHeight { get; init; } = 0.3f;
    public int ObstacleLayers { get; init; } = 1 << Layers.Default;
}

/// <summary>Whether a calculated path reaches its target.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>A path as corners from the start to the end, on the mesh.</summary>
public sealed class NavMeshPath
{
    public List<System.Numerics.Vector3> Corners { get; } = new();
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        Corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    public void CopyFrom(NavMeshPath other)
    {
        Corners.Clear();
        Corners.AddRange(other.Corners);
        Status = other.Status;
    }

}

/// <summary>Result of sampling the mesh.</summary>
public struct NavMeshHit
{
    public System.Numerics.Vector3 Position;
    public float Distance;
    public bool Hit;
}
