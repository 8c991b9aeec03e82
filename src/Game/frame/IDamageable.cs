using Engine;

/// <summary>Everything that can be hit: the hero, every mob, practice targets.</summary>
public interface IDamageable
{
    void ApplyDamage(float damage, bool isCrit, IDamageable? potentialKiller);
    bool IsKilled { get; }
    bool IsOnScreen { get; }
    /// <summary>The placement of the damageable's scene object; null once that object is gone.</summary>
    Transform? transform { get; }
}
