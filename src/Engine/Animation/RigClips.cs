using System.Numerics;

namespace Engine;

/// <summary>
/// Ready-made clips for the primitive bodies: idle, walk, shoot, attack, hit, jump, dash and dead.
/// Angles are in degrees; a positive swing moves a hanging limb forward. Events are optional and
/// named by the caller (the hero's shoot clip calls "ShootEvent", its walk "PlayStepDustParticle").
/// </summary>
public static class RigClips
{
    private const float Tau = MathF.PI * 2f;

    // Limbs hang along -Y; turning about X by a negative angle swings them toward +Z.
    private static Quaternion Swing(float forwardDeg, float sideDeg = 0f) => MathUtil.FromEuler(-forwardDeg, 0f, sideDeg);

    public static AnimationClip Idle(string name = "Idle", float length = 1.6f) =>
        new(name, length, true, static (p, t) =>
        {
            float s = MathF.Sin(t * Tau);
            p.SetOffset(RigPart.Body, new Vector3(0f, 0.02f * s, 0f));
            p.SetRotation(RigPart.LeftArm, Swing(3f * s, -4f));
            p.SetRotation(RigPart.RightArm, Swing(-3f * s, 4f));
            p.Rotate(RigPart.Head, 2f * s);
        });

    /// <summary>A walk cycle; <paramref name="stepEvent"/> fires on each foot's contact (twice a cycle).</summary>
    public static AnimationClip Walk(string name = "Walk", float length = 0.7f, string? stepEvent = null)
    {
        var clip = new AnimationClip(name, length, true, static (p, t) =>
        {
            float s = MathF.Sin(t * Tau);
            p.SetOffset(RigPart.Body, new Vector3(0f, 0.05f * MathF.Abs(MathF.Cos(t * Tau)), 0f));
            p.Rotate(RigPart.Body, 6f);
            p.SetRotation(RigPart.LeftLeg, Swing(30f * s));
            p.SetRotation(RigPart.RightLeg, Swing(-30f * s));
            p.SetRotation(RigPart.LeftArm, Swing(-25f * s, -5f));
            p.SetRotation(RigPart.RightArm, Swing(25f * s, 5f));
            p.SetRotation(RigPart.LeftForearm, Swing(15f));
            p.SetRotation(RigPart.RightForearm, Swing(15f));
        });
        if (stepEvent != null) clip.AddEvent(stepEvent, length * 0.25f).AddEvent(stepEvent, length * 0.75f);
        return clip;
    }

    /// <summary>Aim with the right arm and kick back once a cycle; <paramref name="shootEvent"/> fires at the kick.</summary>
    public static AnimationClip Shoot(string name = "Shoot", float length = 0.5f, string? shootEvent = "ShootEvent", float eventAt = 0.2f)
    {
        var clip = new AnimationClip(name, length, true, (p, t) =>
        {
            // The kick starts at the event and settles over the rest of the cycle.
            float since = t - eventAt;
            if (since < 0f) since += 1f;
            float kick = MathF.Exp(-since * 9f);
            p.Rotate(RigPart.Body, -4f * kick);
            p.SetRotation(RigPart.RightArm, Swing(85f + 12f * kick));
            p.SetRotation(RigPart.RightForearm, Swing(5f));
            p.SetRotation(RigPart.LeftArm, Swing(60f, 20f));
            p.SetRotation(RigPart.LeftForearm, Swing(30f));
        });
        if (shootEvent != null) clip.AddEvent(shootEvent, length * eventAt);
        return clip;
    }

    /// <summary>A mob's strike: both arms wind up and slam; <paramref name="hitEvent"/> fires at the slam.</summary>
    public static AnimationClip Attack(string name = "Attack", float length = 0.8f, string? hitEvent = "ShootEvent")
    {
        var clip = new AnimationClip(name, length, false, static (p, t) =>
        {
            float swing = t < 0.5f ? MathUtil.Lerp(0f, 150f, t / 0.5f) : MathUtil.Lerp(150f, 40f, (t - 0.5f) / 0.3f);
            float lean = t < 0.5f ? -8f * t / 0.5f : MathUtil.Lerp(-8f, 14f, (t - 0.5f) / 0.2f);
            p.Rotate(RigPart.Body, lean);
            p.SetRotation(RigPart.LeftArm, Swing(swing, -10f));
            p.SetRotation(RigPart.RightArm, Swing(swing, 10f));
        });
        if (hitEvent != null) clip.AddEvent(hitEvent, length * 0.55f);
        return clip;
    }

    public static AnimationClip Hit(string name = "Hit", float length = 0.35f) =>
        new(name, length, false, static (p, t) =>
        {
            float k = MathF.Sin(MathF.Min(t * 2.5f, 1f) * MathF.PI) * (1f - t);
            p.Rotate(RigPart.Body, -18f * k);
            p.Rotate(RigPart.Head, -12f * k);
            p.SetRotation(RigPart.LeftArm, Swing(-20f * k, -25f * k));
            p.SetRotation(RigPart.RightArm, Swing(-20f * k, 25f * k));
        });

    public static AnimationClip Jump(string name = "Jump", float length = 0.8f) =>
        new(name, length, false, static (p, t) =>
        {
            // Crouch, leap, tuck, land.
            float crouch = t < 0.2f ? t / 0.2f : t > 0.85f ? (t - 0.85f) / 0.15f * 0.6f : MathF.Max(0f, 1f - (t - 0.2f) / 0.1f);
            float air = t is > 0.25f and < 0.85f ? MathF.Sin((t - 0.25f) / 0.6f * MathF.PI) : 0f;
            p.SetOffset(RigPart.Body, new Vector3(0f, -0.15f * crouch + 0.5f * air, 0f));
            p.SetRotation(RigPart.LeftLeg, Swing(40f * air + 25f * crouch));
            p.SetRotation(RigPart.RightLeg, Swing(40f * air + 25f * crouch));
            p.SetRotation(RigPart.LeftArm, Swing(-30f * crouch + 150f * air, -20f * air));
            p.SetRotation(RigPart.RightArm, Swing(-30f * crouch + 150f * air, 20f * air));
        });

    public static AnimationClip Dash(string name = "Dash", float length = 0.4f) =>
        new(name, length, true, static (p, t) =>
        {
            float s = MathF.Sin(t * Tau);
            p.Rotate(RigPart.Body, 28f + 2f * s);
            p.SetRotation(RigPart.LeftArm, Swing(-55f, -15f));
            p.SetRotation(RigPart.RightArm, Swing(-55f, 15f));
            p.SetRotation(RigPart.LeftLeg, Swing(35f));
            p.SetRotation(RigPart.RightLeg, Swing(-40f));
        });

    public static AnimationClip Dead(string name = "Dead", float length = 0.6f) =>
        new(name, length, false, static (p, t) =>
        {
            float k = t * t;
            p.SetOffset(RigPart.Body, new Vector3(0f, -0.55f * k, -0.2f * k));
            p.Rotate(RigPart.Body, -85f * k);
            p.SetRotation(RigPart.LeftArm, Swing(-40f * k, -50f * k));
            p.SetRotation(RigPart.RightArm, Swing(-40f * k, 50f * k));
        });
}
