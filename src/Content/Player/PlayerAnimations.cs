/*
 * Builds the hero's animator graph, in which the integer "State" parameter chooses the pose. Link
 * adds a plain blended transition and On makes its condition, both keyed to the state constants of
 * PlayerAnimationController. Two transitions wait for their clip to end instead, so PreWalk runs
 * on into Walk and PreShoot into Shoot while "State" keeps the same value. Code outside the graph
 * only has to set the parameters.
 */
using Engine;

namespace Content.Player;

/// <summary>
/// The hero's state machine on the "State" parameter: idle, a short walk start, walk, a short aim-up,
/// shoot (its "Shoot" clip fires "ShootEvent" once a cycle), the pause between bursts, and dead.
/// </summary>
internal static class PlayerAnimations
{
    /// <summary>
    /// Name of the clip in the shoot state. Weapon override sets replace the hero's clip by this
    /// name, so both sides must agree on it.
    /// </summary>
    public const string ShootClipName = "Shoot";

    /// <summary>
    /// Each call makes a separate controller. PlayerContent keeps one and shares it, since the
    /// weapons' overrides are built against that very instance.
    /// </summary>
    public static AnimatorController MakeController()
    {
        // Both shoot multipliers start at 1, which plays their clips at normal speed until
        // changed. These names must match the SpeedParameter strings below.
        var c = new AnimatorController("Player")
            .AddParameter("State", AnimatorParameterType.Int)
            .AddParameter("IsShooting", AnimatorParameterType.Int)
            .AddParameter("PreWalkSpeed", AnimatorParameterType.Float)
            .AddParameter("ShootMultiplier", AnimatorParameterType.Float, 1f)
            .AddParameter("PreShootSpeedMulti", AnimatorParameterType.Float, 1f);

        var idle = c.AddState("Idle", RigClips.Idle());
        var preWalk = c.AddState("PreWalk", RigClips.Walk("PreWalk", 0.25f));
        preWalk.SpeedParameter = "PreWalkSpeed";
        var walk = c.AddState("Walk", RigClips.Walk(stepEvent: PlayerAnimationController.StepDustEventName));
        var preShoot = c.AddState("PreShoot", RigClips.Shoot("PreShoot", 0.15f, shootEvent: null));
        preShoot.SpeedParameter = "PreShootSpeedMulti";
        var shoot = c.AddState("Shoot", RigClips.Shoot(ShootClipName, 0.5f, PlayerAnimationController.ShootEventName));
        shoot.SpeedParameter = "ShootMultiplier";
        // Made by the same clip builder as shooting but with no event, so staying in this state
        // fires nothing.
        var between = c.AddState("BetweenShoots", RigClips.Shoot("BetweenShoots", 1f, shootEvent: null, eventAt: 0f));
        var dead = c.AddState("Dead", RigClips.Dead());
        c.DefaultState = idle;

        // Death can interrupt any state, so the states below need no link of their own to it.
        c.AddAnyStateTransition(dead, On(PlayerAnimationController.DeadState)).WithDuration(0.1f);
        // The only way out of Dead. Setting walk or shoot on a dead hero does not leave it;
        // "State" must become idle first, and the zero blend snaps the pose back.
        Link(dead, idle, PlayerAnimationController.IdleState, 0f);

        Link(idle, preWalk, PlayerAnimationController.WalkState);
        Link(idle, preShoot, PlayerAnimationController.ShootState);
        Link(idle, between, PlayerAnimationController.BetweenShootsState);

        // Same condition that led into PreWalk, but exit time 1 holds it until the clip has played
        // through once. If "State" changes earlier, one of the links below is taken instead.
        preWalk.AddTransition(walk, On(PlayerAnimationController.WalkState)).WithExitTime(1f).WithDuration(0.05f);
        Link(preWalk, idle, PlayerAnimationController.IdleState);
        Link(preWalk, preShoot, PlayerAnimationController.ShootState);
        Link(preWalk, between, PlayerAnimationController.BetweenShootsState);

        Link(walk, idle, PlayerAnimationController.IdleState);
        Link(walk, preShoot, PlayerAnimationController.ShootState);
        Link(walk, between, PlayerAnimationController.BetweenShootsState);

        // The aim-up must finish before the firing clip begins, so leaving early for idle or walk
        // raises no shot.
        preShoot.AddTransition(shoot, On(PlayerAnimationController.ShootState)).WithExitTime(1f).WithDuration(0f);
        Link(preShoot, idle, PlayerAnimationController.IdleState);
        Link(preShoot, preWalk, PlayerAnimationController.WalkState);
        Link(preShoot, between, PlayerAnimationController.BetweenShootsState);

        Link(shoot, idle, PlayerAnimationController.IdleState);
        Link(shoot, preWalk, PlayerAnimationController.WalkState);
        Link(shoot, between, PlayerAnimationController.BetweenShootsState, 0.05f);

        Link(between, idle, PlayerAnimationController.IdleState);
        Link(between, preWalk, PlayerAnimationController.WalkState);
        // Goes straight to Shoot, skipping the aim-up, so a new burst starts without that delay.
        Link(between, shoot, PlayerAnimationController.ShootState, 0.05f);
        return c;
    }

    private static AnimatorCondition On(int state) => new("State", ConditionMode.Equals, state);

    private static void Link(AnimatorState from, AnimatorState to, int state, float blend = 0.12f) =>
        from.AddTransition(to, On(state)).WithDuration(blend);
}
