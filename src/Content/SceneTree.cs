using System.Numerics;
using Engine;

namespace Content;

/// <summary>Building scene trees in code: the one way content makes a child object.</summary>
internal static class SceneTree
{
    /// <summary>A new child of <paramref name="parent"/>, kept at <paramref name="at"/> in the parent's space (its origin when null).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3? at = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (at is { } p) o.Transform.LocalPosition = p;
        return o;
    }
}
