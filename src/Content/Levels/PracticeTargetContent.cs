/*
 * Builds a dummy as a tree of scene objects and wires its PracticeTarget component to the parts.
 * Add creates the root, which carries the collider, rigidbody and shadow, then hangs trunk, head
 * and ring on a separate Body object; Part makes each mesh piece. The base hangs on the root, so a
 * change to Body's transform leaves base and collider where they are. The parts must exist before
 * PracticeTarget is added, because its set-up stores references to them.
 */
using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>The practice dummy: a red-orange post with a head on a dark base, its collider on "Enemy".</summary>
internal static class PracticeTargetContent
{
    public const float HeavyHealthMultiplier = 2.5f;

    public static SceneObject Add(SceneObject parent, Vector3 at, bool heavy)
    {
        var target = new SceneObject(heavy ? "HeavyTarget" : "PracticeTarget") { Layer = Layers.Enemy };
        target.Transform.SetParent(parent.Transform, worldPositionStays: false);
        target.Transform.LocalPosition = at;

        // Sets the width of base, trunk, ring, shadow and collider together; the head keeps its
        // own size. The collider radius is half of it: 0.55 for a heavy dummy, 0.4 for a light
        // one.
        float girth = heavy ? 1.1f : 0.8f;
        var colour = heavy ? LevelPalette.FoeHeavy : LevelPalette.Foe;

        Part(target, "Base", PrimitiveMesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(girth * 1.2f, 0.2f, girth * 1.2f), LevelPalette.FoeDark);
        var body = new SceneObject("Body") { Layer = Layers.Enemy };
        body.Transform.SetParent(target.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var trunk = Part(body, "Trunk", PrimitiveMesh.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(girth, 0.55f, girth), colour);
        var head = Part(body, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 0.55f, 0.55f), colour);
        // A ring marks a target by shape as well as by colour.
        Part(body, "Ring", PrimitiveMesh.Cylinder, new Vector3(0f, 0.95f, 0f), new Vector3(girth * 1.08f, 0.12f, girth * 1.08f), LevelPalette.Ink);

        target.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        // A centre at 0.95 with a height of 1.9 makes the capsule run from 0 to 1.9 above the
        // root, so it stands on the root's origin.
        var hit = target.AddComponent<CapsuleCollider>(c => { c.Radius = girth * 0.5f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        target.AddComponent<ShadowDecal>(s => s.Diameter = girth * 1.6f);
        target.AddComponent<PracticeTarget>(t =>
        {
            t.hpMultiplier = heavy ? HeavyHealthMultiplier : 1f;
            t.hitColliders.Add(hit);
            t.flashRenderers.AddRange(new[] { trunk, head });
            t.body = body.Transform;
            t.damagePopupPoint = head.Transform;
            t.hpUpOffset = 2.45f;
        });
        return target;
    }

    private static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color colour)
    {
        var o = new SceneObject(name) { Layer = Layers.Enemy };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        return o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.MeshScale = size; m.Material = new Material(colour, name); });
    }
}
