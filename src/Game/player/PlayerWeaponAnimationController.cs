/*
 * Mirrors the hero's state onto the weapon's animator at each late update, ranking death over
 * shooting and shooting over walking or standing. State follows the hero directly, while
 * IsShooting is raised to 1 by the shoot animation event and dropped to 0 by a later update that
 * finds the hero dead or no longer shooting.
 */
using System.Numerics;
using Engine;

/// <summary>Drives a weapon's own animator from the hero's state, like the body's but simpler.</summary>
public sealed class PlayerWeaponAnimationController : Component, ILateUpdate, IAnimationEventReceiver
{
    public Animator? animator;
    public PlayerController? player;
    public float transitionAnimSpeed = 2.5f;

    public Vector3 prevPlayerPos { get; set; }

    public static bool IsMoving => PlayerAnimationController.IsMoving;

    protected override void Start()
    {
        if (animator == null || player == null) return;
        animator.LogWarnings = false;
        prevPlayerPos = player.Transform.Position;
        animator.SetFloat(PlayerAnimationController.ShootMultiplier, player.ShootAnimationSpeed);
    }

    public void LateUpdate()
    {
        if (animator == null || player == null) return;
        bool moving = IsMoving;
        // Death is tested first, so a hero killed mid-shot still shows the dead state. The
        // shooting branch leaves IsShooting alone, because clearing it there would wipe the 1 that
        // SetShoot has just written.
        if (player.IsKilled)
        {
            animator.SetInteger(PlayerAnimationController.State, PlayerAnimationController.DeadState);
            animator.SetInteger(PlayerAnimationController.IsShooting, 0);
        }
        else if (player.isShooting) animator.SetInteger(PlayerAnimationController.State, PlayerAnimationController.ShootState);
        else
        {
            animator.SetInteger(PlayerAnimationController.State, moving ? PlayerAnimationController.WalkState : PlayerAnimationController.IdleState);
            animator.SetInteger(PlayerAnimationController.IsShooting, 0);
        }
        animator.SetFloat(PlayerAnimationController.PreWalkSpeed, moving ? transitionAnimSpeed : 0f);
        prevPlayerPos = player.Transform.Position;
    }

    public void SetShoot() => animator?.SetInteger(PlayerAnimationController.IsShooting, 1);

    public void OnAnimationEvent(string name)
    {
        if (name == PlayerAnimationController.ShootEventName) ShootEvent();
    }

    public void ShootEvent() => SetShoot();
}
