using System.Numerics;

namespace Engine;

/// <summary>
/// Class-wide casts against the current world's physics, in the style the game code expects.
/// Every cast takes a layer mask (bits of <see cref="Layers"/>) and skips triggers unless asked.
/// Distances are in world units; directions need not be unit length.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    // Scratch lists per thread: worlds may step side by side on different threads.
    [ThreadStatic] private static List<RaycastHit>? t_hits;
    [ThreadStatic] private static List<Collider>? t_colliders;
    private static List<RaycastHit> s_hits => t_hits ??= new();
    private static List<Collider> s_colliders => t_colliders ??= new();

    private static PhysicsWorld W => World.Require().GetSystem<PhysicsWorld>();

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return W.Raycast(start, d / len, out hit, len, layerMask, hitTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>All hits along the ray, nearest first. Allocates the array; see the list overload for hot paths.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        W.RaycastAll(origin, direction, s_hits, maxDistance, layerMask, hitTriggers);
        return s_hits.ToArray();
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>Sweeps a ball; colliders it already touches at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool hitTriggers = false)
    {
        W.OverlapSphere(center, radius, s_colliders, layerMask, hitTriggers);
        return s_colliders.ToArray();
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool hitTriggers = false) =>
        W.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
}
