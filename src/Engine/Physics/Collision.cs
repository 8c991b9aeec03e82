using System.Numerics;

namespace Engine;

/// <summary>
/// Trigger call-ins, sent to components on both objects of an overlapping pair where one side is a
/// trigger (and to the attached rigid body's object when that is another one). They run in the fixed
/// step, after the physics world has advanced; Time.DeltaTime reads the fixed step. Destroying or
/// switching things off inside them is fine: the change shows in the next step.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// Contact call-ins for solid pairs that the simulation pushes apart (at least one simulated body).
/// Same timing and rules as <see cref="ITriggerHandler"/>. The <see cref="Collision"/> is reused from
/// step to step: read it inside the call, do not keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>One point of a contact. The normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>A contact as one side sees it.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>This body's velocity minus the other's, as they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Count;

    /// <summary>The first contact point; a collision always carries at least one, except on exit.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void ClearContacts() => _contacts.Clear();
    internal void AddContact(in ContactPoint p) { if (_contacts.Count < 4) _contacts.Add(p); }
}

/// <summary>What a cast found.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step: velocity changes by force / mass × step.</summary>
    Force = 0,
    /// <summary>An instant push: velocity changes by impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over the next step, mass ignored.</summary>
    Acceleration = 5,
}

/// <summary>Which sides of a character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
