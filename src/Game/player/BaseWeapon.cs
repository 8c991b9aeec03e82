using Engine;

// Owned by the weapons. Members the hero reaches are listed here first so both sides build.

/// <summary>Base of the hero's weapons: aims at the target, spreads, launches pooled projectiles, kicks the camera.</summary>
public abstract class BaseWeapon : Component
{
    /// <summary>Set by the hero when it loads the weapon.</summary>
    public WeaponInfo? Info;
    /// <summary>The hero's animations for this weapon; must hold a clip named "Shoot".</summary>
    public AnimatorOverrideController? animatorOverride;
    public float preWalkAnimSpeed = 1.5f;
    public Transform? shootPoint;
    public bool needLeftHand;
    public bool inBetweenShootsState;
    public float ragdollImpulseMultiplier = 1f;

    /// <summary>Length of the "Shoot" override clip in seconds, found once.</summary>
    public virtual float ShootAnimationLength => 0.5f;

    public virtual void Shoot(IDamageable? currentTarget) { }
    public virtual void StopShooting() { }
}
