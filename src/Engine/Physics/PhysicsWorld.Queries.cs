/*
 * Answers ray, sweep and overlap questions against the shapes in Jitter's tree, for game code, the
 * character mover and the navigation bake. The casts and the overlap and push-out searches start
 * with BeginQuery, which builds waiting colliders and stores the query's settings in fields;
 * Accepts reads them, either through the filter delegates or straight from a loop. Searches that
 * need many shapes gather candidates in _queryHits and then test each exactly. Settings and list
 * are shared, so one such query must not start inside another. ClosestPoint and OverlapsCylinder
 * test a single given collider and use neither.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // One query runs at a time on the game thread; the filters read the query's settings from here,
    // so that no delegate or closure is made per call.
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// The mover's own collider, or null. Its type also chooses the rule in SweepPost.
    /// </summary>
    private Collider? _qSkip;
    /// <summary>
    /// Unit direction of the running sweep. BeginQuery does not set it, so each sweep must do so
    /// before it casts.
    /// </summary>
    private Vector3 _qDirection;
    /// <summary>
    /// The constructor binds these four delegates once, and every cast passes the same ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// When this returns false, c may be null; callers use it only after true.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy, out Collider c)
    {
        c = ColliderOf(proxy)!;
        if (c == null || ReferenceEquals(c, _qSkip)) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        // Layer 5 tests bit 32 of the mask; the & 31 keeps the shift within the 32 layers.
        return (_qMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// Refusing a shape before the ray is tested lets the cast go on to an accepted one behind it.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    // A ray that starts inside a shape reports it at distance 0 with no normal; such shapes are skipped.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    /// <summary>
    /// The mover judges by angle, other sweeps by distance. Walking along (1, 0, 0) over a floor
    /// with normal (0, -1, 0) gives a dot of 0, so the floor is ignored; falling gives 1 and stops.
    /// The mover can therefore be stopped at distance 0 by a wall it already touches.
    /// </summary>
    private bool SweepPost(DynamicTree.SweepCastResult r)
    {
        // Jitter's sweep normal points along the motion into the shape hit. Shapes already touched at the
        // start, or only grazed, do not stop the motion.
        if (_qSkip is CharacterController) return Vector3.Dot(r.Normal, _qDirection) > 0.02f;
        return r.Lambda > 0f;
    }

    private void BeginQuery(int mask, bool hitTriggers, Collider? skip = null)
    {
        // Must come before the cast, or colliders that joined or changed since the last flush
        // would be missing from the tree.
        Flush();
        _qMask = mask;
        _qTriggers = hitTriggers;
        _qSkip = skip;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        // Directions shorter than 1e-6 cannot be normalized reliably. Writing !(x > 0) instead of
        // x <= 0 also turns away NaN.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        // With a unit direction lambda is the distance itself: for (0, 0, 5) and a wall 10 units
        // away it is 10, not 2.
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, hitTriggers);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_j.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = ColliderOf(proxy)! };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        // Cleared before the early return, so a refused ray leaves no hits of an earlier call.
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return 0;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, hitTriggers);
        JVector o = origin, d = dir;
        _queryHits.Clear();
        // This query knows no length and no filter, so layer, trigger and distance limits are
        // applied in the loop.
        _j.DynamicTree.Query(_queryHits, in o, in d);
        foreach (var proxy in _queryHits)
        {
            if (!Accepts(proxy, out var c)) continue;
            var shape = c.Shape!;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda)) continue;
            // The second half repeats RayPost's rule for rays that start inside a shape, since
            // RayPost is not called on this path.
            if (lambda > maxDistance || (lambda <= 0f && normal == JVector.Zero)) continue;
            results.Add(new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c });
        }
        // The tree returns shapes in no order of distance. Hits at equal distance may come out
        // either way round, as List.Sort is not stable.
        results.Sort(s_byDistance);
        return results.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(radius > 0f)) return false;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, hitTriggers);
        _qDirection = dir;
        JVector p = origin, d = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_j.DynamicTree.SweepCastSphere(radius, in p, in d, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        // The distance is how far the centre travels, the point lies on the shape hit, and the
        // normal is turned to face the ball. A ball of radius 0.5 sent from x = 0 to a wall at x =
        // 10 gives distance 9.5, point x = 10 and normal (-1, 0, 0).
        hit = new RaycastHit { Point = pointB, Normal = -(Vector3)normal, Distance = lambda, Collider = ColliderOf(proxy)! };
        return true;
    }

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!(radius > 0f)) return 0;
        BeginQuery(layerMask, hitTriggers);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _queryHits.Clear();
        _j.DynamicTree.Query(_queryHits, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector at = center;
        foreach (var proxy in _queryHits)
        {
            if (!Accepts(proxy, out var c)) continue;
            RigidBodyShape shape = c.Shape!;
            JQuaternion ori = c.Body!.Orientation;
            JVector pos = c.Body.Position;
            // The box also catches shapes near its corners: with radius 1, something small at
            // (0.9, 0.9, 0) is inside the box but about 1.27 from the centre.
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in at, in pos)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// Treats the position as a shape of no size and asks for the nearest point on the collider.
    /// The position itself comes back when the collider has no shape or Distance finds no gap, as
    /// for a position inside it.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        Flush();
        if (c.Shape == null) return position;
        var point = SupportPrimitives.CreatePoint();
        RigidBodyShape shape = c.Shape;
        var identity = JQuaternion.Identity;
        JQuaternion ori = c.Body!.Orientation;
        JVector at = position;
        JVector pos = c.Body.Position;
        return NarrowPhase.Distance(in point, in shape, in identity, in ori, in at, in pos, out _, out var pointB, out _, out _)
            ? pointB
            : position;
    }

    // ---------------------------------------------------------------- the character mover's casts

    /// <summary>Sweeps an upright capsule; hits that only graze or that the capsule moves away from are skipped.</summary>
    internal bool SweepCapsule(CharacterController self, float radius, float halfLength, Vector3 center, Vector3 unitDirection,
        float maxDistance, out float distance, out Vector3 normalTowardMover, out Collider? hitCollider)
    {
        // Every layer except those the mover's layer ignores; triggers never block it, and its own
        // collider is skipped because the sweep starts there.
        BeginQuery(~_layerIgnore[self.SceneObject.Layer & 31], false, self);
        _qDirection = unitDirection;
        var q = JQuaternion.Identity;
        JVector p = center, d = unitDirection;
        bool hit = _j.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in p, in d, maxDistance, _sweepPre, _sweepPost,
            out var proxy, out _, out _, out var normal, out var lambda);
        // Only meaningful when the method returns true.
        distance = lambda;
        normalTowardMover = hit ? -Vector3.Normalize(normal) : Vector3.Zero;
        hitCollider = hit ? ColliderOf(proxy) : null;
        return hit;
    }

    /// <summary>Pushes an upright capsule out of the solid shapes it sinks into; returns the corrected centre.</summary>
    internal Vector3 Depenetrate(CharacterController self, float radius, float halfLength, Vector3 center)
    {
        BeginQuery(~_layerIgnore[self.SceneObject.Layer & 31], false, self);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        // Leaving one shape may push the capsule into another, so up to three passes are made,
        // each with a fresh box around the moved centre.
        for (int pass = 0; pass < 3; pass++)
        {
            // halfLength covers the straight part only; radius 0.3 and halfLength 0.6 give a box
            // reaching 0.9 up and down.
            var ext = new Vector3(radius, halfLength + radius, radius);
            var box = new JBoundingBox(center - ext, center + ext);
            _queryHits.Clear();
            _j.DynamicTree.Query(_queryHits, in box);
            bool moved = false;
            foreach (var proxy in _queryHits)
            {
                if (!Accepts(proxy, out var c)) continue;
                RigidBodyShape shape = c.Shape!;
                JQuaternion ori = c.Body!.Orientation;
                JVector pos = c.Body.Position;
                JVector at = center;
                if (!NarrowPhase.Collision(in capsule, in shape, in identity, in ori, in at, in pos,
                        out _, out _, out var normal, out var penetration)) continue;
                // A push leaves 0.0005 of the depth, which is under this limit: 0.01 deep moves
                // the capsule 0.0095, and the next pass leaves that shape alone. Without the
                // margin the passes could go on nudging a resting capsule.
                if (penetration <= 1e-3f) continue;
                // The contact pushes the second shape along the normal, so the capsule moves against it.
                center -= (Vector3)normal * (penetration - 5e-4f);
                moved = true;
            }
            if (!moved) break;
        }
        return center;
    }

    // ---------------------------------------------------------------- navigation baking

    /// <summary>Colliders in the world now, for the navigation bake.</summary>
    internal IReadOnlyList<Collider> RegisteredColliders { get { Flush(); return _colliders; } }

    /// <summary>True when an upright cylinder touches the collider's shape.</summary>
    internal static bool OverlapsCylinder(Collider c, Vector3 center, float radius, float halfHeight)
    {
        // Does not flush, so a collider still waiting for its shape answers false; reading
        // RegisteredColliders first builds the waiting ones.
        if (c.Shape == null) return false;
        var cylinder = SupportPrimitives.CreateCylinder(radius, halfHeight);
        RigidBodyShape shape = c.Shape;
        var identity = JQuaternion.Identity;
        JQuaternion ori = c.Body!.Orientation;
        JVector at = center;
        JVector pos = c.Body.Position;
        return NarrowPhase.Overlap(in cylinder, in shape, in identity, in ori, in at, in pos);
    }
}
