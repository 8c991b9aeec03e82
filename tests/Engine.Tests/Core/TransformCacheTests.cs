/*
 * Looks for stale cached world placements after a change somewhere in a chain of transforms. Build
 * makes the tree, Warm reads it so the caches are filled, and a case name from Cases picks one
 * change in the switch. Composed and ComposedRotation then work out the expected result from local
 * values alone, without touching the cached properties under test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// The cached world matrix must always equal the one composed from the local placements. Each case
/// reads every placement of a small tree (so all caches are warm), changes one thing, and compares
/// the child's and grandchild's world state against a fresh composition.
/// </summary>
public class TransformCacheTests
{
    /// <summary>
    /// Root, Parent, Child and Grandchild form one chain, each the parent of the next; Other stands
    /// apart as a second root, to serve as a new parent.
    /// </summary>
    private sealed record Tree(Transform Root, Transform Parent, Transform Child, Transform Grandchild, Transform Other);

    private static Tree Build()
    {
        var root = new SceneObject("Root").Transform;
        var parent = new SceneObject("Parent").Transform;
        var child = new SceneObject("Child").Transform;
        var grandchild = new SceneObject("Grandchild").Transform;
        var other = new SceneObject("Other").Transform;
        parent.SetParent(root, false);
        child.SetParent(parent, false);
        grandchild.SetParent(child, false);
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = MathUtil.FromEuler(0, 30, 0);
        parent.LocalPosition = new Vector3(0, 1, 2);
        // An uneven scale above a turned child shears the child's world matrix, so a cache rebuilt
        // from position, rotation and scale alone would not match the composed one.
        parent.LocalScale = new Vector3(2, 1, 1);
        child.LocalPosition = new Vector3(0.5f, 0, 0);
        child.LocalRotation = MathUtil.FromEuler(20, 0, 10);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        other.LocalPosition = new Vector3(-4, 0, 5);
        other.LocalRotation = MathUtil.FromEuler(0, -60, 0);
        return new Tree(root, parent, child, grandchild, other);
    }

    // What the world matrix must be, composed from scratch up the chain.
    private static Matrix4x4 Composed(Transform t)
    {
        // Vectors are rows here, so the leftmost matrix applies first and the parent's goes on the
        // right. Child's position (0.5, 0, 0) is doubled in x by Parent's scale and moved by (0,
        // 1, 2), which gives (1, 1, 2) in Root's space.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Composed(t.Parent);
    }

    /// <summary>
    /// Quaternions multiply the other way round from the matrices: the right factor turns first, so
    /// the local rotation stands last. Scale plays no part, which keeps the result a pure rotation
    /// even where the matrix is sheared.
    /// </summary>
    private static Quaternion ComposedRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : ComposedRotation(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Without these reads the first computation would come after the change, and a missing
    /// invalidation would go unnoticed.
    /// </summary>
    private static void Warm(Tree tree)
    {
        foreach (var t in new[] { tree.Root, tree.Parent, tree.Child, tree.Grandchild, tree.Other })
        {
            _ = t.LocalToWorld;
            _ = t.WorldToLocal;
            _ = t.Position;
            _ = t.Rotation;
        }
    }

    /// <summary>
    /// Each string must match a case label in the switch below exactly; one without a label ends in
    /// the ArgumentException. A new case needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "root moved", "root turned", "root scaled", "parent moved by its world position", "parent turned by its world rotation",
        "child scaled", "child euler angles", "child moved through Translate", "child turned through Rotate",
        "child turned through LookAt", "child reparented keeping its world placement", "child reparented keeping its local placement",
        "child moved to the scene root", "root put under another object", "grandchild forward set",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CachedWorldPlacement_EqualsComposedOne_AfterAChange(string change)
    {
        var tree = Build();
        Warm(tree);
        var childWorldBefore = tree.Child.Position;
        switch (change)
        {
            case "root moved": tree.Root.Position = new Vector3(-3, 0, 7); break;
            case "root turned": tree.Root.Rotation = MathUtil.FromEuler(10, 80, 0); break;
            case "root scaled": tree.Root.LocalScale = new Vector3(0.5f, 3, 1); break;
            case "parent moved by its world position": tree.Parent.Position = new Vector3(2, 2, 2); break;
            case "parent turned by its world rotation": tree.Parent.Rotation = MathUtil.FromEuler(0, 0, 45); break;
            case "child scaled": tree.Child.LocalScale = new Vector3(1, 2, 3); break;
            case "child euler angles": tree.Child.EulerAngles = new Vector3(5, 15, 25); break;
            case "child moved through Translate": tree.Child.Translate(new Vector3(1, 0, 0)); break;
            case "child turned through Rotate": tree.Child.Rotate(new Vector3(0, 90, 0)); break;
            case "child turned through LookAt": tree.Child.LookAt(new Vector3(10, 0, 10)); break;
            case "child reparented keeping its world placement": tree.Child.SetParent(tree.Other); break;
            case "child reparented keeping its local placement": tree.Child.SetParent(tree.Other, worldPositionStays: false); break;
            case "child moved to the scene root": tree.Child.SetParent(null); break;
            case "root put under another object": tree.Root.SetParent(tree.Other, worldPositionStays: false); break;
            case "grandchild forward set": tree.Grandchild.Forward = new Vector3(1, 0, 1); break;
            default: throw new ArgumentException(change);
        }

        // A change at Root has to reach Child through one transform in between and Grandchild
        // through two, so both depths are checked.
        foreach (var t in new[] { tree.Child, tree.Grandchild })
        {
            var expected = Composed(t);
            AssertNear(expected, t.LocalToWorld);
            Matrix4x4.Invert(expected, out var inverse);
            // Inverting adds rounding of its own, so the tolerance is ten times the default.
            AssertNear(inverse, t.WorldToLocal, 1e-3f);
            Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-4f, $"{t.SceneObject.Name} position {t.Position}, expected {expected.Translation}");
            Assert.True(MathUtil.Angle(ComposedRotation(t), t.Rotation) < 0.1f, $"{t.SceneObject.Name} rotation");
        }
        // The checks above compose from the new local values, so they would pass even if the child
        // had jumped. Only the position taken before the change shows that it stayed in place.
        if (change == "child reparented keeping its world placement")
            Assert.True(Vector3.Distance(childWorldBefore, tree.Child.Position) < 1e-4f);
    }

    [Fact]
    public void WorldPlacement_IsComputedOnce_WhileNothingChanges()
    {
        var tree = Build();
        var first = tree.Grandchild.LocalToWorld;
        // Changing an unrelated object leaves the cached chain as it is.
        tree.Other.Position = new Vector3(9, 9, 9);
        // Matrix equality has no tolerance, so even a last-digit difference from the first read
        // would fail.
        Assert.Equal(first, tree.Grandchild.LocalToWorld);
        // Writing the same value again is no change either.
        tree.Child.LocalPosition = tree.Child.LocalPosition;
        Assert.Equal(first, tree.Grandchild.LocalToWorld);
    }

    /// <summary>
    /// The tolerance is absolute and the same for all sixteen cells, with the translation in row 3;
    /// a failure names the row and column.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tol = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < tol, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }
}
