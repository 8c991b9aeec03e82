/*
 * Checks the health bars over the hero and the mobs, and the damage numbers that pop up on hits.
 * Bars come from HpBarsController, which hands pooled ones to mobs and maps each to the transform
 * it follows; numbers come from DamagePopupController, whose showing list keeps the newest at the
 * end. Tests either drive a bar directly or deal damage and read what the interface shows. Where
 * the clock matters, they step the host by a known time and compare with a value worked out from
 * the speed.
 */
using System.Numerics;
using Content.Names;
using Engine;
using Game.Tests.Levels;
using Game.Tests.Mobs;

namespace Game.Tests.UI;

public sealed class HpBarsTests : MobFixture
{
    private static HpBarsController Bars => HpBarsController.instance!;

    /// <summary>A bar from the interface pool over a bare placement, switched on; nothing but the test sets it.</summary>
    private HPBar LooseBar(float maxHealth)
    {
        var point = Host.World.Spawn(new SceneObject("Point"));
        var bar = Bars.GetEnemyHpBar(point.Transform, maxHealth, 1f, HpBarsController.EnemyHpBarPool, false)!;
        bar.SceneObject.SetActive(true);
        return bar;
    }

    [Fact]
    public void SetHP_ShowsHealthRoundedUp_AsNumberAndFill()
    {
        Enter(OpenRoom);
        var bar = Bars.playerHpBar!;
        bar.ResetHealth(100f);
        bar.SetHP(34.2f);
        // 34.2 is rounded up to 35, and the fill follows the rounded number, 35 / 100, not 0.342,
        // so text and bar agree.
        Assert.Equal("35", bar.hpCount!.Text);
        Assert.Equal(0.35f, bar.Fill, 4);
        // A last hit below zero reads 0, not a negative number.
        bar.SetHP(-3.5f);
        Assert.Equal("0", bar.hpCount.Text);
        Assert.Equal(0f, bar.Fill);
    }

    [Fact]
    public void HeroBar_TurnsGoldenForTheImmortalSpell_AndGoesWithTheHeroesDeath()
    {
        Enter(OpenRoom);
        Disarm();
        var bar = Bars.playerHpBar!;
        Hero.ApplyDamage(30f, false, null);
        Host.Step();
        Assert.Equal(Hero.MaxHealth - 30f, bar.currentHP);

        // Respawn both restores health and starts the immortal spell, so a full bar and a playing
        // tweener are expected after one step.
        Hero.Respawn();
        Host.Step();
        Assert.Equal(Hero.MaxHealth, bar.currentHP);
        Assert.True(bar.hpLabelImmortalTweener!.IsPlaying);
        // Waits a little beyond the spell, after which the label must also be back in its default
        // colour.
        Host.StepSeconds(Hero.immortalTime + 0.2f);
        Assert.False(bar.hpLabelImmortalTweener.IsPlaying);
        Assert.Equal(bar.defaultColor, bar.hpCount!.Color);

        // The bar must be off at once: no step runs between the killing hit and the check.
        Hero.ApplyDamage(1e6f, false, null);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TrailingFill_FallsAtItsSpeed_ToTheNewFill_AndJumpsOnAHardSet()
    {
        Enter(OpenRoom);
        var bar = LooseBar(100f);
        bar.damageLerpSpeed = 0.9f;
        bar.SetHP(40f);
        // SetHP moves the main fill only; the trailing one is still at 1 until time passes.
        Assert.Equal(1f, bar.TrailingFill);
        // 30 frames of 1/60 are half a second, so at 0.9 per second the trail drops from 1 to
        // 0.55. A further full second would carry it to -0.35, but it has to stop at the new fill,
        // 0.4.
        Host.Step(30, 1f / 60f);
        Assert.Equal(1f - 0.9f * 0.5f, bar.TrailingFill, 3);
        Host.Step(60, 1f / 60f);
        Assert.Equal(0.4f, bar.TrailingFill, 4);

        bar.SetHealthHard(10f);
        Assert.Equal(0.1f, bar.TrailingFill, 4);
    }

    [Fact]
    public void HeroBar_StaysOverTheHero_WhileTheCameraFollowsItsWalk()
    {
        Enter(OpenRoom);
        HoldDrag(new Vector2(0f, 120f));
        Host.Step(20);
        var hero = Hero.Transform.Position;
        var bar = Bars.playerHpBar!;
        // The bar and the hero are seen by different cameras, so they can only be compared as
        // screen points: the hero's raised by upOffset through the main camera, the bar's through
        // the interface camera.
        var expected = Camera.Main!.WorldToScreenPoint(hero + new Vector3(0f, bar.upOffset, 0f));
        var shown = Bars.uiCamera!.WorldToScreenPoint(bar.Transform.Position);
        Assert.Equal(expected.X, shown.X, 1);
        Assert.Equal(expected.Y, shown.Y, 1);
    }

    [Fact]
    public void Bars_AreHandedOutOncePerMob_AndComeBackWhenMobsDieInOneFrame()
    {
        Enter(OpenRoom);
        Disarm();
        var at = Hero.Transform.Position + new Vector3(0f, 0f, 5f);
        var mobs = Enumerable.Range(0, 4).Select(i => SpawnMob<ChasePlayerBot>(MobNames.Zombie, at + new Vector3(i - 1.5f, 0f, 0f))).ToList();
        Host.Step(2);
        var bars = mobs.Select(m => m.myHpBar!).ToList();
        Assert.Equal(4, bars.Distinct().Count());
        Assert.All(bars, b => Assert.True(b.SceneObject.ActiveSelf));

        // The three die with no step in between, so their bars have to be returned within the same
        // frame without upsetting each other's entries.
        foreach (var mob in mobs.Take(3)) mob.ApplyDamage(1e6f, false, null);
        Assert.Single(Bars.enemyHpBars);
        Assert.All(bars.Take(3), b => Assert.False(b.SceneObject.ActiveSelf));
        // A placement that holds no bar changes nothing.
        Bars.ReturnHpBar(Hero.Transform, HpBarsController.EnemyHpBarPool);
        Assert.Single(Bars.enemyHpBars);

        // Three new mobs and the one survivor make four bars. The survivor must keep bars[3], and
        // each newcomer's bar must map to its own transform, which a mix-up while returning or
        // reusing bars would break.
        var more = Enumerable.Range(0, 3).Select(i => SpawnMob<ChasePlayerBot>(MobNames.Zombie, at + new Vector3(i - 1f, 0f, 2f))).ToList();
        Host.Step(2);
        var mapped = Bars.enemyHpBars.Keys.ToList();
        Assert.Equal(4, mapped.Count);
        Assert.Equal(4, mapped.Distinct().Count());
        Assert.Contains(bars[3], mapped);
        Assert.All(more, m => Assert.Same(m.Transform, Bars.enemyHpBars[m.myHpBar!]));
    }

    // Every hit shows a number, moves a bar's text and, on the hero, plays its hit effect: once a fight has
    // shown its numbers, more of the same make no garbage, even with more hit effects showing than the pool holds.
    [Fact]
    public void Hits_OnAMobAndTheHero_AllocateNothing_OnceTheirNumbersHaveShown()
    {
        Enter(OpenRoom);
        var mob = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(0f, 0f, 4f));
        Host.Step(2);
        void Hits()
        {
            // Health is refilled on each run, so that 20 hits on either side kill neither of them;
            // a death would bring other work into the measurement.
            mob.currentHealth = Hero.currentHealth = 5000f;
            for (int i = 0; i < 20; i++)
            {
                mob.ApplyDamage(7f, i % 3 == 0, null);
                Hero.ApplyDamage(3f, false, null);
                Host.Step();
            }
        }
        // The first run is not measured: it lets pools and number texts fill up, so that what
        // follows shows the steady cost.
        Hits();

        Assert.Equal(0, Allocations.Fewest(Hits));
        Assert.False(mob.IsKilled);
    }

    /// <summary>
    /// Halves go to the even neighbour: 7.5 becomes 8 but 6.5 becomes 6. Zero still shows as "-0",
    /// while negative damage gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(20f, true, "-20!")]
    [InlineData(7.5f, false, "-8")]
    [InlineData(6.5f, false, "-6")]
    [InlineData(0.4f, false, "-0")]
    [InlineData(-1f, false, "")]
    public void DamageText_RoundsHalvesToEven_AndMarksCrits(float damage, bool crit, string expected) =>
        Assert.Equal(expected, DamagePopupController.DamageText(damage, crit));

    [Fact]
    public void ShownNumbers_AreRedForCrits_WhiteOtherwise_OrTheColourAsked_AndCritsRiseHigherAndLarger()
    {
        Enter(OpenRoom);
        var point = Hero.damagePopupPoint!;
        var popups = DamagePopupController.instance!;
        var burn = Dot.ColorOf(DotType.Burn);

        popups.ShowDamage(point, 20f, true);
        popups.ShowDamage(point, 7.5f, false);
        popups.ShowDamage(point, 3f, false, burn);
        popups.ShowDamage(point, -1f, false);

        // Four popups were asked for but three are listed, because the one for -1 has no text.
        Assert.Equal(new[] { ("-20!", DamagePopupController.CritColor), ("-8", Color.White), ("-3", burn) }, ShownNumbers.WithColors());
        // The textless popup still has its place at the end of the list, so the crit is fourth
        // from the end and the plain number third.
        var crit = popups.showing[^4];
        var plain = popups.showing[^3];
        Assert.Equal(DamagePopup.CritFontSize, crit.label!.FontSize);
        Assert.Equal(DamagePopup.NormalFontSize, plain.label!.FontSize);
        // Adds a third of the sideways distance back to the target height, so that numbers
        // drifting by different amounts can be compared. On that measure a crit ends exactly 1
        // higher.
        float Top(DamagePopup p) => p.startPositionTween!.To.Y + MathF.Abs(p.startPositionTween.To.X * 0.333f);
        Assert.Equal(Top(plain) + 1f, Top(crit), 3);

        // Each number rises, fades and goes back to the pool.
        Host.StepSeconds(crit.firstDelay + crit.secondDelay + 0.1f);
        Assert.DoesNotContain(crit, popups.showing);
        Assert.False(crit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANumberOverAMobThatIsDestroyed_StaysWhereItWas()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(0f, 0f, 4f));
        Host.Step(2);
        Game.targets.Remove(mob);
        mob.ApplyDamage(5f, false, null);
        var popup = DamagePopupController.instance!.showing[^1];
        Host.Step();
        SceneObject.Destroy(mob.SceneObject);
        Host.Step();
        // Taken one step after the mob is destroyed, once the popup has had a frame to notice the
        // loss. Five more steps must not move it.
        var left = popup.Transform.Position;
        Host.Step(5);
        Assert.Null(popup.damagePoint);
        Assert.Equal(left, popup.Transform.Position);
    }
}
