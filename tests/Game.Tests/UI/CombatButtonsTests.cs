/*
 * Plays the in-level buttons in a headless game and checks their effect on the hero, the stock,
 * the mobs and the pictures. A test enters the open room, usually disarms the hero so that no
 * other shots interfere, and finds the buttons through InInterface. It then presses them, by
 * OnClick, by a UIButton click or by a pointer on the screen, and steps the host so that timers
 * and labels can follow. Buffs have to be earned through Earn before their buttons are pressed,
 * while the shot tests set the hero's flags directly and read the projectiles from the pool.
 */
using System.Numerics;
using Content.Names;
using Engine;
using Game.Tests.Levels;
using Game.Tests.Mobs;

namespace Game.Tests.UI;

/// <summary>The potion and buff buttons of the in-level interface, and what the buffs do to the hero's shots.</summary>
public sealed class CombatButtonsTests : MobFixture
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every row, so all rows have to stay
    /// aligned with them.
    /// </summary>
    private const string Open = """
        ---
        ###########
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #....S....#
        ###########
        """;

    /// <summary>
    /// Inactive objects are searched too, so a button is found while it is hidden; First raises if
    /// none matches. The helpers built on this search again at each use and keep no reference.
    /// </summary>
    private static T InInterface<T>(Func<T, bool>? which = null) where T : Component =>
        InGameGUI.instance!.SceneObject.GetComponentsInChildren<T>(includeInactive: true).First(c => which == null || which(c));

    private static PotionButton Potion => InInterface<PotionButton>();
    private static BuffButton Buff(BuffType type) => InInterface<BuffButton>(b => b.buffType == type);

    /// <summary>The buff as earned earlier in the location: its button switches it, starting off.</summary>
    private static void Earn(BuffType type) => LocationPerks.Take(PerkCatalogue.Of(type), hero: null);

    [Fact]
    public void Potion_AtFullHealth_IsKept_AndHurtItHealsThenRefillsInATenthOfItsTimerTimesThree()
    {
        Enter(Open);
        Disarm();
        var potion = Potion;
        CharacterStorage.CurrentHpPotions = 2;
        Host.Step();
        Assert.Equal("2", potion.potionsCountLabel!.Text);

        // At full health the press must cost nothing: the stock stays at 2.
        potion.OnClick();
        Assert.Equal(2, CharacterStorage.CurrentHpPotions);
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);

        Hero.CurrentHealth = 20f;
        potion.OnClick();
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);
        Assert.Equal(1, CharacterStorage.CurrentHpPotions);
        Assert.Equal(0f, potion.CurrentFillAmount);

        // Refilling: pressed during the cooldown it does nothing.
        Hero.CurrentHealth = 20f;
        // The cooldown is a third of timerPotion. The first wait ends 0.5 s before it is over, and
        // the 0.6 s further down leads 0.1 s past it.
        float cooldown = potion.timerPotion / 3f;
        Host.StepSeconds(cooldown - 0.5f);
        potion.OnClick();
        Assert.Equal(20f, Hero.CurrentHealth);
        // Shortly before the end the picture is nearly full, but not yet full.
        Assert.InRange(potion.potionTexture!.fillAmount, 0.8f, 0.99f);
        Host.StepSeconds(0.6f);
        potion.OnClick();
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);
        Assert.Equal(0, CharacterStorage.CurrentHpPotions);
        Host.Step();
        Assert.Equal("0", potion.potionsCountLabel.Text);
    }

    /// <summary>
    /// A press after death must do neither thing: the hero stays dead and the potion stays in
    /// stock.
    /// </summary>
    [Fact]
    public void Potion_NeverRaisesADeadHero()
    {
        Enter(Open);
        CharacterStorage.CurrentHpPotions = 1;
        Hero.ApplyDamage(1e6f, false, null);
        Assert.True(Hero.IsKilled);
        Potion.OnClick();
        Assert.True(Hero.IsKilled);
        Assert.Equal(1, CharacterStorage.CurrentHpPotions);
    }

    [Fact]
    public void EverySixthKill_LeavesAPotion_UpToThreeInHand()
    {
        Enter(Open);
        Disarm();
        var at = Hero.Transform.Position + new Vector3(0f, 0f, 6f);
        // Four rows of six: i % 6 sets the place in the row and the integer division i / 6 the
        // row. Mob 8, for instance, stands at x -0.5 and z 1 from the base point.
        var mobs = Enumerable.Range(0, 24).Select(i => SpawnMob<ChasePlayerBot>(MobNames.Zombie, at + new Vector3(i % 6 - 2.5f, 0f, i / 6))).ToList();
        Host.Step(2);
        // Five kills give nothing yet; the sixth, below, brings the first potion and its message.
        for (int i = 0; i < 5; i++) mobs[i].ApplyDamage(1e6f, false, null);
        Assert.Equal(0, CharacterStorage.CurrentHpPotions);
        mobs[5].ApplyDamage(1e6f, false, null);
        Assert.Equal(1, CharacterStorage.CurrentHpPotions);
        Assert.Contains(PotionDrops.GainedText, ShownNumbers.Texts());
        // Kills 7 to 24 complete three more sixes, which would make four potions; the stock has to
        // stop at MaxStock.
        for (int i = 6; i < 24; i++) mobs[i].ApplyDamage(1e6f, false, null);
        Assert.Equal(PotionDrops.MaxStock, CharacterStorage.CurrentHpPotions);
    }

    [Fact]
    public void TappingThePotionAndABuff_UsesThem_WithoutStartingTheJoystick()
    {
        Enter(Open);
        Disarm();
        CharacterStorage.CurrentHpPotions = 1;
        Hero.CurrentHealth = 30f;
        var ui = HpBarsController.instance!.uiCamera!;
        // Turns a button's world position into the screen point that the pointer needs, through
        // the interface's camera.
        Vector2 ScreenOf(Component c) { var p = ui.WorldToScreenPoint(c.Transform.Position); return new Vector2(p.X, p.Y); }
        var joystick = JoystickController.instance!;
        bool joystickTouched = false;

        Host.PointerDown(ScreenOf(Potion));
        Host.Step();
        // Read while the pointer is still down and gathered with |=, because a touch on the
        // joystick would be gone after the release.
        joystickTouched |= joystick.HaveTouchOnJoystick;
        Host.PointerUp();
        Host.Step();
        Earn(BuffType.BackShoot);
        Host.Tap(ScreenOf(Buff(BuffType.BackShoot)));
        joystickTouched |= joystick.HaveTouchOnJoystick;

        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);
        Assert.Equal(0, CharacterStorage.CurrentHpPotions);
        Assert.True(Hero.backShoot);
        Assert.False(joystickTouched);
    }

    /// <summary>
    /// One press switches on and the next one off, and the hero's flag and both pictures have to
    /// change together each time.
    /// </summary>
    [Theory]
    [InlineData(BuffType.TrippleShoot)]
    [InlineData(BuffType.BackShoot)]
    [InlineData(BuffType.TwoArrows)]
    [InlineData(BuffType.RightThrough)]
    [InlineData(BuffType.DamageAround)]
    public void BuffButton_PressedTwice_ReturnsItsFlagAndPictures(BuffType type)
    {
        Enter(Open);
        Earn(type);
        var button = Buff(type);
        Host.Step();
        Assert.False(button.activeTexture!.ActiveSelf);
        Assert.True(button.nonactiveTexture!.ActiveSelf);
        button.GetComponent<UIButton>()!.Click();
        Assert.True(BuffButton.GetFlag(Hero, type));
        Assert.True(button.activeTexture.ActiveSelf);
        Assert.False(button.nonactiveTexture.ActiveSelf);
        button.GetComponent<UIButton>()!.Click();
        Assert.False(BuffButton.GetFlag(Hero, type));
        Assert.False(button.activeTexture.ActiveSelf);
        Assert.True(button.nonactiveTexture.ActiveSelf);
    }

    /// <summary>The flat headings (degrees from the first projectile's, the aimed one) and starts of one shot's projectiles.</summary>
    private List<(float Heading, Vector3 Start)> OneShot(bool triple, bool back, bool pair)
    {
        Hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.Pistol, templateName = WeaponNames.Templates[WeaponNames.Pistol] });
        Host.Step();
        var weapon = Hero.currentWeapon!;
        // Without scatter the headings are exact and can be compared with fixed angles.
        weapon.maxScatterAngle = 0f;
        Hero.tripleShoot = triple;
        Hero.backShoot = back;
        Hero.twoArrows = pair;
        weapon.Shoot(null);
        // Records that are not free are the projectiles in flight. The first serves as the zero
        // direction for all the others, so at least one must have left.
        var bullets = Game.poolManager!.GetListRecords(weapon.bulletName).Where(r => !r.isFree).Select(r => r.go.GetComponent<PlayerBullet>()!).ToList();
        var forward = MathUtil.Flat(bullets[0].targetPosition - bullets[0].startPosition);
        return bullets.Select(b =>
        {
            var d = MathUtil.Flat(b.targetPosition - b.startPosition);
            // Signed angle about the vertical axis, from the cross and dot products. With forward
            // along +Z, a shot along +X gives 90 here and is returned as -90.
            float heading = MathF.Atan2(Vector3.Cross(forward, d).Y, Vector3.Dot(forward, d)) * MathUtil.Rad2Deg;
            return (-heading, b.startPosition);
        }).ToList();
    }

    /// <summary>
    /// Buffs multiply: three shots with the triple and one to the back make four, and the pair
    /// doubles them to the eight of the last row.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, new[] { 0f })]
    [InlineData(true, false, false, new[] { -15f, 0f, 15f })]
    [InlineData(false, true, false, new[] { 0f, 180f })]
    [InlineData(false, false, true, new[] { 0f, 0f })]
    [InlineData(true, true, true, new[] { -15f, -15f, 0f, 0f, 15f, 15f, 180f, 180f })]
    public void Buffs_AddShotsWhereTheySay(bool triple, bool back, bool pair, float[] headings)
    {
        Enter(Open);
        Disarm();
        var shots = OneShot(triple, back, pair);
        // A shot straight back can come out as 180 or -180, so both are folded into 180. Rounding
        // removes float noise, and sorting makes the firing order irrelevant.
        var got = shots.Select(s => MathF.Round(MathF.Abs(s.Heading) > 179f ? 180f : s.Heading)).OrderBy(h => h).ToArray();
        Assert.Equal(headings, got);
        var hero = Hero.Transform.Position;
        var forward = MathUtil.Flat(Hero.Transform.Forward);
        // Shots behind the hero leave from behind it; the rest from the muzzle ahead.
        float Ahead(Vector3 start) => Vector3.Dot(MathUtil.Flat(start - hero), forward);
        Assert.All(shots.Where(s => MathF.Abs(s.Heading) > 179f), s => Assert.True(Ahead(s.Start) < 0f, $"back shot starts {Ahead(s.Start)} ahead"));
        Assert.True(shots.Where(s => MathF.Abs(s.Heading) < 179f).Average(s => Ahead(s.Start)) > 0f);
        // Only a pair on its own guarantees that the first two shots are the two neighbours whose
        // distance is meant.
        if (pair && !triple && !back)
            Assert.Equal(BaseWeapon.TwoArrowsGap, Vector3.Distance(MathUtil.Flat(shots[0].Start), MathUtil.Flat(shots[1].Start)), 3);
    }

    [Fact]
    public void RightThrough_RaisesEachProjectilesHitLimit()
    {
        Enter(Open);
        Disarm();
        Hero.LoadWeapon(new WeaponInfo { ID = WeaponNames.Pistol, templateName = WeaponNames.Templates[WeaponNames.Pistol] });
        Host.Step();
        var weapon = Hero.currentWeapon!;
        // Read before the buff is switched on; the raised limit is then looked for on the
        // projectile.
        int plain = weapon.targetsHitBeforeDestroy;
        Hero.rightThrough = true;
        weapon.Shoot(null);
        var bullet = Game.poolManager!.GetListRecords(weapon.bulletName).First(r => !r.isFree).go.GetComponent<PlayerBullet>()!;
        Assert.Equal(plain + BaseWeapon.RightThroughExtraHits, bullet.targetsHitBeforeDestroy);
    }

    [Fact]
    public void DamageAround_HurtsMobsThatComeClose_ForThirtySeconds()
    {
        Enter(Open);
        Disarm();
        var ring = Hero.GetComponent<DamageAroundRing>()!;
        // One mob stands 1.5 units from the hero and the other 8. Their agents are switched off
        // below, or they would walk and change these distances.
        var near = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(1.5f, 0f, 0f));
        var far = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(0f, 0f, 8f));
        Host.Step(2);
        near.agent!.Enabled = false;
        far.agent!.Enabled = false;
        float nearHealth = near.currentHealth, farHealth = far.currentHealth;

        Earn(BuffType.DamageAround);
        Buff(BuffType.DamageAround).OnClick();
        Host.StepSeconds(1f);
        Assert.True(ring.ring!.ActiveSelf);
        Assert.True(near.currentHealth < nearHealth);
        Assert.Equal(farHealth, far.currentHealth);

        // Both mobs are removed and the hero is made immortal for longer than the wait, so nothing
        // can end the run before the buff does.
        near.ApplyDamage(1e6f, false, null);
        SceneObject.Destroy(far.SceneObject);
        Hero.immortalTime = 100f;
        // 300 steps of 0.1 s are 30 s, and with the second already played the buff has been on for
        // about 31 s.
        Host.Step(300, 0.1f);
        Assert.False(Hero.damageAround);
        Assert.False(ring.ring.ActiveSelf);
        Assert.False(Buff(BuffType.DamageAround).activeTexture!.ActiveSelf);
    }

    [Fact]
    public void ABurnOnAMob_TicksInItsOwnColour()
    {
        Enter(Open);
        Disarm();
        var mob = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(0f, 0f, 6f));
        Host.Step(2);
        float health = mob.currentHealth;
        DotController.instance!.DotTarget(mob, new Dot { type = DotType.Burn, timer = 2f, damage = 3f, timeBetweenDamage = 0.5f });
        // With 0.5 s between ticks, 0.55 s holds exactly one, so the mob loses 3 and the last
        // number shown is "-3".
        Host.StepSeconds(0.55f);
        Assert.Equal(health - 3f, mob.currentHealth, 3);
        Assert.Equal(("-3", Dot.ColorOf(DotType.Burn)), ShownNumbers.WithColors().Last());
    }
}
