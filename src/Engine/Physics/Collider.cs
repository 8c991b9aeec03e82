using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A shape on the object's layer, solid or a trigger. Colliders on an object with a <see cref="Rigidbody"/>,
/// or under one, move with that body; the others are static and follow their placement every step.
/// Switching a collider (or its object) off takes it out of the world at once; pairs it was in get
/// their exit call-ins on the next step.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Numbers colliders from 1 again (see <see cref="RepeatableNumbering"/>).</summary>
    internal static void RestartIds() => Volatile.Write(ref s_nextId, 0);

    /// <summary>The physics library's number for the body this shape sits on (0 before it has one).</summary>
    internal ulong BodyNumber => (Body ?? BoundRigidbody?.Body)?.RigidBodyId ?? 0;
    internal RigidBodyShape? Shape;
    /// <summary>The Jitter body this shape sits on: its rigid body's, or a static one of its own.</summary>
    internal Jitter2.Dynamics.RigidBody? Body;
    internal Rigidbody? BoundRigidbody;
    internal PhysicsWorld? Owner;
    internal bool Registered;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>The static body of a collider without a rigid body, kept shapeless while it is off.</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedBody;

    // The shape last built and what it was built from, so that switching back on builds nothing.
    private RigidBodyShape? _keptShape;
    private Vector3 _keptSize, _keptScale, _keptOffset;
    private Quaternion _keptRotation;
    private int _keptAxis;
    private Rigidbody? _keptFor;

    /// <summary>Overlaps report trigger call-ins instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Owner?.MarkDirty(this);
        }
    }

    /// <summary>
    /// Layers (a bit each) this collider neither touches nor reports as a trigger, whatever the layer
    /// table says: a mob's touch trigger that only cares for the hero skips the crowd pressed around it
    /// without its pairs ever being tested. A change holds from the next step.
    /// </summary>
    public int ExcludeLayers
    {
        get => _excludeLayers;
        set
        {
            if (_excludeLayers == value) return;
            _excludeLayers = value;
            if (Registered) Owner?.RefreshPairs(this);
        }
    }

    private int _excludeLayers;

    /// <summary>Offset of the shape in the object's own axes, before scale.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with: the nearest one on this object or above it.</summary>
    public Rigidbody? AttachedRigidbody => BoundRigidbody ?? GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape (from the physics world once registered).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null)
            {
                var box = Shape.WorldBoundingBox;
                Vector3 min = box.Min, max = box.Max;
                return new Bounds((min + max) / 2f, max - min);
            }
            return Bounds.OfUnitBox(Matrix4x4.CreateScale(LocalSize) * Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld);
        }
    }

    /// <summary>Moves by itself (a character mover), so it counts as a body for triggers and pushes by velocity.</summary>
    internal virtual bool IsMover => false;

    /// <summary>The size of the shape's box in its own axes, before scale (for bounds before registration).</summary>
    protected abstract Vector3 LocalSize { get; }

    /// <summary>Which way the shape lies, where the size alone does not tell (a round capsule).</summary>
    private protected virtual int ShapeAxis => 0;

    /// <summary>The Jitter shape centred on the collider's own origin, sized by the absolute world scale.
    /// <paramref name="localRotation"/> turns the shape inside the collider's axes (a capsule along X or Z).</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 absScale, out Quaternion localRotation);

    /// <summary>The point on the collider nearest <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Owner?.ClosestPoint(this, position) ?? position;

    protected internal override void OnEnable() => HomeWorld.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    protected internal override void OnDestroy() => Owner?.Release(this);

    /// <summary>Size changes after the collider joined the world take effect through this call.</summary>
    public void Refresh()
    {
        ForgetShape();
        Owner?.MarkDirty(this);
    }

    internal RigidBodyShape? KeptShape(Vector3 absScale, Vector3 offset, Quaternion rotation, Rigidbody? rb) =>
        _keptShape != null && ReferenceEquals(_keptFor, rb) && _keptSize == LocalSize && _keptAxis == ShapeAxis && _keptScale == absScale
            && Vector3.DistanceSquared(_keptOffset, offset) < 1e-10f && MathF.Abs(Quaternion.Dot(_keptRotation, rotation)) > 0.9999999f
            ? _keptShape : null;

    internal void KeepShape(RigidBodyShape shape, Vector3 absScale, Vector3 offset, Quaternion rotation, Rigidbody? rb)
    {
        _keptShape = shape;
        _keptSize = LocalSize;
        _keptAxis = ShapeAxis;
        _keptScale = absScale;
        _keptOffset = offset;
        _keptRotation = rotation;
        _keptFor = rb;
    }

    internal void ForgetShape()
    {
        _keptShape = null;
        _keptFor = null;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal static float Positive(float v) => MathF.Max(v, 1e-3f);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    protected override Vector3 LocalSize => Size;

    internal override RigidBodyShape BuildShape(Vector3 absScale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        var s = Size * absScale;
        return new BoxShape(Positive(MathF.Abs(s.X)), Positive(MathF.Abs(s.Y)), Positive(MathF.Abs(s.Z)));
    }
}

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    protected override Vector3 LocalSize => new(Radius * 2f);

    internal override RigidBodyShape BuildShape(Vector3 absScale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        return new SphereShape(Positive(Radius * MaxAbs(absScale)));
    }
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (end caps included) along the axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
    private protected override int ShapeAxis => Direction;

    protected override Vector3 LocalSize => Direction switch
    {
        0 => new Vector3(Height, Radius * 2f, Radius * 2f),
        2 => new Vector3(Radius * 2f, Radius * 2f, Height),
        _ => new Vector3(Radius * 2f, Height, Radius * 2f),
    };

    internal override RigidBodyShape BuildShape(Vector3 absScale, out Quaternion localRotation)
    {
        CapsuleSize(absScale, out float radius, out float height);
        localRotation = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }

    /// <summary>World radius and total height under a scale: the axis scales the height, the other two the radius.</summary>
    internal void CapsuleSize(Vector3 absScale, out float radius, out float height)
    {
        float along = Direction switch { 0 => absScale.X, 2 => absScale.Z, _ => absScale.Y };
        float across = Direction switch
        {
            0 => MathF.Max(absScale.Y, absScale.Z),
            2 => MathF.Max(absScale.X, absScale.Y),
            _ => MathF.Max(absScale.X, absScale.Z),
        };
        radius = Positive(Radius * across);
        height = MathF.Max(Height * along, 2f * radius);
    }
}
