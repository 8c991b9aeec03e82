using System.Globalization;

/// <summary>
/// How far a weapon's rounds go and, for a fan of pellets, how wide the fan opens: what the DPS figure
/// alone hides. The content reads these off the weapon's built prefab and its round's, and registers
/// them beside the prefab (<see cref="PathOf"/>); the armory turns them into words a player reads.
/// </summary>
public sealed record WeaponTraits(float ReachUnits, int Pellets, float FanDegrees)
{
    public const string PathSuffix = ".traits";

    /// <summary>Below this many world units a weapon reads "short reach": the player must close in (a fighting room is 15 to 25 units across).</summary>
    public const float ShortReachBelowUnits = 8f;
    /// <summary>From this many units a weapon reads "long reach": it hits anything the hero can see.</summary>
    public const float LongReachFromUnits = 15f;
    /// <summary>A fan whose outer pellets are this many degrees apart or more reads "wide fan".</summary>
    public const float WideFanFromDegrees = 60f;

    /// <summary>The resource path of a weapon's traits, beside its prefab "PlayerWeapons/&lt;templateName&gt;".</summary>
    public static string PathOf(WeaponInfo info) => "PlayerWeapons/" + info.templateName + PathSuffix;

    public string ReachWords =>
        ReachUnits < ShortReachBelowUnits ? "short reach" : ReachUnits >= LongReachFromUnits ? "long reach" : "medium reach";

    /// <summary>Null for a weapon that fires one round at a time.</summary>
    public string? FanWords => Pellets <= 1 ? null : FanDegrees >= WideFanFromDegrees ? "wide fan" : "narrow fan";

    /// <summary>"short reach, wide fan"; "long reach".</summary>
    public string Words => FanWords is { } fan ? ReachWords + ", " + fan : ReachWords;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Words} ({ReachUnits:0.#} units, {Pellets} rounds, {FanDegrees:0} degrees)");
}
