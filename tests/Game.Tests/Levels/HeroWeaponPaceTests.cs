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

    // Weapons whose shots come one an animation cycle; the fallback clip (0.5 s) would fire at 2 a second.
    [Theory]
    [InlineData(WeaponNames.Pistol)]
    [InlineData(WeaponNames.Shotgun)]
    [InlineData(WeaponNames.GrenadeLauncher)]
    public void Hero_ShootsAtTheEquippedWeaponsFireRate_InALevel(string id)
    {
        PlayerStats.CurrentLevel = 20;
        Items.CheckAndAddUnlockedWeapons();
        Equipment.GetEquippedItems(SlotType.Weapon)![0]!.IsEquipped = false;
        ((WeaponItem)Items.GetItem(id)!).IsEquipped = true;

        Enter(Yard);
        var weapon = Hero.currentWeapon!;
        Assert.Equal(id, weapon.Info!.ID);
        // The weapon's own override set drives the hero, made over the hero's real controller.
        Assert.Same(PlayerContent.Controller, weapon.animatorOverride!.Base);
        Assert.Same(weapon.animatorOverride, Hero.animator!.Controller);

        var dummy = Assert.Single(Targets());
        dummy.maxHealth = dummy.currentHealth = 1e6f;
        Assert.True(Host.StepUntil(() => Hero.shootStartTime > 0f, 120), "the hero never fired");

        const float seconds = 5f;
        int shots = 0;
        float last = Hero.shootStartTime;
        for (int frame = 0; frame < seconds / Host.FrameSeconds; frame++)
        {
            Host.Step();
            if (Hero.shootStartTime != last) shots++;
            last = Hero.shootStartTime;
        }

        float fireRate = ConfigsSystem.weaponsBalance.GetFireRate(id);
        Assert.InRange(shots, (int)(fireRate * seconds) - 1, (int)(fireRate * seconds) + 1);
    }
}
