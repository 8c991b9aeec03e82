/// <summary>
/// What a hit of one of the hero's rounds needs from the weapon and the hero that fired it, taken when
/// the round leaves the muzzle. A round still in the air when the hero changes weapons (or dies) hits
/// as the weapon that fired it, and the mob it hits never has to ask the hero what it holds.
/// </summary>
public readonly struct ShotInfo
{
    private readonly float ragdollImpulseMultiplier;

    public ShotInfo(BaseWeapon? weapon, PlayerController? shooter)
    {
        Weapon = weapon;
        Shooter = shooter;
        GroupsNumbers = weapon is ShotgunWeapon;
        ragdollImpulseMultiplier = weapon?.ragdollImpulseMultiplier ?? 1f;
    }

    /// <summary>A hit that no weapon fired: a debug kill, a round launched by hand.</summary>
    public static ShotInfo None => default;

    /// <summary>The weapon that fired the round; it may be gone by the time the round lands.</summary>
    public BaseWeapon? Weapon { get; }

    /// <summary>The hero that fired it: hits push away from it.</summary>
    public PlayerController? Shooter { get; }

    /// <summary>The pellets of one shot land within a frame or two and show as one number.</summary>
    public bool GroupsNumbers { get; }

    /// <summary>How much harder than plain a mob this round kills is thrown (1 without a weapon).</summary>
    public float RagdollImpulseMultiplier => Weapon != null ? ragdollImpulseMultiplier : 1f;
}
