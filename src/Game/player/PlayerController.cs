using System.Numerics;
using Engine;

// Owned by the hero. Members the level flow reaches are listed here first so both sides build.

/// <summary>The hero: health, damage, death and revive, its weapon and its per-frame order.</summary>
public sealed class PlayerController : Component, IDamageable
{
    public float currentHealth;
    /// <summary>Euler angles in degrees the hero turns toward.</summary>
    public Vector3 targetRotation;
    public bool isShooting;
    public bool damageAround;

    public float CurrentHealth { get => currentHealth; set => currentHealth = value; }
    public bool IsKilled { get; set; }
    public bool IsOnScreen => true;
    Transform? IDamageable.transform => SceneObject.IsAlive ? Transform : null;

    public void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller) { }
    public void Respawn() { }
}
