using Content.Names;

namespace Content.Player;

/// <summary>
/// The damage-over-time effects some weapons leave: the grenade launcher burns, the golden revolver
/// makes mobs bleed. Each weapon carries fresh records, and all its hits in a level share their time.
/// </summary>
internal static class WeaponDots
{
    public static void AddTo(BaseWeapon weapon, string weaponId)
    {
        switch (weaponId)
        {
            case WeaponNames.GrenadeLauncher:
                weapon.weaponDotEffects.Add(new Dot { type = DotType.Burn, timer = 40f, damage = 6f, timeBetweenDamage = 0.5f });
                break;
            case WeaponNames.GoldenRevolver:
                weapon.weaponDotEffects.Add(new Dot { type = DotType.Bleed, timer = 60f, damage = 4f, timeBetweenDamage = 1f });
                break;
        }
    }
}
