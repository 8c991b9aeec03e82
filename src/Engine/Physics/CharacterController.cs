using System.Numerics;

namespace Engine;

/// <summary>
/// A character mover: an upright capsule that moves only when told (<see cref="Move"/>), stops at solid
/// colliders and slides along them. It applies no gravity of its own. Other bodies see it as a
/// kinematic capsule: triggers report it, casts hit it, simulated bodies are pushed by it.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    /// <summary>Gap kept between the capsule and what it touches, so that the next sweep starts free.</summary>
    public float SkinWidth { get; set; } = 0.01f;
    /// <summary>Faces whose normal leans at most this many degrees from up count as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>
    /// How far sideways (world units) a move that runs straight into something may turn to get round
    /// it; 0 keeps the plain slide, which stops dead on a face met head-on.
    /// </summary>
    public float SlipReach { get; set; }

    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The displacement of the last move over the frame time, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsMover => true;

    private const int MaxSlides = 4;

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets. A switched-off
    /// mover does not move.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        var physics = HomeWorld.GetSystem<PhysicsWorld>();
        var absScale = Vector3.Abs(Transform.LossyScale);
        CapsuleSize(absScale, out float radius, out float height);
        float halfLength = MathF.Max(0f, height / 2f - radius);
        var start = Transform.Position + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);

        var center = physics.Depenetrate(this, radius, halfLength, start);
        var flags = CollisionFlags.None;
        float groundCos = MathF.Cos(SlopeLimit * MathUtil.Deg2Rad);
        var remaining = motion;
        var previousNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!physics.SweepCapsule(this, radius, halfLength, center, dir, length + SkinWidth, out float hitDistance, out var normal, out var hitCollider))
            {
                center += remaining;
                break;
            }
            float travel = MathF.Max(0f, hitDistance - SkinWidth);
            center += dir * travel;
            flags |= Classify(normal, groundCos);

            var blocked = dir * (length - travel);
            var rest = blocked - normal * Vector3.Dot(blocked, normal);
            // Head-on the slide leaves almost nothing: step round the thing hit when one of its sides is near.
            if (SlipReach > 0f && i == 0 && rest.LengthSquared() < 0.1f * blocked.LengthSquared()
                && Slip(physics, radius, halfLength, center, dir, blocked.Length(), hitCollider) is { } slip)
                rest = slip;
            // In a corner the slide along the second wall would push back into the first: keep only the
            // part along the crease of the two (none, for two upright walls).
            if (previousNormal != Vector3.Zero && Vector3.Dot(rest, previousNormal) < 0f)
            {
                var crease = Vector3.Cross(previousNormal, normal);
                rest = crease.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(crease) * Vector3.Dot(rest, Vector3.Normalize(crease));
                // Walls stand upright here, so their crease is vertical: it carries no horizontal motion.
                if (MathF.Abs(motion.Y) < 1e-6f) rest.Y = 0f;
            }
            previousNormal = normal;
            remaining = rest;
        }

        // Ground is what lies just below, whether or not this move went down. The probe starts a skin
        // higher: a sweep that starts touching reports nothing useful.
        if (physics.SweepCapsule(this, radius, halfLength, center + Vector3.UnitY * SkinWidth, -Vector3.UnitY, SkinWidth * 3f, out _, out var down, out _)
            && down.Y >= groundCos)
            flags |= CollisionFlags.Below;

        var delta = center - start;
        Transform.Position += delta;
        float dt = SceneObject.World?.Time.DeltaTime ?? 0f;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> (units a second) × frame time, with gravity's pull added.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = SceneObject.World?.Time.DeltaTime ?? 0f;
        Move((speed + Physics.Gravity) * dt);
        return IsGrounded;
    }

    /// <summary>
    /// The sideways motion round <paramref name="hit"/> toward its nearer side, or null when neither side
    /// is within <see cref="SlipReach"/> with a free way there and a free way on past it.
    /// </summary>
    private Vector3? Slip(PhysicsWorld physics, float radius, float halfLength, Vector3 center, Vector3 dir, float blockedLength, Collider? hit)
    {
        var ahead = new Vector3(dir.X, 0f, dir.Z);
        if (hit == null || ahead.LengthSquared() < 0.25f) return null;
        ahead = Vector3.Normalize(ahead);
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        var b = hit.Bounds;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, 0f, (k & 2) == 0 ? b.Min.Z : b.Max.Z);
            float s = Vector3.Dot(corner - center with { Y = 0f }, side);
            lo = MathF.Min(lo, s);
            hi = MathF.Max(hi, s);
        }
        float clear = radius + SkinWidth * 2f;
        float right = hi + clear, left = -(lo - clear);
        // The nearer side first; a tie goes right, so the choice is the same every frame.
        Span<float> sign = stackalloc float[2];
        sign[0] = right <= left ? 1f : -1f;
        sign[1] = -sign[0];
        for (int k = 0; k < 2; k++)
        {
            float need = sign[k] > 0f ? right : left;
            if (need <= 0f || need > SlipReach) continue;
            var way = side * sign[k];
            if (physics.SweepCapsule(this, radius, halfLength, center, way, need + SkinWidth, out _, out _, out _)) continue;
            if (physics.SweepCapsule(this, radius, halfLength, center + way * need, ahead, SkinWidth * 4f, out _, out _, out _)) continue;
            return way * MathF.Min(blockedLength, need);
        }
        return null;
    }

    private static CollisionFlags Classify(Vector3 normal, float groundCos)
    {
        if (normal.Y >= groundCos) return CollisionFlags.Below;
        if (normal.Y <= -groundCos) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }
}
