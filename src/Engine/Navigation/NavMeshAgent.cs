using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the navigation mesh along a path: accelerates toward the next corner, slows
/// to stop at the end (within <see cref="StoppingDistance"/>), turns toward where it goes, keeps on
/// walkable cells and keeps apart from other agents. Moved by the navigation system after every
/// Update. Switching it off stops it and drops its path; switching it on places it on the mesh where
/// its object stands.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavMeshPath _path = new();
    private int _corner;
    private Vector3 _velocity;
    private bool _velocityOverride;
    private Vector3 _desired;
    private bool _warnedOffMesh;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    /// <summary>Half the width agents keep between each other.</summary>
    public float Radius { get; set; } = 0.5f;
    public bool AutoBraking { get; set; } = true;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh { get; private set; }
    public bool HasPath => _path.Status != NavMeshPathStatus.PathInvalid && _path.Corners.Count > 0;
    /// <summary>The current path; read it, do not change it (use <see cref="SetPath"/>).</summary>
    public NavMeshPath Path => _path;
    public Vector3 Destination { get; private set; }
    public NavMeshPathStatus PathStatus => _path.Status;
    /// <summary>Where the agent heads now: the path's next corner, or its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.Corners[Math.Min(_corner, _path.Corners.Count - 1)] : Transform.Position;
    /// <summary>The velocity the agent wants: toward the next corner at speed, braking at the end, and away from crowding agents.</summary>
    public Vector3 DesiredVelocity => _desired;
    public Vector3 NextPosition { get; private set; }

    /// <summary>The velocity it moves with. Setting it makes the agent move with that velocity on the next
    /// update instead of its own steering (its acceleration takes over again after that).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; _velocityOverride = true; }
    }

    /// <summary>Length of the rest of the path, or 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var corners = _path.Corners;
            int c = Math.Min(_corner, corners.Count - 1);
            float d = Flat(corners[c] - Transform.Position).Length();
            for (int i = c; i + 1 < corners.Count; i++) d += Flat(corners[i + 1] - corners[i]).Length();
            return d;
        }
    }

    private NavigationSystem System => HomeWorld.GetSystem<NavigationSystem>();

    /// <summary>Plans a path to <paramref name="target"/> and follows it. False when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !EnsureOnMesh()) return false;
        Destination = target;
        var mesh = System.Mesh!;
        if (!mesh.CalculatePath(Transform.Position, target, _path)) return false;
        _corner = 1;
        return true;
    }

    /// <summary>Plans a path without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        path.ClearCorners();
        if (!IsActiveAndEnabled || !EnsureOnMesh()) return false;
        return System.Mesh!.CalculatePath(Transform.Position, target, path) && path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Follows a path planned before (copied).</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (!IsActiveAndEnabled || !EnsureOnMesh() || path.Status == NavMeshPathStatus.PathInvalid || path.Corners.Count == 0)
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(path);
        Destination = path.Corners[^1];
        _corner = Math.Min(1, _path.Corners.Count - 1);
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _corner = 0;
    }

    /// <summary>Puts the agent at a mesh point near <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = HomeWorld.GetSystem<NavigationSystem>().Mesh;
        ResetPath();
        _velocity = Vector3.Zero;
        if (mesh == null || !mesh.SampleNearestFlat(position, mesh.CellSize * 2f, out var hit)) { IsOnNavMesh = false; return false; }
        Transform.Position = hit.Position;
        NextPosition = hit.Position;
        IsOnNavMesh = true;
        return true;
    }

    protected internal override void OnEnable()
    {
        if (_number == 0) _number = System.NumberAgent();
        System.Add(this);
        IsOnNavMesh = false;
        EnsureOnMesh();
    }

    protected internal override void OnDisable()
    {
        SceneObject.World?.FindSystem<NavigationSystem>()?.Remove(this);
        ResetPath();
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        IsOnNavMesh = false;
    }

    private bool EnsureOnMesh()
    {
        if (IsOnNavMesh) return true;
        var mesh = System.Mesh;
        if (mesh != null && mesh.SampleNearestFlat(Transform.Position, mesh.CellSize * 2f, out var hit))
        {
            Transform.Position = hit.Position;
            NextPosition = hit.Position;
            IsOnNavMesh = true;
            _warnedOffMesh = false;
            return true;
        }
        if (!_warnedOffMesh)
        {
            _warnedOffMesh = true;
            Log.Warning($"Agent '{Name}' is not on a navigation mesh. Place it over a floor marked with NavMeshSurface.");
        }
        return false;
    }

    /// <summary>Before a navigation update: an agent placed since the last one finds the mesh under it.</summary>
    internal void JoinMesh()
    {
        if (!IsOnNavMesh) EnsureOnMesh();
    }

    /// <summary>First pass of a navigation update: what every agent wants, before any of them moves.</summary>
    internal void Steer(NavMesh mesh, float dt, List<NavMeshAgent> all, AgentGrid? grid, List<int> near)
    {
        if (!IsOnNavMesh && !EnsureOnMesh()) { _desired = Vector3.Zero; return; }
        var pos = Transform.Position;
        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            var corners = _path.Corners;
            float reach = MathF.Max(0.05f, Speed * dt);
            while (_corner < corners.Count - 1 && Flat(corners[_corner] - pos).Length() <= reach) _corner++;
            float remaining = RemainingDistance;
            float stop = MathF.Max(StoppingDistance, CrowdedEndDistance(corners[^1], remaining, all, grid, near));
            var toCorner = Flat(corners[Math.Min(_corner, corners.Count - 1)] - pos);
            if (remaining > MathF.Max(stop, 1e-3f) && toCorner.LengthSquared() > 1e-10f)
            {
                float speed = Speed;
                // Brake so that the agent comes to rest on the end instead of overshooting it.
                if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - stop)) + 0.05f);
                desired = Vector3.Normalize(toCorner) * speed;
            }
        }
        // Keep apart: each crowding neighbour pushes away in proportion to the overlap.
        Neighbours(pos, Radius + (grid?.MaxRadius ?? 0f), all, grid, near);
        for (int k = 0; k < near.Count; k++)
        {
            var other = all[near[k]];
            if (ReferenceEquals(other, this) || !other.IsOnNavMesh) continue;
            var away = Flat(pos - other.Transform.Position);
            float gap = Radius + other.Radius;
            float d = away.Length();
            if (d >= gap) continue;
            if (d < 1e-4f) away = new Vector3(MathF.Cos(Id), 0f, MathF.Sin(Id)); else away /= d;
            desired += away * (gap - d) / gap * Speed * SeparationWeight;
        }
        _desired = MathUtil.ClampMagnitude(desired, Speed);
    }

    private const float SeparationWeight = 3f;

    // Candidates for touching this agent near a point: from the grid, else every agent.
    private static void Neighbours(Vector3 point, float reach, List<NavMeshAgent> all, AgentGrid? grid, List<int> near)
    {
        if (grid != null) { grid.Near(point, reach, near); return; }
        near.Clear();
        for (int i = 0; i < all.Count; i++) near.Add(i);
    }

    /// <summary>When another agent already stands on the end of the path, arriving means reaching its side.</summary>
    private float CrowdedEndDistance(Vector3 end, float remaining, List<NavMeshAgent> all, AgentGrid? grid, List<int> near)
    {
        float stop = 0f;
        Neighbours(end, Radius + (grid?.MaxRadius ?? 0f), all, grid, near);
        for (int k = 0; k < near.Count; k++)
        {
            var other = all[near[k]];
            if (ReferenceEquals(other, this) || !other.IsOnNavMesh) continue;
            float gap = Radius + other.Radius;
            float theirs = Flat(other.Transform.Position - end).Length();
            if (theirs < gap && theirs <= remaining + 1e-3f) stop = MathF.Max(stop, gap);
        }
        return stop;
    }

    /// <summary>Second pass: move, on walkable cells only, and turn.</summary>
    internal void Advance(NavMesh mesh, float dt)
    {
        if (!IsOnNavMesh) return;
        if (!_velocityOverride) _velocity = MathUtil.MoveTowards(_velocity, _desired, Acceleration * dt);
        _velocityOverride = false;
        var pos = Transform.Position;
        var step = Flat(_velocity) * dt;
        if (HasPath && _corner >= _path.Corners.Count - 1)
        {
            // Never step past the end of the path.
            var toEnd = Flat(_path.Corners[^1] - pos);
            if (toEnd.LengthSquared() > 1e-8f && step.LengthSquared() >= toEnd.LengthSquared() && Vector3.Dot(step, toEnd) > 0f)
            {
                step = toEnd;
                _velocity = Vector3.Zero; // arrived: no drift past the end
            }
        }
        var next = pos + step;
        if (!mesh.IsWalkable(next))
        {
            // Slide along the edge of the walkable area, one axis at a time.
            var alongX = new Vector3(next.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, next.Z);
            if (mesh.IsWalkable(alongX)) next = alongX;
            else if (mesh.IsWalkable(alongZ)) next = alongZ;
            else next = pos;
            _velocity = (next - pos) / dt;
        }
        next.Y = mesh.HeightAt(next);
        NextPosition = next;
        if (UpdatePosition) Transform.Position = next;
        if (UpdateRotation && step.LengthSquared() > 1e-8f)
        {
            var look = MathUtil.LookRotation(step, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }

    // Parts two agents standing on one spot. Not the object's hash code: that differs from one process
    // to the next, and the same seeded run would then part them another way.
    private int _number;
    private int Id => _number;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
