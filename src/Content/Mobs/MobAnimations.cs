using System.Numerics;
using Engine;

namespace Content.Mobs;

/// <summary>
/// The mobs' state machines on "State" (0 idle, 1 walk, 2 attack, 4 jump), with a flinch on
/// "GetDamage" and a lunge while "InDash" is on. The "Attack" clips carry no event: the mob's own
/// wind-up timer lands the blow or fires the shot, and the clip only shows it.
/// </summary>
internal static class MobAnimations
{
    /// <summary>The share of the slam at which the arms come down on the blow.</summary>
    public const float SlamBlowAt = 0.6f;

    /// <summary>How fast a slam of <paramref name="length"/> plays so that its blow falls <paramref name="windUpSeconds"/> after it starts.</summary>
    public static float SlamSpeed(float length, float windUpSeconds) => SlamBlowAt * length / windUpSeconds;

    /// <summary>A striker's slam: arms rise over head for most of the clip and come down on the blow.</summary>
    public static AnimationClip Slam(float length) =>
        new AnimationClip(BaseBot.AttackClipName, length, true, static (p, t) =>
        {
            float swing = t < 0.5f ? MathUtil.Lerp(0f, 150f, t / 0.5f) : MathUtil.Lerp(150f, 30f, (t - 0.5f) / 0.25f);
            float lean = t < 0.5f ? -10f * t / 0.5f : MathUtil.Lerp(-10f, 18f, (t - 0.5f) / 0.2f);
            p.Rotate(RigPart.Body, lean);
            p.SetRotation(RigPart.LeftArm, MathUtil.FromEuler(-swing, 0f, -10f));
            p.SetRotation(RigPart.RightArm, MathUtil.FromEuler(-swing, 0f, 10f));
        });

    /// <summary>A shooter's recoil, started as the shot leaves; a body without arms rocks back.</summary>
    public static AnimationClip Fire(float length) =>
        new AnimationClip(BaseBot.AttackClipName, length, true, static (p, t) =>
        {
            float kick = MathF.Exp(-t * 8f);
            p.Rotate(RigPart.Body, -8f * kick);
            p.SetOffset(RigPart.Body, new Vector3(0f, 0f, -0.08f * kick));
            p.SetRotation(RigPart.RightArm, MathUtil.FromEuler(-85f - 12f * kick, 0f, 0f));
            p.SetRotation(RigPart.LeftArm, MathUtil.FromEuler(-70f, 0f, -15f));
        });

    /// <summary>A squash before a hop or a dash; nothing happens on its event.</summary>
    public static AnimationClip Squash(float length) =>
        new AnimationClip(BaseBot.AttackClipName, length, true, static (p, t) =>
        {
            // Half a sine wave is 0 at both ends and 1 in the middle, so the loop has no visible
            // seam and the body is lowest, by 0.12, at t = 0.5.
            float k = MathF.Sin(t * MathF.PI);
            p.SetOffset(RigPart.Body, new Vector3(0f, -0.12f * k, 0f));
            p.SetRotation(RigPart.LeftLeg, MathUtil.FromEuler(-25f * k, 0f, 0f));
            p.SetRotation(RigPart.RightLeg, MathUtil.FromEuler(-25f * k, 0f, 0f));
        });

    public static AnimatorController Controller(string name, AnimationClip attack, float walkLength = 0.7f)
    {
        // The speed parameters start at 1, which plays their states at the clip's own rate until a
        // mob sets another value.
        var c = new AnimatorController(name)
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("ShootSpeed", AnimatorParameterType.Float, 1f)
            .AddParameter("WalkSpeed", AnimatorParameterType.Float, 1f)
            .AddParameter("DeadSpeed", AnimatorParameterType.Float, 1f)
            .AddParameter("TakeDamageSpeed", AnimatorParameterType.Float, 1f)
            .AddParameter("GetDamage", AnimatorParameterType.Trigger)
            .AddParameter("TriggerShoot", AnimatorParameterType.Trigger)
            .AddParameter("TriggerJump", AnimatorParameterType.Trigger)
            .AddParameter("InDash", AnimatorParameterType.Bool);

        var idle = c.AddState("Idle", RigClips.Idle());
        var walk = c.AddState("Walk", RigClips.Walk(length: walkLength));
        walk.SpeedParameter = "WalkSpeed";
        var strike = c.AddState("Attack", attack);
        strike.SpeedParameter = "ShootSpeed";
        var jump = c.AddState("Jump", RigClips.Jump(length: 1.1f));
        var hit = c.AddState("Hit", RigClips.Hit());
        hit.SpeedParameter = "TakeDamageSpeed";
        var dash = c.AddState("Dash", RigClips.Dash());
        c.DefaultState = idle;

        // A flinch can be cut short by an attack, a jump or a dash.
        foreach (var from in new[] { idle, walk, hit })
        {
            from.AddTransition(strike, On(2)).WithDuration(0.05f);
            from.AddTransition(jump, On(4)).WithDuration(0.05f);
            from.AddTransition(dash, new AnimatorCondition("InDash", ConditionMode.If)).WithDuration(0.05f);
        }
        idle.AddTransition(walk, On(1)).WithDuration(0.1f);
        walk.AddTransition(idle, On(0)).WithDuration(0.1f);
        // Attack, jump and dash have no way into the flinch, so damage does not interrupt them.
        foreach (var from in new[] { idle, walk })
            from.AddTransition(hit, new AnimatorCondition("GetDamage", ConditionMode.If)).WithDuration(0.03f);
        // With State at 0 or 1 the flinch plays to its end first, because of the exit time of 1.
        hit.AddTransition(idle, On(0)).WithExitTime(1f).WithDuration(0.1f);
        hit.AddTransition(walk, On(1)).WithExitTime(1f).WithDuration(0.1f);
        strike.AddTransition(idle, On(0)).WithDuration(0.1f);
        strike.AddTransition(walk, On(1)).WithDuration(0.1f);
        strike.AddTransition(jump, On(4)).WithDuration(0.05f);
        jump.AddTransition(idle, On(0)).WithDuration(0.1f);
        jump.AddTransition(strike, On(2)).WithDuration(0.05f);
        // A dash leaves only through idle, whatever State holds; idle's own transitions then lead
        // on to walk, attack or jump.
        dash.AddTransition(idle, new AnimatorCondition("InDash", ConditionMode.IfNot)).WithDuration(0.1f);
        return c;
    }

    /// <summary>
    /// The match is exact, so a State value without a transition, such as 3, moves nothing.
    /// </summary>
    private static AnimatorCondition On(int state) => new("State", ConditionMode.Equals, state);
}
