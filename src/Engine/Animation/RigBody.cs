using System.Numerics;

namespace Engine;

/// <summary>Colours and proportions of a primitive body.</summary>
public sealed record RigLook(Color Body, Color Head, Color Limbs, float Scale = 1f, float Girth = 1f);

/// <summary>
/// Builds a primitive body that <see cref="ProceduralRig"/> can pose: hips-pivoted body, head, two-bone
/// arms ending in hands, legs. Parts keep a scale of 1 (the looks are in the renderers' mesh scale)
/// so that moving a parent never stretches a child. The tree is unborn until spawned.
/// </summary>
public static class RigBody
{
    public static SceneObject Build(string name, RigLook look)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = new Vector3(look.Scale);
        var body = Part("Body", root, new Vector3(0f, 0.75f, 0f), PrimitiveMesh.Capsule,
            new Vector3(0.5f * look.Girth, 0.35f, 0.36f * look.Girth), new Vector3(0f, 0.35f, 0f), look.Body);
        Part("Head", body, new Vector3(0f, 0.82f, 0f), PrimitiveMesh.Sphere, new Vector3(0.42f), new Vector3(0f, 0.16f, 0f), look.Head);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            float sx = x * (0.3f * look.Girth + 0.04f);
            var arm = Part("Arm" + side, body, new Vector3(sx, 0.6f, 0f), PrimitiveMesh.Capsule,
                new Vector3(0.14f, 0.15f, 0.14f), new Vector3(0f, -0.15f, 0f), look.Limbs);
            var fore = Part("Forearm" + side, arm, new Vector3(0f, -0.3f, 0f), PrimitiveMesh.Capsule,
                new Vector3(0.12f, 0.135f, 0.12f), new Vector3(0f, -0.13f, 0f), look.Limbs);
            Part("Hand" + side, fore, new Vector3(0f, -0.27f, 0f), PrimitiveMesh.Sphere, new Vector3(0.13f), Vector3.Zero, look.Head);
            Part("Leg" + side, root, new Vector3(x * 0.13f * look.Girth, 0.75f, 0f), PrimitiveMesh.Capsule,
                new Vector3(0.18f, 0.37f, 0.18f), new Vector3(0f, -0.37f, 0f), look.Limbs);
        }
        root.AddComponent<ProceduralRig>();
        return root;
    }

    private static SceneObject Part(string name, SceneObject parent, Vector3 at, PrimitiveMesh mesh, Vector3 meshScale, Vector3 meshOffset, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.Layer = parent.Layer;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.MeshScale = meshScale;
            r.MeshOffset = meshOffset;
            r.Material = new Material(color, name);
        });
        return part;
    }
}
