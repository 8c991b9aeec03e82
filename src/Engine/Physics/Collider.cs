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
    internal RigidBodyShape? Shape;
    /// <summary>The Jitter body this shape sits on: its rigid body's, or a static one of its own.</summary>
    internal Jitter2.Dynamics.RigidBody? Body;
    internal Rigidbody? BoundRigidbody;
    internal PhysicsWorld? Owner;
    internal bool Registered;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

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

    /// <summary>The Jitter shape centred on the collider's own origin, sized by the absolute world scale.
    /// <paramref name="localRotation"/> turns the shape inside the collider's axes (a capsule along X or Z).</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 absScale, out Quaternion localRotation);

    /// <summary>The point on the collider nearest <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Owner?.ClosestPoint(this, position) ?? position;

    protected internal override void OnEnable() => World.Require().GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    /// <summary>Size changes after the collider joined the world take effect through this call.</summary>
    public void Refresh() => Owner?.MarkDirty(this);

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
