using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The physics of one world, on Jitter2. Each fixed step, in order:
/// <list type="number">
/// <item>Colliders switched on or changed since the last step join (their shapes are built from the placement).</item>
/// <item>Kinematic bodies and moving colliders without a simulated body are brought to their placements
///   (kinematic ones by velocity, so that they push what they meet); simulated bodies whose placement
///   game code moved are teleported there; forces owed by AddForce are applied.</item>
/// <item>Jitter steps (<see cref="SubstepCount"/> substeps of the 0.02 s step).</item>
/// <item>Simulated bodies write their pose back, parents before children (ragdolls are nested).</item>
/// <item>Trigger overlaps are found by our own pass over the broad phase's pairs (Jitter's narrow phase
///   never sees kinematic or static pairs), contacts come from the narrow phase (two round shapes from
///   <see cref="RoundContact"/>); both are diffed against the last step.</item>
/// <item>Call-ins: trigger enter, stay, exit, then collision enter, stay, exit.</item>
/// </list>
/// A steady scene allocates nothing here: lists, sets and the reported collisions are reused.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _lone = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly Dictionary<RigidBodyShape, Collider> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly int[] _layerIgnore = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private bool _bodiesUnsorted;
    private World? _world;

    public PhysicsWorld()
    {
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _depthOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
        _mayPair = MayPair;
        _onOverlap = OnOverlap;
    }

    // Every world has a physics system, but many (menus, tests of other parts) never hold a body:
    // Jitter's world and its unmanaged buffers are made on first use.
    private JWorld? _jitter;
    private bool _disposed;

    private JWorld _j
    {
        get
        {
            if (_jitter != null) return _jitter;
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _jitter = MakeJitter();
        }
    }

    private JWorld MakeJitter()
    {
        // Two substeps of (4, 2) iterations give 8 solver passes per 0.02 s, still more per second than
        // Jitter's default (6, 4) at 1/60 s; more was measured to cost 0.5 ms a step for no steadier stacks.
        // Auxiliary contact points cost narrow-phase time on every box-on-box touch; the two substeps and the
        // persistent manifold keep stacks still without them.
        var j = new JWorld
        {
            SubstepCount = 2,
            SolverIterations = (4, 2),
            Gravity = new JVector(0f, -9.81f, 0f),
            EnableAuxiliaryContactPoints = false,
        };
        var filters = new Filters(this);
        j.NarrowPhaseFilter = filters;
        j.BroadPhaseFilter = filters;
        j.DynamicTree.Filter = _mayPair;
        return j;
    }

    /// <summary>Frees Jitter's world; the system is unusable afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter?.Dispose();
        _jitter = null;
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _lone.Clear();
        _dirty.Clear();
        _byShape.Clear();
    }

    /// <summary>True once Jitter's world has been made (and not yet freed).</summary>
    internal bool HasJitterWorld => _jitter != null;

    /// <summary>Physics runs before the other systems of a fixed step.</summary>
    public int Order => -100;

    /// <summary>Jitter advises steps of 1/60 s or less; two substeps of 0.01 s keep stacks steady.</summary>
    public int SubstepCount { get => _j.SubstepCount; set => _j.SubstepCount = Math.Max(1, value); }

    public Vector3 Gravity { get => _j.Gravity; set => _j.Gravity = value; }

    internal JWorld Jitter => _j;

    /// <summary>Bodies inside Jitter, including the static ones colliders without a body share.</summary>
    internal int JitterBodyCount => _j.RigidBodies.Count;

    /// <summary>How long each part of the physics steps took: for the benchmarks.</summary>
    public PhysicsTimings StepTimings { get; } = new();

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    public void Attach(World world) => _world = world;

    // ---------------------------------------------------------------- layers and ignored pairs

    /// <summary>Stops (or restarts) contacts, triggers and mover hits between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        int before = _layerIgnore[layerA];
        if (ignore) { _layerIgnore[layerA] |= 1 << layerB; _layerIgnore[layerB] |= 1 << layerA; }
        else { _layerIgnore[layerA] &= ~(1 << layerB); _layerIgnore[layerB] &= ~(1 << layerA); }
        // Setting the filter again makes the broad phase rebuild every pair under the new table.
        if (before != _layerIgnore[layerA] && _jitter != null) _jitter.DynamicTree.Filter = _mayPair;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_layerIgnore[layerA] & (1 << layerB)) != 0;

    /// <summary>Stops (or restarts) contacts and triggers between two colliders (a ragdoll's own parts).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey.Pack(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
        // The broad phase remembers pairs it let through; rebuilding the shapes makes it ask again.
        MarkDirty(a);
        MarkDirty(b);
    }

    internal bool Ignores(Collider a, Collider b)
    {
        int la = a.SceneObject.Layer & 31, lb = b.SceneObject.Layer & 31;
        if ((_layerIgnore[la] & (1 << lb)) != 0 || (a.ExcludeLayers & (1 << lb)) != 0 || (b.ExcludeLayers & (1 << la)) != 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey.Pack(a, b));
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        c.Owner = this;
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Registered) Detach(c);
        if (!_dirty.Contains(c)) _dirty.Add(c);
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        _dirty.Remove(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Owner == this && rb.Body != null) return;
        rb.Owner = this;
        // A pooled object switched back on takes up the body it had; only a new one costs an allocation.
        var body = rb.ParkedBody is { IsValid: true } parked ? parked : _j.CreateRigidBody();
        rb.ParkedBody = null;
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.Body = body;
        rb.WrittenPosition = rb.Transform.Position;
        rb.WrittenRotation = rb.Transform.Rotation;
        rb.Depth = DepthOf(rb.Transform);
        rb.ApplySettings();
        ApplyMass(rb);
        body.SetActivationState(true);
        _bodies.Add(rb);
        _bodiesUnsorted = true;
        // Colliders that joined before the body was here sit on static bodies of their own: move them over.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.Owner == this && c.GetComponentInParent<Rigidbody>() == rb) MarkDirty(c);
    }

    /// <summary>Takes a body out of the simulation. With <paramref name="keepBody"/> (its object only switched
    /// off) the Jitter body stays, shapeless and static, for the next time it comes on.</summary>
    internal void Unregister(Rigidbody rb, bool keepBody = false)
    {
        if (!keepBody) ReleaseParked(rb);
        if (rb.Body == null) return;
        rb.CacheState();
        _scratchColliders.Clear();
        foreach (var c in _colliders) if (c.BoundRigidbody == rb) _scratchColliders.Add(c);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            // A collider that stays on (the rigid body component alone was destroyed) becomes static.
            if (c.IsActiveAndEnabled && !rb.SceneObject.IsDestroyed) _dirty.Add(c);
        }
        // Joints hold on to their bodies' poses; a ragdoll rebuilds them on fresh bodies instead.
        if (keepBody && rb.Body.Shapes.Count == 0 && rb.Body.Constraints.Count == 0) Park(rb.Body, rb);
        else _j.Remove(rb.Body);
        rb.Body = null;
        rb.SoleCollider = null;
        rb.ShapeCount = 0;
        _bodies.Remove(rb);
    }

    private void ReleaseParked(Rigidbody rb)
    {
        if (rb.ParkedBody is { IsValid: true } parked) _j.Remove(parked);
        rb.ParkedBody = null;
    }

    /// <summary>Lets go of the body a destroyed collider kept for switching back on.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        if (c.ParkedBody is { IsValid: true } parked) _j.Remove(parked);
        c.ParkedBody = null;
        c.ForgetShape();
    }

    private static void Park(RigidBody body, object owner)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        if (owner is Rigidbody rb) rb.ParkedBody = body;
        else if (owner is Collider c) c.ParkedBody = body;
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body == null) return;
        // A zero inverse inertia is an endless one: nothing can turn the body.
        if (rb.FreezeRotation) rb.Body.SetMassInertia(default(Jitter2.LinearMath.JSymmetricMatrix), 1f / rb.Mass, setAsInverse: true);
        else rb.Body.SetMassInertia(rb.Mass);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Builds the shapes of colliders that joined or changed. Every query calls it, so a collider
    /// spawned this frame is already seen by a cast in the same frame.</summary>
    internal void Flush()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c.IsActiveAndEnabled && !c.Registered) AttachShape(c);
        }
        _dirty.Clear();
        if (_bodiesUnsorted) { _bodies.Sort(_depthOrder); _bodiesUnsorted = false; }
    }

    private readonly Comparison<Rigidbody> _depthOrder;

    private void AttachShape(Collider c)
    {
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb != null && rb.Body == null && rb.SceneObject.ActiveInHierarchy && !rb.IsDestroyed) Register(rb);
        if (rb != null && rb.Body == null) rb = null;

        var t = c.Transform;
        var lossy = t.LossyScale;
        var absScale = Vector3.Abs(lossy);
        var centre = c.Center * lossy;

        Vector3 offset;
        Quaternion rotation;
        RigidBody body;
        if (rb != null && ReferenceEquals(rb.Transform, t))
        {
            // On the body's own object: exactly no turn, where inverse-times-rotation would leave a few
            // ulps that differ with every aim.
            offset = centre;
            rotation = Quaternion.Identity;
            body = rb.Body!;
        }
        else if (rb != null)
        {
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            var relRot = inv * t.Rotation;
            offset = Vector3.Transform(t.Position - rb.Transform.Position, inv) + Vector3.Transform(centre, relRot);
            rotation = relRot;
            body = rb.Body!;
        }
        else
        {
            offset = centre;
            rotation = Quaternion.Identity;
            body = c.ParkedBody is { IsValid: true } parked ? parked : _j.CreateRigidBody();
            c.ParkedBody = null;
            body.Tag = c;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.MotionType = c.IsMover ? MotionType.Kinematic : MotionType.Static;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            _lone.Add(c);
        }

        // The shape of the last time round is used again while nothing it was built from has changed.
        var final = c.KeptShape(absScale, offset, rotation, rb);
        if (final == null)
        {
            var shape = c.BuildShape(absScale, out var shapeRotation);
            var turned = rotation * shapeRotation;
            final = shape;
            if (offset.LengthSquared() > 1e-12f || MathF.Abs(turned.W) < 0.999999f)
                final = new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(turned));
            c.KeepShape(final, absScale, offset, rotation, rb);
        }
        if (rb != null && rb.IsKinematic && rb.ShapeCount == 0) SnapToPlacement(rb);
        // The shape maps to its collider before it joins the broad phase, whose filter asks for it.
        c.Shape = final;
        c.Body = body;
        c.BoundRigidbody = rb;
        c.Registered = true;
        _byShape[final] = c;
        if (rb != null) rb.SoleCollider = rb.SoleCollider == null && rb.ShapeCount == 0 ? c : null;
        if (rb != null) rb.ShapeCount++;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);

        body.AddShape(final, MassInertiaUpdateMode.Preserve);
        if (rb != null) ApplyMass(rb);
    }

    private void Detach(Collider c)
    {
        if (!c.Registered) return;
        var shape = c.Shape!;
        var body = c.Body!;
        if (c.BoundRigidbody == null)
        {
            // The collider's own static body stays for the next time it comes on (a pooled object).
            if (body.IsValid)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                Park(body, c);
            }
            _lone.Remove(c);
        }
        else
        {
            var rb = c.BoundRigidbody;
            rb.ShapeCount--;
            // The map still answers for a body left with several shapes.
            rb.SoleCollider = null;
            if (body.IsValid)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(rb);
            }
        }
        _byShape.Remove(shape);
        _colliders.Remove(c);
        if (c.IsTrigger) _triggers.Remove(c);
        c.Shape = null;
        c.Body = null;
        c.BoundRigidbody = null;
        c.Registered = false;
    }

    /// <summary>The collider of a shape. Most bodies carry one shape, so the body's tag answers without the map.</summary>
    internal Collider? ColliderOf(object? proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        var tag = s.RigidBody?.Tag;
        if (tag is Collider lone && ReferenceEquals(lone.Shape, s)) return lone;
        if (tag is Rigidbody rb && rb.SoleCollider is { } sole && ReferenceEquals(sole.Shape, s)) return sole;
        return _byShape.TryGetValue(s, out var c) ? c : null;
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        if (dt <= 0f || _disposed) return;
        if (_jitter == null && _dirty.Count == 0) return; // nothing has ever joined
        long at = Stopwatch.GetTimestamp();
        Flush();
        SyncIn(dt);
        at = StepTimings.Book(PhysicsPhase.SyncIn, at);
        _recordCount = 0;
        _j.Step(dt, false);
        at = StepTimings.Book(PhysicsPhase.Jitter, at);
        StepTimings.AddJitter(_j.DebugTimings);
        SyncOut();
        FindTriggerPairs();
        at = StepTimings.Book(PhysicsPhase.Triggers, at);
        FindContactPairs();
        DeliverEvents();
        StepTimings.Book(PhysicsPhase.Events, at);
        StepTimings.EndStep(_j.DynamicTree.HashSetInfo.Count, _contacts.Count, _triggerNow.Count);
    }

    private void SyncIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // A shapeless kinematic body (a ragdoll part held by the rig) touches nothing: it is left at
                // rest, asleep, and put in place when it gets a shape or is let go (SnapToPlacement).
                if (rb.ShapeCount == 0) Rest(body);
                else ChaseByVelocity(body, t.Position, t.Rotation, dt);
                continue;
            }
            var p = t.Position;
            var r = t.Rotation;
            if (p != rb.WrittenPosition || r != rb.WrittenRotation)
            {
                // Each of Jitter's setters moves the shapes in the broad phase: a mob that only turns pays once.
                if (p != rb.WrittenPosition) body.Position = p;
                if (r != rb.WrittenRotation) body.Orientation = r;
                rb.WrittenPosition = p;
                rb.WrittenRotation = r;
                body.SetActivationState(true);
            }
            if (rb.PendingStepAcceleration != Vector3.Zero)
            {
                body.Velocity = (Vector3)body.Velocity + rb.PendingStepAcceleration * dt;
                rb.PendingStepAcceleration = Vector3.Zero;
                body.SetActivationState(true);
            }
        }
        for (int i = 0; i < _lone.Count; i++)
        {
            var c = _lone[i];
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            var body = c.Body!;
            if (c.IsMover)
            {
                ChaseByVelocity(body, p, r, dt);
                continue;
            }
            if (p == c.SyncedPosition && r == c.SyncedRotation) continue;
            body.Position = p;
            body.Orientation = r;
            c.SyncedPosition = p;
            c.SyncedRotation = r;
        }
    }

    /// <summary>Farther than this in one step is a teleport (a pooled object put back to use), not a sweep.</summary>
    private const float TeleportDistance = 2f;

    private static void ChaseByVelocity(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = body.Position;
        var delta = position - current;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        Quaternion q = body.Orientation;
        var dq = rotation * Quaternion.Inverse(q);
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-6f) body.AngularVelocity = JVector.Zero;
        else
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            body.AngularVelocity = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        if (delta != Vector3.Zero || sinHalf >= 1e-6f) body.SetActivationState(true);
    }

    private static void Rest(RigidBody body)
    {
        if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
        if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Puts a body where its object is, at rest: a kinematic one that SyncIn left alone while it had no shape.</summary>
    internal static void SnapToPlacement(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            // Read back what the placement holds, so that the teleport test of the next step compares like with like.
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }

    public void SceneUnloaded()
    {
        _triggerPrev.Clear();
        _triggerNow.Clear();
        foreach (var pair in _contacts.Values) ReturnPair(pair);
        _contacts.Clear();
        _events.Clear();
        _dirty.RemoveAll(static c => c.IsDestroyed || c.SceneObject.IsDestroyed);
    }
}
