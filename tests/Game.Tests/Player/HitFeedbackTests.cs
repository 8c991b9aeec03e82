/*
 * Drives hits, health changes and the ring against a live hero, then reads the resulting state
 * from HitFeedback, the popups, the camera's shake and the potion button. Each test calls Enter
 * before touching those, since they are reached through instances that belong to the running
 * level, and Disarm before it sets up its own situation. The edge glow is shared by hits, low
 * health and the ring, so tests keep the other causes away from the one they measure.
 */
using System.Numerics;
using Content.Names;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Player;

/// <summary>What a hit on the hero shows: its number, the edge glow, the shake, the low-health pulse and the potion's call.</summary>
public sealed class HitFeedbackTests : MobFixture
{
    private static HitFeedback Feedback => HitFeedback.instance!;

    /// <summary>
    /// Takes the last entry of the showing list as the newest number, so call it straight after the
    /// hit and before another popup appears. It throws when none is showing.
    /// </summary>
    private DamagePopup LastPopup() => DamagePopupController.instance!.showing[^1];

    [Fact]
    public void HeroDamageNumber_IsLargerThanEveryMobNumber_AndRed()
    {
        Enter(OpenRoom);
        Disarm();
        var mob = SpawnMob<ChasePlayerBot>(MobNames.Zombie, Hero.Transform.Position + new Vector3(0f, 0f, 8f));
        Host.Step(2);
        mob.ApplyDamage(5f, isCrit: false, null);
        var plain = LastPopup().label!;
        (float plainSize, Color plainColour) = (plain.FontSize, plain.Color);
        mob.ApplyDamage(5f, isCrit: true, null);
        float critSize = LastPopup().label!.FontSize;

        Hero.ApplyDamage(6f, false, mob);
        var hero = LastPopup().label!;
        Assert.Equal("-6", hero.Text);
        // A critical number may equal a plain one in size, but the hero's must be strictly larger
        // than both.
        Assert.True(hero.FontSize > critSize && critSize >= plainSize, $"hero {hero.FontSize}, crit {critSize}, plain {plainSize}");
        Assert.True(hero.Color.R > 0.9f && hero.Color.G < 0.3f && hero.Color.B < 0.3f, $"hero's number is {hero.Color}");
        Assert.NotEqual(plainColour, hero.Color);
    }

    /// <summary>
    /// The values are the reduced-motion setting: off, then on.
    /// </summary>
    public static TheoryData<bool> Motion() => new() { false, true };

    [Theory]
    [MemberData(nameof(Motion))]
    public void EdgeGlow_GrowsWithTheDamage_AndReducedMotionDimsItAndStillsTheCamera(bool reduced)
    {
        Enter(OpenRoom);
        Disarm();
        Settings.ReducedMotion = reduced;
        var camera = CameraController.instance!;
        var shake = camera.shakeTweener!;
        var glows = new List<float>();
        foreach (float damage in new[] { 3f, 12f, 30f })
        {
            // Refilling the health keeps the low-health pulse from adding to the glow, and the
            // second's wait lets the previous hit's glow fade, so each hit is measured from zero.
            Hero.CurrentHealth = Hero.MaxHealth;
            Host.StepSeconds(1f);
            Assert.Equal(0f, Feedback.EdgeAlpha);
            Hero.ApplyDamage(damage, false, null);
            Host.Step();
            glows.Add(Feedback.EdgeAlpha);
            Assert.True(Hero.IsHitFlashing);
            // Reads as "playing exactly when motion is not reduced": the shake must run in the
            // normal case and stay still in the reduced one.
            Assert.True(shake.IsPlaying != reduced, $"shake playing {shake.IsPlaying} at {damage}, strength {camera.LastShakeStrength}");
        }
        Assert.True(glows[0] > 0f && glows[0] < glows[1] && glows[1] < glows[2], string.Join(", ", glows));
        float full = HitFeedback.GlowFor(30f, Hero.MaxHealth);
        // The glow is read a frame after the hit, when it may already have begun to fade, so the
        // normal case accepts 80 to 100 percent of GlowFor's value. Reduced motion may show at
        // most 30 percent, though still something.
        if (reduced) Assert.InRange(glows[2], 0.01f, 0.3f * full);
        else Assert.InRange(glows[2], 0.8f * full, full);
        // The glow goes out within half a second.
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Feedback.EdgeAlpha);
    }

    [Fact]
    public void HitShake_IsShortAndScaled_AndLeavesTheClearingShakeWhole()
    {
        Enter(OpenRoom);
        Disarm();
        var camera = CameraController.instance!;
        var shake = (TweenPosition)camera.shakeTweener!;
        // Kept before the hit because both shakes use this one tween and a hit changes its To.
        var fullTo = shake.To;
        Hero.ApplyDamage(10f, false, null);
        Assert.True(shake.IsPlaying);
        Assert.True(shake.To.Length() < fullTo.Length() && shake.Duration <= CameraController.HitShakeSeconds + 1e-4f);
        Host.StepSeconds(0.5f);
        camera.Shake();
        // Shake must put the full offset back; otherwise the clearing shake would keep the weaker
        // one left by the last hit.
        Assert.Equal(fullTo, shake.To);
    }

    [Fact]
    public void LowHealth_PulsesTheEdge_AndThePotionButtonOnlyWithAPotionInHand()
    {
        Enter(OpenRoom);
        Disarm();
        var potion = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<PotionButton>()).Single();
        // Potions are in hand from the start, so at full health only the health can be what keeps
        // the button quiet.
        CharacterStorage.CurrentHpPotions = 2;
        Host.Step(2);
        Assert.False(potion.IsUrging);
        Assert.Equal(0f, Feedback.EdgeAlpha);

        Hero.CurrentHealth = 0.25f * Hero.MaxHealth;
        var alphas = new List<float>();
        // Samples a second of frames: the minimum shows that the glow never goes out between
        // pulses, and the spread shows that it really moves.
        for (int i = 0; i < 60; i++) { Host.Step(); alphas.Add(Feedback.EdgeAlpha); }
        Assert.True(Feedback.IsLowHealth && potion.IsUrging);
        Assert.True(potion.urgeHalo!.SceneObject.ActiveSelf);
        Assert.True(alphas.Min() > 0.1f && alphas.Max() - alphas.Min() > 0.1f, $"{alphas.Min()}..{alphas.Max()}");

        // Without potions the button stops urging, but the edge keeps glowing because it depends
        // on health alone.
        CharacterStorage.CurrentHpPotions = 0;
        Host.Step(2);
        Assert.False(potion.IsUrging);
        Assert.False(potion.urgeHalo.SceneObject.ActiveSelf);
        Assert.True(Feedback.EdgeAlpha > 0.1f);

        // Together with the 0.25 above, this places the low-health limit between 25 and 35 percent
        // of the maximum.
        Hero.CurrentHealth = 0.35f * Hero.MaxHealth;
        Host.Step(2);
        Assert.False(Feedback.IsLowHealth);
        Assert.Equal(0f, Feedback.EdgeAlpha);
    }

    [Fact]
    public void OutsideTheRing_TheWarningShowsAndTheEdgeGlowsAtOnce_AndBothGoOnTheWayBack()
    {
        Enter(OpenRoom);
        Disarm();
        var centre = Hero.Transform.Position;
        var zoneObject = new SceneObject("Zone");
        zoneObject.Transform.Position = new Vector3(centre.X, 0.05f, centre.Z);
        var o = new SceneObject("ZoneController");
        // A diameter of 4 gives a radius of 2 around the hero. Damage is zero so that the glow
        // seen later comes from being outside, not from the ring's hits.
        var zone = o.AddComponent<RoyaleZoneController>(z => { z.zone = zoneObject; z.zoneDiameters.Add(4f); z.zoneDamage = 0f; });
        Host.World.Spawn(zoneObject);
        Host.World.Spawn(o);
        zone.ActivateZone();
        Host.Step(5);
        Assert.False(Feedback.IsRingWarningShown);

        // Three units from the centre is one unit beyond the edge.
        PlaceHero(centre + new Vector3(3f, 0f, 0f));
        // The ring measures in its own update and the feedback reads it: at most a frame apart.
        Host.Step(2);
        Assert.True(Feedback.IsRingWarningShown);
        Assert.Equal("Back to the ring!", Feedback.ringWarning!.Text);
        Assert.True(Feedback.EdgeAlpha > 0.3f);
        // Alpha is zeroed on both sides because it carries the glow's strength; only the hue is
        // compared.
        Assert.Equal(HitFeedback.RingColor with { A = 0f }, Feedback.edge!.Color with { A = 0f });

        PlaceHero(centre);
        Host.Step(2);
        Assert.False(Feedback.IsRingWarningShown);
        Assert.Equal(0f, Feedback.EdgeAlpha);
    }
}
