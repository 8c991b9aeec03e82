using Engine;

/// <summary>Kinds of damage over time.</summary>
public enum DotType
{
    None = 0,
    Poison = 1,
    Burn = 2,
    Bleed = 3,
}

/// <summary>What can carry damage-over-time effects (every mob).</summary>
public interface IDotable
{
    void ApplyDotDamage(float damage, DotType type, Color? damageColor = null);
    void PlayDotParticle(bool play, DotType type);
}
