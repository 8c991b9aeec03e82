using System.Numerics;
using Content.Names;
using Engine;
using Game.Tests.Analytics;
using Game.Tests.Levels;

namespace Game.Tests.Player;

/// <summary>The perks earned between the levels of a location: when they are offered, what they do, how long they last.</summary>
public sealed class PerkTests : LevelFixture
{
    private const string Empty = EmptyRoom;

    private const string Yard = """
        ---
        ##E####
        #.....#
        #..T..#
        #.....#
        #.....#
        #..S..#
        #######
        """;

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    private static Perk PerkOf(string id) => PerkCatalogue.Find(id)!;

    private static BuffButton Button(BuffType type) =>
        InGameGUI.instance!.SceneObject.GetComponentsInChildren<BuffButton>(includeInactive: true).Single(b => b.buffType == type);

    private void TakeExit()
    {
        var trigger = WorldController.instance!.nextLevelTriggerObj!;
        Assert.True(Host.StepUntil(() => trigger.ActiveInHierarchy, 300), "the exit did not open");
        Hero.Transform.Position = trigger.Transform.Position;
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 120), "the hero on the exit did not end the level");
    }

    // ---- when a choice comes

    [Fact]
    public void PerkChoice_ComesAfterALevel_HoldsTheNextLevelUntilACardIsTaken_AndNeverAfterTheLast()
    {
        TestLog.Expect("Empty RewardsBalanceParams");
        Enter(Empty, Empty);
        TakeExit();
        var perks = WaitForPerkChoice();
        Assert.Equal(PerkCatalogue.Offered, perks.Offers.Select(p => p.Id).Distinct().Count());
        Assert.True(Game.Paused);
        Assert.True(DialogWindow.IsAnyOpened);
        Assert.False(JoystickController.instance!.joystickGO!.ActiveSelf);

        Host.StepSeconds(3f);
        Assert.Equal("Test.0", ActiveScene);
        Assert.True(Scenes.SceneLoaded);

        var taken = perks.Offers[2];
        perks.Choose(2);
        Assert.False(perks.IsShown);
        Assert.False(Game.Paused);
        WaitForLevel("Test.1");
        Assert.Equal(new[] { taken }, LocationPerks.Taken);

        TakeExit();
        Host.StepSeconds(1f);
        Assert.False(PerkWindow.instance!.IsShown);
        Assert.True(EndMatchStats.instance!.enaMatchWindow!.ActiveSelf);
    }

    [Fact]
    public void PerkChoice_IgnoresAClickOrKeyInItsFirstMoments()
    {
        Enter(Empty, Empty);
        TakeExit();
        Assert.True(PerkWindow.instance!.IsShown);
        Host.PressKey(Key.Enter);
        PerkWindow.instance.Choose(0);
        Assert.True(PerkWindow.instance.IsShown);
        Assert.Empty(LocationPerks.Taken);
    }

    // The offers come from the world's seeded source: the same seed offers the same cards.
    [Fact]
    public void PerkDraw_IsTheSameFromTheSameSeed_OffersNoEarnedBuff_AndTheHealOnlyToAHurtHero()
    {
        List<string> DrawFrom(int seed, Func<BuffType, bool> earned, bool hurt)
        {
            Rng.InitState(seed);
            return PerkCatalogue.Draw(earned, hurt).Select(p => p.Id).ToList();
        }
        Assert.Equal(DrawFrom(5, _ => false, true), DrawFrom(5, _ => false, true));
        Assert.Contains(Enumerable.Range(1, 20), s => !DrawFrom(s, _ => false, true).SequenceEqual(DrawFrom(5, _ => false, true)));

        for (int seed = 1; seed <= 200; seed++)
        {
            var offer = DrawFrom(seed, t => t is BuffType.TrippleShoot or BuffType.RightThrough, hurt: false);
            Assert.Equal(PerkCatalogue.Offered, offer.Distinct().Count());
            Assert.DoesNotContain("triple", offer);
            Assert.DoesNotContain("pierce", offer);
            Assert.DoesNotContain("heal", offer);
        }
        // With every buff earned and a hero at full health the stats are all that is left.
        Assert.Equal(new[] { "damage", "health", "rate" }, DrawFrom(3, _ => true, hurt: false).Order());
        Assert.Contains(Enumerable.Range(1, 200), s => DrawFrom(s, _ => false, hurt: true).Contains("heal"));
    }

    // ---- by keys alone, and by a click

    [Fact]
    public void PerkChoice_ByKeysAlone_MovesTheFocusRoundTheCards_AndEnterTakesTheFocusedOne()
    {
        Enter(Empty, Empty);
        TakeExit();
        var perks = WaitForPerkChoice();
        var rims = perks.cards.Select(c => c.face!).ToList();
        Assert.Equal(0, perks.Focus);
        Host.PressKey(Key.Down);
        Host.PressKey(Key.Down);
        Assert.Equal(2, perks.Focus);
        Host.PressKey(Key.Down);
        Assert.Equal(0, perks.Focus);
        Host.PressKey(Key.Up);
        Assert.Equal(2, perks.Focus);
        Host.PressKey(Key.Right);
        Host.PressKey(Key.Right);
        Assert.Equal(1, perks.Focus);
        // Only the focused card wears the bright rim.
        Assert.Equal(new[] { false, true, false }, rims.Select(r => r.BorderWidth == perks.focusedRimWidth));

        var wanted = perks.Offers[1];
        Host.PressKey(Key.Enter);
        Assert.Equal(new[] { wanted }, LocationPerks.Taken);
        WaitForLevel("Test.1");
    }

    [Fact]
    public void PerkChoice_TakesTheCardThatIsClicked()
    {
        Enter(Empty, Empty);
        TakeExit();
        var perks = WaitForPerkChoice();
        var item = Drawn().Single(i => i.Widget == perks.cards[1].face);
        // Render pixels are Y down, the pointer's are Y up.
        Host.Tap(new Vector2(item.PixelRect.Center.X, Host.Input.ScreenHeight - item.PixelRect.Center.Y));
        Assert.Equal(new[] { perks.Offers[1] }, LocationPerks.Taken);
    }

    private List<UIDrawItem> Drawn()
    {
        var items = new List<UIDrawItem>();
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return items;
    }

    // Every card on screen, apart, its words inside it and large enough to read in the window's pixels.
    [Theory]
    [InlineData(270, 480, 100)]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 150)]
    public void PerkCards_FitTheScreen_AndTheirTextIsReadable(int width, int height, int interfaceScale)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Settings.InterfaceScale = interfaceScale;
        Enter(Empty, Empty);
        TakeExit();
        var perks = WaitForPerkChoice();
        Host.Step(2);
        var drawn = Drawn();
        var cards = perks.cards.Select(c => drawn.Single(i => i.Widget == c.face).PixelRect).ToList();
        var screen = new Rect(0, 0, width, height);
        for (int i = 0; i < cards.Count; i++)
        {
            Assert.True(Inside(cards[i], screen), $"card {i + 1} at {cards[i]} leaves the {width}x{height} screen");
            if (i > 0) Assert.True(cards[i].Y >= cards[i - 1].YMax, $"cards {i} and {i + 1} overlap");
            foreach (var label in new[] { perks.cards[i].title!, perks.cards[i].text! })
            {
                var item = drawn.Single(d => d.Widget == label);
                float px = label.ShownFontSize * item.PixelScale;
                Assert.True(px >= 13.5f, $"'{label.Text}' is {px:0.0} px high at {width}x{height}");
                Assert.True(Inside(item.PixelRect, cards[i]), $"'{label.Text}' at {item.PixelRect} spills out of its card {cards[i]}");
            }
        }
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    // ---- how long a perk lasts

    [Fact]
    public void APerk_LastsToTheEndOfTheLocation_AndTheBuffsButtonSwitchesItOffAndOnThere()
    {
        Equip(WeaponNames.Pistol);
        Enter(Empty, Empty, Empty);
        float plain = Hero.currentWeapon!.Damage;
        LocationPerks.Take(PerkOf("damage"), Hero);
        LocationPerks.Take(PerkOf("triple"), Hero);
        Assert.True(Hero.tripleShoot);

        Scenes.LoadNextLevel();
        WaitForLevel("Test.1");
        Assert.True(Hero.tripleShoot);
        Assert.Equal(plain * (1f + PerkCatalogue.DamageStep), Hero.currentWeapon!.Damage, 3);
        var triple = Button(BuffType.TrippleShoot);
        Host.Step();
        Assert.True(triple.activeTexture!.ActiveSelf);
        Assert.True(Button(BuffType.BackShoot).IsLocked);

        // Switched off, it stays off in the next level, and can be switched on again.
        triple.OnClick();
        Assert.False(Hero.tripleShoot);
        Scenes.LoadNextLevel();
        WaitForLevel("Test.2");
        Assert.False(Hero.tripleShoot);
        Button(BuffType.TrippleShoot).OnClick();
        Assert.True(Hero.tripleShoot);
    }

    public enum Leaving { EnteringAgain, ByThePauseWindow, AfterADeath }

    [Theory]
    [InlineData(Leaving.EnteringAgain)]
    [InlineData(Leaving.ByThePauseWindow)]
    [InlineData(Leaving.AfterADeath)]
    public void APerk_IsGone_OnceTheLocationIsLeftOrEnteredAgain(Leaving how)
    {
        Equip(WeaponNames.Pistol);
        Enter(Empty, Empty);
        float plain = Hero.currentWeapon!.Damage;
        float full = Hero.MaxHealth;
        foreach (var id in new[] { "damage", "rate", "health", "pair" }) LocationPerks.Take(PerkOf(id), Hero);

        switch (how)
        {
            case Leaving.ByThePauseWindow:
                InGameGUI.instance!.OnPauseClick();
                InGameGUI.instance.GoToMainMenu();
                break;
            case Leaving.AfterADeath:
                TestLog.Expect("Empty RewardsBalanceParams");
                Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
                Assert.True(Host.StepUntil(() => EndMatchStats.instance!.reviveWindow!.ActiveSelf, 600));
                EndMatchStats.instance!.CloseReviveWindow(true);
                Assert.True(Host.StepUntil(() => EndMatchStats.instance!.deadWindow!.ActiveSelf, 120));
                EndMatchStats.instance.MainMenuClickOnDeath();
                break;
        }
        if (how != Leaving.EnteringAgain)
        {
            Assert.True(Host.StepUntil(() => ActiveScene == MainMenu && Scenes.SceneLoaded, 600));
            Assert.Empty(LocationPerks.Taken);
        }

        Enter(Empty, Empty);
        Assert.Empty(LocationPerks.Taken);
        Assert.False(Hero.twoArrows);
        Assert.True(Button(BuffType.TwoArrows).IsLocked);
        Assert.Equal(plain, Hero.currentWeapon!.Damage, 3);
        Assert.Equal(full, Hero.MaxHealth);
        Assert.Equal(1f, LocationPerks.FireRateFactor);
        Assert.DoesNotContain(Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<PerkBadge>()), b => b.IsShown);
    }

    [Fact]
    public void ARevivedHero_GetsItsEarnedBuffsBack()
    {
        Enter(Empty, Empty);
        LocationPerks.Take(PerkOf("back"), Hero);
        Hero.Kill();
        Assert.False(Hero.backShoot);
        Hero.Respawn();
        Assert.True(Hero.backShoot);
    }

    // ---- what the stat perks do

    [Theory]
    [InlineData(WeaponNames.Pistol)]
    [InlineData(WeaponNames.MarksmanRifle)]
    public void FireRatePerks_QuickenTheHerosShots_FromTheNextLevel(string id)
    {
        Equip(id);
        Enter(Yard, Yard);
        LocationPerks.Take(PerkOf("rate"), Hero);
        LocationPerks.Take(PerkOf("rate"), Hero);
        Scenes.LoadNextLevel();
        WaitForLevel("Test.1");
        var dummy = Assert.Single(Targets());
        dummy.maxHealth = dummy.currentHealth = 1e6f;
        Assert.True(Host.StepUntil(() => Hero.shootStartTime > 0f, 240), "the hero never fired");

        var burst = Hero.currentWeapon as AutomaticRifleWeapon is { semiAuto: true } ? (AutomaticRifleWeapon)Hero.currentWeapon : null;
        var times = new List<double>();
        float last = Hero.shootStartTime;
        bool wasBursting = burst?.IsBursting ?? false;
        for (int frame = 0; frame < 600; frame++)
        {
            Host.Step();
            bool fired = burst != null ? burst.IsBursting && !wasBursting : Hero.shootStartTime != last;
            if (fired) times.Add(Host.World.Time.GameTimeExact);
            wasBursting = burst?.IsBursting ?? false;
            last = Hero.shootStartTime;
        }
        Assert.True(times.Count >= 3, $"only {times.Count} shots in 10 s");
        double rate = (times.Count - 1) / (times[^1] - times[0]);
        double expected = ConfigsSystem.weaponsBalance.GetFireRate(id) / (burst?.bulletCount ?? 1) * (1f + 2f * PerkCatalogue.FireRateStep);
        Assert.InRange(rate, expected * 0.95, expected * 1.05);
    }

    [Fact]
    public void DamagePerk_RaisesWhatEachProjectileCarries()
    {
        Equip(WeaponNames.Pistol);
        Enter(Empty);
        var weapon = Hero.currentWeapon!;
        float plain = weapon.Damage;
        LocationPerks.Take(PerkOf("damage"), Hero);
        LocationPerks.Take(PerkOf("damage"), Hero);
        weapon.Shoot(null);
        var bullet = Game.poolManager!.GetListRecords(weapon.bulletName).First(r => !r.isFree).go.GetComponent<PlayerBullet>()!;
        Assert.Equal(plain * (1f + 2f * PerkCatalogue.DamageStep), bullet.damage, 3);
    }

    // The hit-point perk raises the maximum and fills the new part; the heal gives back half the maximum, never past it.
    [Theory]
    [InlineData("health", 0.5f, 0.5f + PerkCatalogue.HealthStep, 1f + PerkCatalogue.HealthStep)]
    [InlineData("health", 1f, 1f + PerkCatalogue.HealthStep, 1f + PerkCatalogue.HealthStep)]
    [InlineData("heal", 0.2f, 0.2f + PerkCatalogue.HealShare, 1f)]
    [InlineData("heal", 0.8f, 1f, 1f)]
    public void HealthPerks_ChangeTheHerosHealth_AndTheNextLevelKeepsIt(string id, float before, float after, float max)
    {
        Enter(Empty, Empty);
        float baseMax = Hero.BaseMaxHealth;
        Hero.CurrentHealth = baseMax * before;
        LocationPerks.Take(PerkOf(id), Hero);
        Assert.Equal(baseMax * max, Hero.MaxHealth, 2);
        Assert.Equal(baseMax * after, Hero.CurrentHealth, 0);
        Assert.Equal(MathF.Ceiling(Hero.CurrentHealth), HpBarsController.instance!.playerHpBar!.currentHP);

        float carried = Hero.CurrentHealth;
        Scenes.LoadNextLevel();
        WaitForLevel("Test.1");
        Assert.Equal(carried, Hero.CurrentHealth);
        Assert.Equal(baseMax * max, Hero.MaxHealth, 2);
    }

    [Fact]
    public void StatPerks_ShowAsBadgesInTheBuffRow_WithWhatTheyAddInAll()
    {
        Enter(Empty);
        var badges = InGameGUI.instance!.SceneObject.GetComponentsInChildren<PerkBadge>(includeInactive: true).ToDictionary(b => b.kind);
        Host.Step();
        Assert.All(badges.Values, b => Assert.False(b.chip!.ActiveSelf));
        LocationPerks.Take(PerkOf("damage"), Hero);
        LocationPerks.Take(PerkOf("damage"), Hero);
        LocationPerks.Take(PerkOf("health"), Hero);
        Host.Step();
        Assert.Equal("+50%", badges[PerkKind.Damage].amount!.Text);
        Assert.Equal("+30%", badges[PerkKind.Health].amount!.Text);
        Assert.True(badges[PerkKind.Damage].chip!.ActiveSelf);
        Assert.False(badges[PerkKind.FireRate].chip!.ActiveSelf);

        // Four picks in one location, the widest number, in the smaller type that keeps it on the chip.
        LocationPerks.Take(PerkOf("damage"), Hero);
        LocationPerks.Take(PerkOf("damage"), Hero);
        Host.Step();
        var label = badges[PerkKind.Damage].amount!;
        Assert.Equal("+100%", label.Text);
        Assert.True(label.FontSize < badges[PerkKind.Health].amount!.FontSize);
    }

    // ---- a buff not earned

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, true)]
    public void BuffRule_SwitchesOnOnlyAnEarnedBuff_ButFreeScenesInADebugBuild(bool earned, bool free, bool debugBuild, bool allowed) =>
        Assert.Equal(allowed, BuffRule.MaySwitchOn(earned, free, debugBuild));

    // Runs in both builds: this assembly is built the same way as the game's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnearnedBuffsButton_ShowsLocked_AndSwitchesOnlyInADebugBuildsFreeScene(bool freeScene)
    {
        Enter(Empty);
        LocationPerks.FreeBuffs = freeScene;
        var button = Button(BuffType.RightThrough);
        Host.Step();
        Assert.Equal(!(freeScene && DebugBuild), button.IsLocked);
        button.GetComponent<UIButton>()!.Click();
        Assert.Equal(freeScene && DebugBuild, Hero.rightThrough);
        Assert.Equal(freeScene && DebugBuild, button.activeTexture!.ActiveSelf);
        Assert.Equal(DebugBuild, GlobalGameController.IsDevelopmentBuild);
    }

    [Fact]
    public void TakingAPerk_IsRecordedWithTheLocationTheLevelAndThePerk()
    {
        var recorder = RecordingAnalytics.Install();
        Equip(WeaponNames.Pistol);
        Enter(Empty, Empty, Empty);
        Scenes.LoadNextLevel();
        WaitForLevel("Test.1");
        recorder.Clear();
        TakeExit();
        var perks = WaitForPerkChoice();
        string id = perks.Offers[0].Id;
        Host.PressKey(Key.Enter);
        var taken = recorder.Events.Single(e => e.Name == AnalyticsEvents.PerkTaken).ToString();
        Assert.Equal($"perkTaken(maxLocationNum: 0, locationNum: {Map.currentLocation.globalNum}, levelNum: 2, userLevel: {PlayerStats.CurrentLevel}, weaponID: {WeaponNames.Pistol}, perk: {id})", taken);
        // Uploaded at once, before the next level's entry.
        Assert.Equal(new[] { AnalyticsEvents.PerkTaken, AnalyticsEvents.EnterLevel }, recorder.EventNames);
        Assert.Equal(2, recorder.Uploads);
    }
}
