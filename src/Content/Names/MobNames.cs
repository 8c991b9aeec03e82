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
    /// <summary>A spiked cube that ricochets off the walls.</summary>
    public const string SpikeBall = "SpikeBall";
    /// <summary>Walks up and dashes when in line.</summary>
    public const string Charger = "Charger";
    /// <summary>A heavy one-horned dasher.</summary>
    public const string Ram = "Ram";
    /// <summary>Hops cell to cell and fires a volley on landing.</summary>
    public const string Hopper = "Hopper";
    /// <summary>Long jumps, a spread of shots on landing.</summary>
    public const string Leaper = "Leaper";
    /// <summary>Keeps its distance and shoots.</summary>
    public const string Gunner = "Gunner";
    /// <summary>A sturdier gunner with two barrels.</summary>
    public const string GunnerElite = "GunnerElite";
    /// <summary>Lobs shells that burst over an area.</summary>
    public const string Mortar = "Mortar";

    public static IReadOnlyList<string> All { get; } = [Zombie, ZombieBrute, Bouncer, SpikeBall, Charger, Ram, Hopper, Leaper, Gunner, GunnerElite, Mortar];
}
