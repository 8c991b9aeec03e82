/*
 * Chooses one body state per frame in LateUpdate, with death before shooting and shooting before
 * walking or standing. Control also runs the other way: clip events arrive in OnAnimationEvent and
 * call back into the hero to shoot or raise dust. Movement is taken from the joystick, not from
 * the hero's change of position.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Turns the hero's state into its body animator's parameters and carries the clips' events: the
/// shoot clip's "ShootEvent" fires the weapon, the step clips raise dust.
/// </summary>
public sealed class PlayerAnimationController : Component, ILateUpdate, IAnimationEventReceiver
{
    public const string ShootEventName = "ShootEvent";
    public const string StepDustEventName = "PlayStepDustParticle";

    /// <summary>
    /// Values written to the animator's State parameter, so its transitions have to test the same
    /// numbers.
    /// </summary>
    public const int IdleState = 0, WalkState = 1, ShootState = 2, DeadState = 3, BetweenShootsState = 6;

    public static readonly int State = Animator.StringToHash("State");
    public static readonly int IsShooting = Animator.StringToHash("IsShooting");
    public static readonly int PreWalkSpeed = Animator.StringToHash("PreWalkSpeed");
    public static readonly int ShootMultiplier = Animator.StringToHash("ShootMultiplier");
    public static readonly int PreShootSpeedMulti = Animator.StringToHash("PreShootSpeedMulti");

    private static readonly Vector3 StepDustOffset = new(0f, -0.74f, 0f);

    public Animator? animator;
    public PlayerController? player;

    public Vector3 prevPlayerPos { get; set; }

    /// <summary>
    /// With no ScenesManager the scene counts as loaded; with no joystick the hero counts as
    /// standing.
    /// </summary>
    public static bool IsMoving => (ScenesManager.instance?.SceneLoaded ?? true) && (JoystickController.instance?.isActive ?? false);
    public float TransitionAnimSpeed => player?.currentWeapon?.preWalkAnimSpeed ?? 1.5f;

    // Start, not Awake: the hero loads its weapon (and so its shoot speed) in its own Awake.
    protected override void Start()
    {
        if (animator == null || player == null) return;
        animator.LogWarnings = false;
        prevPlayerPos = player.Transform.Position;
        // Both shoot speeds are written only here in this class; LateUpdate does not refresh them
        // when the hero's values change.
        animator.SetFloat(ShootMultiplier, player.ShootAnimationSpeed);
        animator.SetFloat(PreShootSpeedMulti, player.PreShootAnimationSpeed);
    }

    public void LateUpdate()
    {
        if (animator == null || player == null) return;
        bool moving = IsMoving;
        if (player.IsKilled)
        {
            animator.SetInteger(State, DeadState);
            animator.SetInteger(IsShooting, 0);
        }
        else if (player.isShooting)
        {
            // IsShooting is not touched in this branch, so a 1 from SetShoot survives while the
            // hero shoots.
            bool waiting = player.currentWeapon?.inBetweenShootsState ?? false;
            animator.SetInteger(State, waiting ? BetweenShootsState : ShootState);
        }
        else
        {
            animator.SetInteger(State, moving ? WalkState : IdleState);
            animator.SetInteger(IsShooting, 0);
        }
        // Written in every state, so a hero who shoots while the stick is active still gets the
        // walk transition speed.
        animator.SetFloat(PreWalkSpeed, moving ? TransitionAnimSpeed : 0f);
        prevPlayerPos = player.Transform.Position;
    }

    /// <summary>
    /// Lasts until the next LateUpdate, which chooses State anew.
    /// </summary>
    public void SetIdle() => animator?.SetInteger(State, IdleState);
    /// <summary>
    /// Needs the hero's isShooting to be set by the next LateUpdate, which otherwise puts the
    /// parameter back to 0.
    /// </summary>
    public void SetShoot() => animator?.SetInteger(IsShooting, 1);

    public void OnAnimationEvent(string name)
    {
        if (name == ShootEventName) ShootEvent();
        else if (name == StepDustEventName) PlayStepDustParticle();
    }

    public void ShootEvent() => player?.Shoot();

    public void PlayStepDustParticle() => player?.PlayStepDust(StepDustOffset);
}
