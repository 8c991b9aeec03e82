using System.Numerics;

/// <summary>
/// What a hit of one of the hero's rounds needs besides its damage, fixed when the round leaves the
/// muzzle. A round still in the air when the hero changes weapons (or dies) hits as the weapon that
/// fired it, and the mob it hits never asks the hero or the weapon anything.
/// </summary>
public readonly struct ShotInfo
{
    private readonly float ragdollImpulseMultiplier;

    public ShotInfo(bool groupsNumbers, float ragdollImpulseMultiplier, Vector3 origin)
    {
        Fired = true;
        GroupsNumbers = groupsNumbers;
        this.ragdollImpulseMultiplier = ragdollImpulseMultiplier;
        Origin = origin;
    }

    /// <summary>A hit that no round carries: a debug kill, a test's blow.</summary>
    public static ShotInfo None => default;

    /// <summary>A round with no weapon behind it (launched by hand): plain numbers, a plain throw.</summary>
    public static ShotInfo Plain => new(false, 1f, Vector3.Zero);

    /// <summary>False for <see cref="None"/>: the other values are then only defaults.</summary>
    public bool Fired { get; }

    /// <summary>The pellets of one shot land within a frame or two and show as one number.</summary>
    public bool GroupsNumbers { get; }

    /// <summary>How much harder than plain a mob this round kills is thrown (1 without a weapon).</summary>
    public float RagdollImpulseMultiplier => Fired ? ragdollImpulseMultiplier : 1f;

    /// <summary>Where the round set off from: hits and the kill's throw push away from it.</summary>
    public Vector3 Origin { get; }

    /// <summary>The same shot leaving from <paramref name="origin"/>: each line of a volley starts at its own muzzle point.</summary>
    public ShotInfo LaunchedFrom(Vector3 origin) => new(GroupsNumbers, RagdollImpulseMultiplier, origin);
}
