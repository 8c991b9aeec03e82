using Engine;

/// <summary>
/// Something the hero's rounds hit by touching it: a round asks the collider it met for the target
/// on that object or above it, so no list of the level's is searched.
/// </summary>
public interface IShotTarget : IDamageable
{
    /// <summary>Whether a round touching <paramref name="collider"/> hurts this target now; false once it is dead.</summary>
    bool TakesHitsOn(Collider collider);

    /// <summary>A hit of one of the hero's rounds, with what its launch gave it.</summary>
    void ApplyShot(float damage, bool isCrit, in ShotInfo shot);
}
