using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Puts its object, and the colliders on it and below it (up to the next rigid body), under physics.
/// Simulated bodies are moved by Jitter and written back to the placement after every fixed step;
/// kinematic ones follow their placement (game code, animation, navigation) and push simulated ones.
/// Setting the placement of a simulated body teleports it. A rigid body is in the world while its
/// object is active; the component's own enabled flag does not switch it off.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _freezeRotation;

    internal RigidBody? Body;
    /// <summary>The Jitter body kept, shapeless and static, while the object is off (pooled objects).</summary>
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? Owner;
    internal int Depth;
    /// <summary>The collider when the body carries exactly one shape (a fast way back from a shape).</summary>
    internal Collider? SoleCollider;
    internal int ShapeCount;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    /// <summary>Velocity change owed by AddForce in Force or Acceleration mode, applied before the next step.</summary>
    internal Vector3 PendingStepAcceleration;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            // A shapeless kinematic body was left where it was; it starts from its object's placement.
            if (!value && ShapeCount == 0) PhysicsWorld.SnapToPlacement(this);
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A body let go starts at rest where its placement is, not with the chase velocity it had.
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Owner?.ApplyMass(this);
            if (!value)
            {
                Body.SetActivationState(true);
                // The broad phase skipped this body's pairs with other unpushable ones; now they can touch.
                Owner?.RefreshPairs(Body);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Keeps a simulated body upright: contacts and pushes move it but never turn it (a mob
    /// knocked back slides instead of toppling).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Owner?.ApplyMass(this); }
    }

    /// <summary>Kilograms; values at or below zero are refused with a warning.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) { Log.Warning($"Rigidbody on '{Name}': mass {value} ignored. Use a mass above zero."); return; }
            _mass = value;
            Owner?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by drag × step each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>World velocity in units per second. Writing it does nothing on a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Body == null ? _velocity : (Vector3)Body.Velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Body == null) return;
            Body.Velocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body == null ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Body == null) return;
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public Vector3 Position => Body == null || (_isKinematic && ShapeCount == 0) ? Transform.Position : (Vector3)Body.Position;
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Pushes a simulated body; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingStepAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingStepAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>Pushes at a world point, which also turns the body. Force mode spreads over the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (Body == null) { AddForce(force, mode); return; }
        float dt = SceneObject.World?.Time.FixedDeltaTime ?? 0.02f;
        JVector impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * dt * _mass,
            ForceMode.VelocityChange => force * _mass,
            _ => force,
        };
        JVector at = worldPoint;
        Body.ApplyImpulse(impulse, at, true);
    }

    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves a body to a pose now (kinematic bodies sweep there over the next step instead).</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (Body != null && !_isKinematic) { Body.Position = position; WrittenPosition = position; }
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (Body != null && !_isKinematic) { Body.Orientation = rotation; WrittenRotation = Transform.Rotation; }
    }

    protected internal override void OnEnable() => HomeWorld.GetSystem<PhysicsWorld>().Register(this);
    protected internal override void OnDisable()
    {
        // Only the object switching off takes the body out; see the class summary.
        bool destroyed = IsDestroyed || SceneObject.IsDestroyed;
        if (!SceneObject.ActiveInHierarchy || destroyed) Owner?.Unregister(this, keepBody: !destroyed);
    }

    protected internal override void OnDestroy() => Owner?.Unregister(this);

    internal void ApplySettings()
    {
        if (Body == null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        if (!_isKinematic)
        {
            Body.Velocity = _velocity;
            Body.AngularVelocity = _angularVelocity;
        }
        ApplyDamping();
    }

    private void ApplyDamping()
    {
        if (Body == null) return;
        // Jitter damps per step by a factor; our drag is per second, so turn it into the step's share.
        float dt = (SceneObject.World?.Time.FixedDeltaTime ?? 0.02f) / Math.Max(1, Owner?.SubstepCount ?? 1);
        Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    /// <summary>Keeps the velocity the caller set while the body was off the world, for when it comes back.</summary>
    internal void CacheState()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }
}
