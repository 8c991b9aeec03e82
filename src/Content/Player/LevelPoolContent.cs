using Engine;

namespace Content.Player;

/// <summary>The level pool's entries: step dust, the hero's hit effect, muzzle flashes, projectiles, explosions.</summary>
public static class LevelPoolContent
{
    public const string StepDust = "StepDust";
    public const string PlayerHit = "PlayerHit";
    public const string MuzzleFlash = "MuzzleFlash";
    public const string MuzzleFlashBig = "MuzzleFlashBig";
    public const string PistolBullet = "PistolBullet";
    public const string GoldenBullet = "GoldenBullet";
    public const string ShotgunPellet = "ShotgunPellet";
    public const string RifleBullet = "RifleBullet";
    public const string MarksmanBullet = "MarksmanBullet";
    public const string MinigunBullet = "MinigunBullet";
    public const string Grenade = "Grenade";
    public const string BulletHit = "BulletHit";
    public const string GrenadeExplosion = "GrenadeExplosion";

    /// <summary>
    /// How far every bullet but a shotgun pellet flies: a little over the picture's diagonal, so the
    /// hero, which aims at a mob anywhere on screen, always reaches it.
    /// </summary>
    public static float ViewReach => Levels.PlayerCameraContent.FloorDiagonal + 1f;

    /// <summary>A shotgun pellet's short reach: closing in is what a shotgun asks of the player.</summary>
    public const float PelletReach = 5f;

    private static readonly Color Spark = Color.FromBytes(255, 214, 90);
    private static readonly Color Amber = Color.FromBytes(255, 170, 50);
    private static readonly Color GoldTint = Color.FromBytes(255, 230, 120);

    // Counts cover a steady fight of the fastest weapon (ten shots a second, a second and a half to cross the picture);
    // a pool that runs dry grows by one object, once.
    private static readonly (string Name, Func<Prefab> Template, int Count)[] s_entries =
    {
        (StepDust, () => ProjectileContent.StepDust(StepDust), 6),
        (PlayerHit, () => ProjectileContent.HeroHit(PlayerHit), 8),
        (MuzzleFlash, () => ProjectileContent.MuzzleFlash(MuzzleFlash, 1f), 6),
        (MuzzleFlashBig, () => ProjectileContent.MuzzleFlash(MuzzleFlashBig, 1.8f), 3),
        (PistolBullet, () => ProjectileContent.Bullet(PistolBullet, 18f, 0.16f, Spark, ViewReach, 5, BulletHit), 8),
        (GoldenBullet, () => ProjectileContent.Bullet(GoldenBullet, 22f, 0.2f, GoldTint, ViewReach, 25, BulletHit), 8),
        (ShotgunPellet, () => ProjectileContent.Bullet(ShotgunPellet, 16f, 0.13f, Amber, PelletReach, 0, BulletHit, fadeAtEnd: true), 24),
        (RifleBullet, () => ProjectileContent.Bullet(RifleBullet, 22f, 0.13f, Spark, ViewReach, 5, BulletHit), 24),
        (MarksmanBullet, () => ProjectileContent.Bullet(MarksmanBullet, 28f, 0.15f, GoldTint, ViewReach, 15, BulletHit), 16),
        (MinigunBullet, () => ProjectileContent.Bullet(MinigunBullet, 24f, 0.11f, Amber, ViewReach, 3, BulletHit), 32),
        (Grenade, () => ProjectileContent.Grenade(Grenade, GrenadeExplosion), 4),
        (BulletHit, () => ProjectileContent.Burst(BulletHit, big: false), 24),
        (GrenadeExplosion, () => ProjectileContent.Burst(GrenadeExplosion, big: true), 4),
    };

    /// <summary>The template of a pool entry by its name, or null for a name the pool does not hold.</summary>
    internal static Prefab? Template(string name)
    {
        foreach (var entry in s_entries)
            if (entry.Name == name) return entry.Template();
        return null;
    }

    /// <summary>Fresh entries for one level's pool manager.</summary>
    public static IEnumerable<PoolEntry> Entries()
    {
        // A crowd hits the hero faster than its hit effect fades: with all of them showing, the oldest
        // starts again instead of the pool growing with every new worst moment of a fight.
        foreach (var (name, template, count) in s_entries)
            yield return new PoolEntry { poolName = name, template = template(), count = count, reusable = name == PlayerHit };
    }
}
