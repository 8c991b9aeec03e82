using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Contacts between two round shapes (capsules and balls) from the closest points of their core
/// segments. A crowd presses capsules deep into each other, where Jitter's general test falls back to
/// its costly polytope refinement on every step; for two capsules the answer is a few dot products.
/// </summary>
internal static class RoundContact
{
    /// <summary>Closer cores than this have no clear normal: the general test decides.</summary>
    private const float CoreSlack = 1e-4f;

    /// <summary>A capsule's or a ball's core segment and radius in world space; false for any other shape.</summary>
    public static bool Core(RigidBodyShape shape, out Vector3 from, out Vector3 to, out float radius)
    {
        var inner = shape;
        JVector offset = JVector.Zero;
        bool turned = false;
        JMatrix turn = default;
        if (shape is TransformedShape t)
        {
            inner = t.OriginalShape;
            offset = t.Translation;
            turn = t.Transformation;
            turned = true;
        }
        float half;
        if (inner is CapsuleShape c) { radius = c.Radius; half = c.Length * 0.5f; }
        else if (inner is SphereShape s) { radius = s.Radius; half = 0f; }
        else { from = to = default; radius = 0f; return false; }

        var body = shape.RigidBody;
        JQuaternion q = body.Orientation;
        JVector axis = new(0f, half, 0f);
        if (turned) axis = JVector.Transform(axis, turn);
        Vector3 centre = (Vector3)body.Position + (Vector3)JVector.Transform(offset, q);
        Vector3 along = JVector.Transform(axis, q);
        from = centre - along;
        to = centre + along;
        return true;
    }

    /// <summary>
    /// The contact of two round shapes as Jitter's test reports it: the deepest point of each inside the
    /// other, the normal from A toward B and the depth (negative when apart). False when their cores
    /// cross, where only the general test finds a way out.
    /// </summary>
    public static bool Between(Vector3 fromA, Vector3 toA, float radiusA, Vector3 fromB, Vector3 toB, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float penetration)
    {
        ClosestPoints(fromA, toA, fromB, toB, out var onA, out var onB);
        var gap = onB - onA;
        float distance = gap.Length();
        if (distance < CoreSlack)
        {
            pointA = pointB = normal = default;
            penetration = 0f;
            return false;
        }
        normal = gap / distance;
        pointA = onA + normal * radiusA;
        pointB = onB - normal * radiusB;
        penetration = radiusA + radiusB - distance;
        return true;
    }

    /// <summary>The closest points of two segments; side by side (parallel) the middle of their common stretch.</summary>
    internal static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float eps = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps) { s = 0f; t = 0f; }
        else if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > 1e-6f * a * e) s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                else
                {
                    // Parallel: B's ends as fractions along A, and the middle of the stretch both cover.
                    float u0 = -c / a, u1 = (b - c) / a;
                    float lo = MathF.Max(0f, MathF.Min(u0, u1)), hi = MathF.Min(1f, MathF.Max(u0, u1));
                    s = lo <= hi ? (lo + hi) * 0.5f : MathF.Max(u0, u1) < 0f ? 0f : 1f;
                }
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
