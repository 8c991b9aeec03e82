using Engine;
using Content.Names;
using Content.Player;

namespace Game.Tests.Levels;

public sealed class HeroWeaponPaceTests : LevelFixture
{
    private const string Yard = """
        ---
        #######
        #.....#
        #..T..#
        #.....#
        #.....#
        #..S..#
        #######
        """;

    private static readonly string[] s_weapons =
    {
        WeaponNames.Pistol, WeaponNames.GoldenRevolver, WeaponNames.Shotgun, WeaponNames.DoubleBarrel,
        WeaponNames.AssaultRifle, WeaponNames.MarksmanRifle, WeaponNames.Minigun, WeaponNames.GrenadeLauncher,
    };

    public static TheoryData<string, int> WeaponsAndFrameRates()
    {
        var data = new TheoryData<string, int>();
        foreach (var id in s_weapons)
            foreach (int fps in new[] { 30, 60, 120 })
                data.Add(id, fps);
        return data;
    }

    // The shoot clip lasts one shot interval and its event asks for one shot a cycle; the minigun's
    // tenth of a second sits right on the hero's shortest gap between shots.
    [Theory]
    [MemberData(nameof(WeaponsAndFrameRates))]
    public void Hero_ShootsAtTheEquippedWeaponsFireRate_AtAnyFrameRate(string id, int fps)
    {
        Equip(id);
        Enter(Yard);
        var weapon = Hero.currentWeapon!;
        Assert.Equal(id, weapon.Info!.ID);
        // The weapon's own override set drives the hero, made over the hero's real controller.
        Assert.Same(PlayerContent.Controller, weapon.animatorOverride!.Base);
        Assert.Same(weapon.animatorOverride, Hero.animator!.Controller);

        var dummy = Assert.Single(Targets());
        dummy.maxHealth = dummy.currentHealth = 1e6f;
        Host.FrameSeconds = 1f / fps;
        Assert.True(Host.StepUntil(() => Hero.shootStartTime > 0f, 4 * fps), "the hero never fired");

        // A burst weapon's rate counts its projectiles: the balance's damage per projectile assumes it.
        var burst = weapon is AutomaticRifleWeapon { semiAuto: true } rifle ? rifle : null;
        int perEvent = burst?.bulletCount ?? 1;
        var times = new List<double>();
        float last = Hero.shootStartTime;
        bool wasBursting = burst?.IsBursting ?? false;
        for (int frame = 0; frame < 10 * fps; frame++)
        {
            Host.Step();
            bool fired = burst != null ? burst.IsBursting && !wasBursting : Hero.shootStartTime != last;
            if (fired) times.Add(Host.World.Time.GameTimeExact);
            wasBursting = burst?.IsBursting ?? false;
            last = Hero.shootStartTime;
        }

        Assert.True(times.Count >= 3, $"only {times.Count} shots in 10 s");
        double rate = (times.Count - 1) * perEvent / (times[^1] - times[0]);
        float fireRate = ConfigsSystem.weaponsBalance.GetFireRate(id);
        Assert.InRange(rate, fireRate * 0.97, fireRate * 1.03);
        Assert.Empty(Errors);
    }
}
