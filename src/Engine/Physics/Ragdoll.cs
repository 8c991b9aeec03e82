using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A character of primitive parts joined by ball joints with cone and twist limits. While held
/// (<see cref="IsFree"/> false) every part is kinematic and follows its placement (the rig animates it)
/// and the parts' colliders are off; set free, the parts fall and tumble and can be pushed.
/// Parts never collide with each other.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>How one part hangs from another.</summary>
    public readonly record struct Joint(Rigidbody Child, Rigidbody Parent, Vector3 AnchorInChild, Vector3 AxisInChild, float ConeDegrees, float TwistDegrees);

    private readonly List<Constraint> _constraints = new();

    public List<Rigidbody> Bodies { get; } = new();
    public List<Collider> Colliders { get; } = new();
    public List<Joint> Joints { get; } = new();
    /// <summary>The part that takes pushes by default (the chest).</summary>
    public Rigidbody? Core { get; set; }
    public bool IsFree { get; private set; }

    protected internal override void Start()
    {
        var physics = HomeWorld.GetSystem<PhysicsWorld>();
        for (int i = 0; i < Colliders.Count; i++)
            for (int k = i + 1; k < Colliders.Count; k++)
                physics.IgnoreCollision(Colliders[i], Colliders[k]);
        SetFree(IsFree);
    }

    /// <summary>Lets the parts fall (true) or holds them to their placements again (false).</summary>
    public void SetFree(bool free)
    {
        IsFree = free;
        foreach (var rb in Bodies) rb.IsKinematic = !free;
        foreach (var c in Colliders) c.Enabled = free;
        if (free) BuildJoints();
        else DropJoints();
    }

    // Held parts follow the rig and need no joints; without them the parts' bodies are kept, not
    // rebuilt, when a pooled object switches off and on again.
    private void DropJoints()
    {
        if (_constraints.Count == 0) return;
        var physics = SceneObject.World?.FindSystem<PhysicsWorld>();
        if (physics != null)
            foreach (var c in _constraints) if (c.IsValid) physics.Jitter.Remove(c);
        _constraints.Clear();
    }

    /// <summary>Pushes the core part (or <paramref name="part"/>) at a world point, or at its centre.</summary>
    public void AddImpulse(Vector3 impulse, Vector3? at = null, Rigidbody? part = null)
    {
        var rb = part ?? Core ?? (Bodies.Count > 0 ? Bodies[0] : null);
        if (rb == null) return;
        if (at is { } p) rb.AddForceAtPosition(impulse, p, ForceMode.Impulse);
        else rb.AddForce(impulse, ForceMode.Impulse);
    }

    private void BuildJoints()
    {
        var physics = HomeWorld.GetSystem<PhysicsWorld>();
        physics.Flush();
        // Bodies are rebuilt when their object comes back on; constraints on the old ones are gone with them.
        for (int i = _constraints.Count - 1; i >= 0; i--)
            if (!_constraints[i].IsValid) _constraints.RemoveAt(i);
        if (_constraints.Count > 0) return;
        var j = physics.Jitter;
        foreach (var joint in Joints)
        {
            var a = joint.Parent.Body;
            var b = joint.Child.Body;
            if (a == null || b == null) continue;
            var t = joint.Child.Transform;
            JVector anchor = t.TransformPoint(joint.AnchorInChild);
            JVector axis = Vector3.Normalize(t.TransformDirection(joint.AxisInChild));
            var socket = j.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(anchor);
            var cone = j.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, joint.ConeDegrees));
            var twist = j.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-joint.TwistDegrees, joint.TwistDegrees));
            _constraints.Add(socket);
            _constraints.Add(cone);
            _constraints.Add(twist);
        }
    }

    protected internal override void OnDestroy()
    {
        DropJoints();
    }

    /// <summary>
    /// Builds a standing humanoid of boxes and a ball under <paramref name="parent"/>, feet at its origin,
    /// facing +Z: pelvis, chest, head, two arms, two legs. Unborn until the parent is.
    /// </summary>
    public static Ragdoll BuildHumanoid(SceneObject parent, float height = 1.8f, Material? material = null)
    {
        float u = height / 1.8f;
        material ??= new Material(Color.FromBytes(220, 180, 140), "RagdollSkin");
        var root = new SceneObject("Ragdoll") { Layer = parent.Layer };
        root.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var ragdoll = root.AddComponent<Ragdoll>();

        Rigidbody Part(string name, Transform under, Vector3 localPos, Vector3 size, float mass, bool ball = false)
        {
            var o = new SceneObject(name) { Layer = parent.Layer };
            o.Transform.SetParent(under, worldPositionStays: false);
            o.Transform.LocalPosition = localPos;
            Collider c = ball
                ? o.AddComponent<SphereCollider>(s => s.Radius = size.X / 2f)
                : o.AddComponent<BoxCollider>(b => b.Size = size);
            var rb = o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = true; r.AngularDrag = 0.5f; });
            o.AddComponent<MeshRenderer>(m => { m.Mesh = ball ? PrimitiveMesh.Sphere : PrimitiveMesh.Box; m.MeshScale = size; m.Material = material; });
            ragdoll.Bodies.Add(rb);
            ragdoll.Colliders.Add(c);
            return rb;
        }

        var pelvis = Part("Pelvis", root.Transform, new Vector3(0, 0.95f, 0) * u, new Vector3(0.36f, 0.22f, 0.22f) * u, 10f);
        var chest = Part("Chest", pelvis.Transform, new Vector3(0, 0.37f, 0) * u, new Vector3(0.42f, 0.5f, 0.24f) * u, 15f);
        var head = Part("Head", chest.Transform, new Vector3(0, 0.42f, 0) * u, new Vector3(0.26f) * u, 4f, ball: true);
        var armL = Part("ArmL", chest.Transform, new Vector3(-0.3f, -0.05f, 0) * u, new Vector3(0.13f, 0.6f, 0.13f) * u, 3f);
        var armR = Part("ArmR", chest.Transform, new Vector3(0.3f, -0.05f, 0) * u, new Vector3(0.13f, 0.6f, 0.13f) * u, 3f);
        var legL = Part("LegL", pelvis.Transform, new Vector3(-0.11f, -0.5f, 0) * u, new Vector3(0.16f, 0.85f, 0.16f) * u, 6f);
        var legR = Part("LegR", pelvis.Transform, new Vector3(0.11f, -0.5f, 0) * u, new Vector3(0.16f, 0.85f, 0.16f) * u, 6f);
        ragdoll.Core = chest;

        ragdoll.Joints.Add(new Joint(chest, pelvis, new Vector3(0, -0.25f, 0) * u, Vector3.UnitY, 30f, 20f));
        ragdoll.Joints.Add(new Joint(head, chest, new Vector3(0, -0.15f, 0) * u, Vector3.UnitY, 40f, 45f));
        ragdoll.Joints.Add(new Joint(armL, chest, new Vector3(0, 0.27f, 0) * u, Vector3.UnitY, 80f, 30f));
        ragdoll.Joints.Add(new Joint(armR, chest, new Vector3(0, 0.27f, 0) * u, Vector3.UnitY, 80f, 30f));
        ragdoll.Joints.Add(new Joint(legL, pelvis, new Vector3(0, 0.4f, 0) * u, Vector3.UnitY, 50f, 15f));
        ragdoll.Joints.Add(new Joint(legR, pelvis, new Vector3(0, 0.4f, 0) * u, Vector3.UnitY, 50f, 15f));
        return ragdoll;
    }
}
