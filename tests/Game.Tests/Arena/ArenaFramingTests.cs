/*
 * Checks the arena's picture by measuring what is drawn: the wave banner, the ring's edge and the
 * counters at the top. EnterArena fixes the screen size and interface scale and loads the level,
 * the test steps the host until the moment it needs, and Drawn then returns the interface items
 * with their pixel rectangles. Those rectangles hold for one frame only, so a test that steps on
 * has to collect them again.
 */
using System.Numerics;
using Content.Arena;
using Content.Names;
using Engine;
using Game.Tests.Mobs;

namespace Game.Tests.Arena;

/// <summary>What the arena shows of itself: its banner inside the frame, its ring from the first wave, its counters clear of the strip.</summary>
public sealed class ArenaFramingTests : MobFixture
{
    private void EnterArena(int width, int height, int interfaceScale = Settings.MinInterfaceScale)
    {
        // Size and scale are set before the level is entered, so its interface comes up with the
        // values under test.
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Settings.InterfaceScale = interfaceScale;
        Content.Levels.PlayButtonContent.EnterArena();
        WaitForLevel(LevelNames.Arena);
    }

    private List<UIDrawItem> Drawn()
    {
        var items = new List<UIDrawItem>();
        // Collect fills the list it is given, so each call starts with a new one.
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        return items;
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void WaveBanner_FitsTheFrame_ThroughItsWholePop(int width, int height)
    {
        EnterArena(width, height);
        var hud = ArenonHudController.instance!;
        var banner = hud.prewaveLabel!;
        // The first banner comes with the second wave's countdown: clear the first wave by hand.
        Disarm();
        // The condition also does the work: on each check it kills the living mobs and refills the
        // hero's health, so that the wave ends and the hero outlasts the wait.
        Assert.True(Host.StepUntil(() =>
        {
            foreach (var mob in Mobs()) if (!mob.IsKilled) mob.ApplyDamage(1e6f, false, null);
            Hero.currentHealth = 1e6f;
            // The text is checked as well as the visibility, so the label showing some other
            // message does not end the wait.
            return banner.SceneObject.ActiveInHierarchy && banner.Text.Contains("STARTED");
        }, 120 * 60), "no wave banner showed");
        Assert.Equal("WAVE 2 STARTED!", banner.Text);
        // Stops early once the banner hides, because Single would throw for a widget that is no
        // longer drawn.
        for (int frame = 0; frame < 30 && banner.SceneObject.ActiveInHierarchy; frame++)
        {
            var rect = Drawn().Single(i => i.Widget == banner).PixelRect;
            Assert.True(rect.X >= 0f && rect.XMax <= width, $"frame {frame}: the banner spans {rect.X:0}..{rect.XMax:0} of {width} px");
            // The text shrinks into the label's box, so the box's edges are the text's bounds.
            Assert.True(banner.ShownFontSize <= banner.FontSize);
            Host.Step();
        }
    }

    [Fact]
    public void Ring_IsDrawn_FromTheFirstCountdown_AndItsEdgeShowsInThePlayArea_FromTheMiddle()
    {
        EnterArena(540, 960);
        var zone = BattleRoyaleController.instance!.zoneController!;
        Host.Step();
        Assert.Equal(1, BattleRoyaleController.instance.WaveNum);
        Assert.True(zone.zone!.ActiveInHierarchy, "the ring is not drawn in the first wave's countdown");
        Assert.False(zone.zoneIsActive, "the ring hurts before the first wave started");

        Assert.True(Host.StepUntil(() => zone.zoneIsActive, 10 * 60));
        // From the middle the edge is equally far on all sides; the second that follows gives the
        // view time to settle on the hero's new place.
        Hero.Transform.Position = zone.flatCenter;
        Host.StepSeconds(1f);
        // The zone's first child carries the edge mesh. Its largest and smallest Z, taken at the
        // centre's X, give the ring's far and near points, and one of them in view is enough.
        var edge = zone.zone.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Bounds;
        var c = edge.Center;
        var far = new Vector3(c.X, c.Y, edge.Max.Z);
        var near = new Vector3(c.X, c.Y, edge.Min.Z);
        var cam = Camera.Main!;
        Assert.True(PlayArea.Shows(cam, far) || PlayArea.Shows(cam, near), "no part of the first ring's edge is in the play area");
    }

    [Theory]
    [InlineData(Settings.MinInterfaceScale)]
    [InlineData(Settings.MaxInterfaceScale)]
    public void Counters_KeepClearOfTheStrip_AndInsideTheTopBand(int scale)
    {
        EnterArena(540, 960, scale);
        Assert.True(Host.StepUntil(() => ArenonHudController.instance!.waveCountLabel!.SceneObject.ActiveInHierarchy, 10 * 60));
        Host.Step();
        var items = Drawn();
        var hud = ArenonHudController.instance!;
        // The strip's parts are kept as separate rectangles, so a counter may sit in a gap between
        // them but may not touch any one of them.
        var health = items.Where(i => i.Widget.Transform.IsChildOf(InGameGUI.instance!.Transform.Find("HeroHealth")!)).Select(i => i.PixelRect).ToList();
        var pause = items.Single(i => i.Widget.SceneObject.Name == "PauseButton").PixelRect;
        var (top, _) = PlayArea.BandPixels(Host.Input.ScreenHeight);
        foreach (var label in new[] { hud.waveCountLabel!, hud.phaseCountLabel!, hud.timerLabel! })
        {
            var r = items.Single(i => i.Widget == label).PixelRect;
            Assert.True(r.X >= 0 && r.XMax <= Host.Input.ScreenWidth, $"{label.Name} leaves the screen at {scale} %");
            // Pixel Y grows downwards, so YMax is the label's lower edge.
            Assert.True(r.YMax <= top, $"{label.Name} reaches below the top band at {scale} %");
            Assert.False(r.Overlaps(pause), $"{label.Name} meets the pause button at {scale} %");
            Assert.DoesNotContain(health, h => h.Overlaps(r));
        }
    }
}
