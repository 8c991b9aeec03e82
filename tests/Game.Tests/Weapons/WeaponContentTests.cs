/*
 * Checks that the shipped weapon content fits together: prefabs, pool entries, balance values and
 * the weapon list. The constructor registers the prefabs and loads the real balance file over the
 * fixture's small table. One test builds each weapon of the catalogue under the hero and fires it,
 * the other compares the weapon list and pool entries with what is registered.
 */
using System.Text.Json;
using Content.Names;
using Content.Player;
using Content.Progression;
using Engine;

namespace Game.Tests.Weapons;

public class WeaponContentTests : WeaponsFixture
{
    /// <summary>
    /// The base constructor has already spawned the ConfigsSystem used here, so instance is set.
    /// ApplyConfig must run before a test reads a fire rate, or the IDs below would be missing from
    /// the fixture's table, which holds just "gun".
    /// </summary>
    public WeaponContentTests()
    {
        WeaponsContent.Register(Host.World);
        ConfigsSystem.instance!.balance.ApplyConfig(File.ReadAllText(Path.Combine(ProgressionContent.DataFolder, "balance.json")));
    }

    /// <summary>
    /// Each row gives a weapon ID, the exact component type of its prefab and the exact type of its
    /// projectile.
    /// </summary>
    public static TheoryData<string, Type, Type> Catalogue => new()
    {
        { WeaponNames.Pistol, typeof(SingleShootWeapon), typeof(ShotGunBullet) },
        { WeaponNames.GoldenRevolver, typeof(SingleShootWeapon), typeof(ShotGunBullet) },
        { WeaponNames.Shotgun, typeof(ShotgunWeapon), typeof(ShotGunBullet) },
        { WeaponNames.DoubleBarrel, typeof(ShotgunWeapon), typeof(ShotGunBullet) },
        { WeaponNames.AssaultRifle, typeof(AutomaticRifleWeapon), typeof(ShotGunBullet) },
        { WeaponNames.MarksmanRifle, typeof(AutomaticRifleWeapon), typeof(ShotGunBullet) },
        { WeaponNames.Minigun, typeof(AutomaticRifleWeapon), typeof(ShotGunBullet) },
        { WeaponNames.GrenadeLauncher, typeof(SingleShootWeapon), typeof(BombController) },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void WeaponPrefab_HasItsKindPoolsAndAShootClipOfOneShotInterval(string id, Type kind, Type projectile)
    {
        var obj = SceneObject.Instantiate(Resources.Load(WeaponsContent.ResourceFolder + WeaponNames.Templates[id])!, Hero.Transform);
        var weapon = obj.GetComponent<BaseWeapon>()!;
        // The ID is set before the first step and the shot, because balance values are looked up
        // by it.
        weapon.Info = new WeaponInfo { ID = id };
        Host.Step();

        Assert.IsType(kind, weapon);
        Assert.NotNull(weapon.shootPoint);
        Assert.NotEmpty(weapon.shootSounds);
        var fireRate = ConfigsSystem.weaponsBalance.GetFireRate(id);
        // One clip must last exactly one shot interval: at 4 shots per second it would have to be
        // 0.25 s long. Changing a fire rate in the balance data therefore needs a matching clip
        // length.
        Assert.Equal(1f, weapon.ShootAnimationLength * fireRate, 3);
        Assert.Contains(weapon.animatorOverride!["Shoot"]!.Events, e => e.Name == "ShootEvent");
        Assert.IsType(projectile, Pool.TakeFromPool(weapon.bulletName, null)!.GetComponent<PlayerBullet>());
        // Inactive children are included so that a pooled effect which is not switched on yet is
        // still found.
        Assert.NotNull(Pool.TakeFromPool(weapon.shootParticleName, null)!.GetComponentInChildren<ParticleSystem>(includeInactive: true));

        weapon.Shoot(null);
        Host.StepSeconds(0.5f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void EveryCatalogueWeapon_HasAPrefab_AndEveryPoolEntryItsProjectileTag()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ProgressionContent.DataFolder, "weapons.json")));
        var templates = doc.RootElement.GetProperty("list").EnumerateArray().Select(w => w.GetProperty("templateName").GetString()!).ToList();
        // This count equals the number of rows in Catalogue, so a new weapon needs a change in
        // both places.
        Assert.Equal(8, templates.Count);
        Assert.All(templates, t => Assert.True(Host.World.Resources.Exists(WeaponsContent.ResourceFolder + t), t));

        foreach (var entry in LevelPoolContent.Entries())
        {
            var built = entry.template!.Build();
            bool isProjectile = built.GetComponent<PlayerBullet>() != null;
            // The tag must match in both directions: a projectile has it, and an effect must not.
            Assert.Equal(isProjectile, built.CompareTag(PlayerBullet.BulletTag));
            Assert.True(entry.count > 0, entry.poolName);
        }
        Assert.Contains(LevelPoolContent.Entries(), e => e.poolName == "StepDust");
        Assert.Contains(LevelPoolContent.Entries(), e => e.poolName == "PlayerHit");
    }
}
