/*
 * Shared helpers for the physics tests: a component that logs contact callbacks, and builders that
 * spawn boxes and balls. A test adds ContactLog to a spawned object, steps the host and then
 * counts the entries it expects.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Records the physics call-ins it receives, with the other collider's object name.</summary>
internal sealed class ContactLog : Component, ITriggerHandler, ICollisionHandler
{
    /// <summary>
    /// Entries have the form "CollisionEnter:Floor" and stay in call order; Count compares the
    /// whole string, so the object's name matters.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Written only when a collision begins, so it keeps the normal of the latest first touch and
    /// is zero before that.
    /// </summary>
    public Vector3 LastNormal;

    public void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
    public void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.Collider.Name); LastNormal = c.GetContact(0).Normal; }
    public void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Collider.Name);
    public void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Collider.Name);

    public int Count(string e) => Events.Count(x => x == e);
}

/// <summary>Small builders for physics scenes; each test makes its own host.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The kinematic argument has three states: null adds no Rigidbody, false a simulated one and
    /// true a kinematic one. Everything is configured before Spawn, so the world receives a
    /// finished object.
    /// </summary>
    public static SceneObject Box(HeadlessHost host, string name, Vector3 position, Vector3 size, int layer = 0,
        bool trigger = false, bool? kinematic = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        if (kinematic is { } k) o.AddComponent<Rigidbody>(r => r.IsKinematic = k);
        host.World.Spawn(o);
        return o;
    }

    /// <summary>
    /// Works like Box but takes no layer, so a ball stays on the default one.
    /// </summary>
    public static SceneObject Ball(HeadlessHost host, string name, Vector3 position, float radius, bool trigger = false, bool? kinematic = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        if (kinematic is { } k) o.AddComponent<Rigidbody>(r => r.IsKinematic = k);
        host.World.Spawn(o);
        return o;
    }
}
