using System.Numerics;
using Content.Names;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Weapons;

/// <summary>A round in the air hits as the weapon that fired it, whatever the hero holds when it lands.</summary>
public sealed class RoundHitTests : MobFixture
{
    private static WeaponInfo Info(string id) => new() { ID = id, templateName = WeaponNames.Templates[id] };

    private static float PerRound(BaseWeapon weapon) =>
        weapon is ShotgunWeapon shotgun ? shotgun.DamageFromOneBullet : weapon.Damage;

    /// <summary>The numbers shown over the mob (not over the hero it may be hitting), oldest first.</summary>
    private static List<string> NumbersOver(BaseBot mob) =>
        DamagePopupController.instance!.showing
            .Where(p => p.damagePoint == (mob.damagePopupPoint ?? mob.Transform) && p.label!.Text.Length > 0)
            .Select(p => p.label!.Text).ToList();

    // A pistol's round lands after the hero took up a shotgun: one number at once, the pistol's damage.
    // A shotgun's pellets land after the hero took up a pistol: still summed into one later number.
    [Theory]
    [InlineData(WeaponNames.Pistol, WeaponNames.Shotgun, false)]
    [InlineData(WeaponNames.Shotgun, WeaponNames.Pistol, true)]
    public void ARound_HitsWithItsOwnWeapon_WhenTheHeroSwitchesBeforeItLands(string fired, string switchedTo, bool grouped)
    {
        Enter(OpenRoom);
        Disarm();
        var mob = SpawnMob<ChasePlayerBot>(MobNames.ZombieBrute, Hero.Transform.Position + new Vector3(0f, 0f, 3f));
        Host.Step(2);
        // Out of the hero's aim, so that only the shot below reaches it; sturdy enough to outlive it.
        Game.targets.Remove(mob);
        Hero.currentTarget = null;
        mob.currentHealth = 1e5f;
        float before = mob.currentHealth;

        Hero.LoadWeapon(Info(fired));
        var weapon = Hero.currentWeapon!;
        float perRound = PerRound(weapon);
        // Straight at the mob from chest height, the way the aimed shot leaves the muzzle.
        var from = Hero.Transform.Position + new Vector3(0f, 0.2f, 0.8f);
        weapon.shootPoint!.SetPositionAndRotation(from, MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        weapon.StartBullet(from, mob.Transform.Position + new Vector3(0f, 1.2f, 0f));
        var rounds = Game.poolManager!.pool.Values.SelectMany(l => l).Where(r => !r.isFree)
            .Select(r => r.go.GetComponent<PlayerBullet>()).OfType<PlayerBullet>().Where(b => b.inUse).ToList();
        Assert.NotEmpty(rounds);
        foreach (var round in rounds)
        {
            Assert.Equal(grouped, round.shot.GroupsNumbers);
            if (round is ShotGunBullet b) b.critChance = -1; // no critical hits: the damage must read plainly
        }

        Hero.LoadWeapon(Info(switchedTo));
        Assert.NotEqual(perRound, PerRound(Hero.currentWeapon!));
        int shown = NumbersOver(mob).Count;
        Assert.True(Host.StepUntil(() => mob.currentHealth < before, 120), "the shot never reached the mob");

        // The frame of the first hit: a number at once, or none yet while the pellets are summed.
        Assert.Equal(grouped ? shown : shown + 1, NumbersOver(mob).Count);
        Host.Step(3);
        float lost = before - mob.currentHealth;
        float hits = MathF.Round(lost / perRound);
        Assert.True(hits >= 1f && MathF.Abs(lost - hits * perRound) < 1e-2f, $"lost {lost}, not a whole number of {perRound}-damage rounds");
        var fresh = NumbersOver(mob).Skip(shown).ToList();
        Assert.Equal(DamagePopupController.DamageText(grouped ? lost : perRound, false), fresh[0]);
    }
}
