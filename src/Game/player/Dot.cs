using Engine;

/// <summary>
/// One damage-over-time effect a weapon puts on what its projectiles hit. The record itself is shared:
/// every target carrying it counts down the same <see cref="timer"/>.
/// </summary>
[Serializable]
public sealed class Dot
{
    public DotType type;
    /// <summary>Seconds of effect left, shared by every target that carries this record.</summary>
    public float timer;
    /// <summary>Damage per tick.</summary>
    public float damage;
    public float timeBetweenDamage;

    /// <summary>The colour of a tick's number, so a burn reads apart from a plain hit.</summary>
    public static Color ColorOf(DotType type) => type switch
    {
        DotType.Poison => Color.FromHex("#8ce99a"),
        DotType.Burn => Color.FromHex("#ffa94d"),
        DotType.Bleed => Color.FromHex("#f783ac"),
        _ => Color.White,
    };
}
