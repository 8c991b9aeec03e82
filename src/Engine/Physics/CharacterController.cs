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
            if (!physics.SweepCapsule(this, radius, halfLength, center, dir, length + SkinWidth, out float hitDistance, out var normal, out _))
            {
                center += remaining;
                break;
            }
            float travel = MathF.Max(0f, hitDistance - SkinWidth);
            center += dir * travel;
            flags |= Classify(normal, groundCos);

            var rest = dir * (length - travel);
            rest -= normal * Vector3.Dot(rest, normal);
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

    private static CollisionFlags Classify(Vector3 normal, float groundCos)
    {
        if (normal.Y >= groundCos) return CollisionFlags.Below;
        if (normal.Y <= -groundCos) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }
}
