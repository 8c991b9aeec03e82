namespace Content.Names;

/// <summary>
/// Mob template names: the prefab names the mob content registers and the keys of the balance
/// document's per-mob multipliers.
/// </summary>
public static class MobNames
{
    /// <summary>Walks up and strikes.</summary>
    public const string Zombie = "Zombie";
    /// <summary>A slow, heavy striker.</summary>
    public const string ZombieBrute = "ZombieBrute";
    /// <summary>Bounces around by dashes.</summary>
    public const string Bouncer = "Bouncer";
    /// <summary>Walks up and dashes when in line.</summary>
    public const string Charger = "Charger";
    /// <summary>Hops cell to cell and fires a volley on landing.</summary>
    public const string Hopper = "Hopper";
    /// <summary>Keeps its distance and shoots.</summary>
    public const string Gunner = "Gunner";
    public const string GunnerElite = "GunnerElite";

    public static IReadOnlyList<string> All { get; } = [Zombie, ZombieBrute, Bouncer, Charger, Hopper, Gunner, GunnerElite];
}
