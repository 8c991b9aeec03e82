namespace Content.Names;

/// <summary>
/// Weapon catalogue IDs and their template names (the "PlayerWeapons/" prefabs the weapon content
/// registers). The weapon catalogue and the balance document use the same IDs.
/// </summary>
public static class WeaponNames
{
    public const string Pistol = "pistol";
    public const string Shotgun = "shotgun";
    public const string AssaultRifle = "assault_rifle";
    public const string MarksmanRifle = "marksman_rifle";
    public const string GrenadeLauncher = "grenade_launcher";
    public const string DoubleBarrel = "double_barrel";
    public const string Minigun = "minigun";
    /// <summary>The donate weapon: never granted by level.</summary>
    public const string GoldenRevolver = "golden_revolver";

    /// <summary>Catalogue ID to template name.</summary>
    public static IReadOnlyDictionary<string, string> Templates { get; } = new Dictionary<string, string>
    {
        [Pistol] = "Pistol",
        [Shotgun] = "Shotgun",
        [AssaultRifle] = "AssaultRifle",
        [MarksmanRifle] = "MarksmanRifle",
        [GrenadeLauncher] = "GrenadeLauncher",
        [DoubleBarrel] = "DoubleBarrel",
        [Minigun] = "Minigun",
        [GoldenRevolver] = "GoldenRevolver",
    };
}
