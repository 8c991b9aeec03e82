/*
 * Turns six parts of the finished rig into a ragdoll. The local function Part gives each one a
 * collider and a kinematic body and lists both on the Ragdoll; the joints then tie head, arms and
 * legs to the chest. The rig must be built first, as parts are found by path. PlayerContent copies
 * the filled lists and Core into the PlayerController.
 */
using System.Numerics;
using Engine;

namespace Content.Player;

/// <summary>
/// Makes the hero's own rig parts the ragdoll: the animation moves them while they are held, and set
/// free they fall joined, so the body that falls is the body that was drawn.
/// </summary>
internal static class PlayerRagdoll
{
    public static Ragdoll Add(SceneObject model)
    {
        var ragdoll = model.AddComponent<Ragdoll>();
        // A missing path throws at once rather than leaving a limb out. With ball set, only size.X
        // counts, as the diameter: the head's 0.42 gives a radius of 0.21.
        Rigidbody Part(string path, Vector3 size, Vector3 center, float mass, bool ball = false)
        {
            var t = model.Transform.Find(path) ?? throw new InvalidOperationException($"The hero's rig has no part '{path}'; RigBody must build it.");
            var o = t.SceneObject;
            Collider c = ball
                ? o.AddComponent<SphereCollider>(s => { s.Radius = size.X * 0.5f; s.Center = center; })
                : o.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = center; });
            // Kinematic bodies ignore forces and gravity, so the animation keeps control of the
            // parts until they are released.
            var rb = o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = true; r.AngularDrag = 0.5f; });
            ragdoll.Bodies.Add(rb);
            ragdoll.Colliders.Add(c);
            return rb;
        }

        var chest = Part("Body", new Vector3(0.46f, 0.7f, 0.34f), new Vector3(0f, 0.35f, 0f), 15f);
        var head = Part("Body/Head", new Vector3(0.42f), new Vector3(0f, 0.16f, 0f), 4f, ball: true);
        // Limb boxes hang below their pivot: a centre of -0.28 and a height of 0.58 span from
        // -0.57 to 0.01.
        var armL = Part("Body/ArmL", new Vector3(0.14f, 0.58f, 0.14f), new Vector3(0f, -0.28f, 0f), 3f);
        var armR = Part("Body/ArmR", new Vector3(0.14f, 0.58f, 0.14f), new Vector3(0f, -0.28f, 0f), 3f);
        var legL = Part("LegL", new Vector3(0.18f, 0.72f, 0.18f), new Vector3(0f, -0.37f, 0f), 6f);
        var legR = Part("LegR", new Vector3(0.18f, 0.72f, 0.18f), new Vector3(0f, -0.37f, 0f), 6f);
        ragdoll.Core = chest;

        ragdoll.Joints.Add(new Ragdoll.Joint(head, chest, Vector3.Zero, Vector3.UnitY, 40f, 45f));
        ragdoll.Joints.Add(new Ragdoll.Joint(armL, chest, Vector3.Zero, Vector3.UnitY, 80f, 30f));
        ragdoll.Joints.Add(new Ragdoll.Joint(armR, chest, Vector3.Zero, Vector3.UnitY, 80f, 30f));
        // The legs are not children of "Body" in the rig, so these joints are what holds them to
        // the falling torso.
        ragdoll.Joints.Add(new Ragdoll.Joint(legL, chest, Vector3.Zero, Vector3.UnitY, 50f, 15f));
        ragdoll.Joints.Add(new Ragdoll.Joint(legR, chest, Vector3.Zero, Vector3.UnitY, 50f, 15f));
        return ragdoll;
    }
}
