/*
 * Tests the arena's on-screen numbers without loading the arena level. The first two tests spawn
 * the interface from ArenaHudContent in a headless host and drive its controller directly, the
 * second beside a disabled GameController whose round is marked as started. The last builds a gem
 * counter from bare labels and bars. Text changes are read after stepping frames, since the labels
 * follow the controller's state.
 */
using Content.Arena;
using Engine;

namespace Game.Tests.Arena;

public sealed class ArenaHudTests
{
    /// <summary>
    /// Seconds are cut, not rounded, so 59.99 stays at 00:59. 3725 seconds are 1 hour, 2 minutes
    /// and 5 seconds, of which 02:05 shows. Negative and non-finite input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(65.4f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    // Whole hours are not shown.
    [InlineData(3725f, "02:05")]
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(float.PositiveInfinity, "00:00")]
    public void ConvertSecondsToTime_ShowsMinutesAndSeconds(float seconds, string expected)
    {
        using var host = new HeadlessHost();
        var hud = host.World.Spawn(ArenaHudContent.Build()).GetComponent<ArenonHudController>()!;
        Assert.Equal(expected, hud.ConvertSecondsToTime(seconds));
    }

    [Fact]
    public void Timer_ReadsTime0105_After65Point4Seconds_AndMobsLeftShowOnlyWhileItRuns()
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("GameController");
        // Disabled, so that the controller is present without running the level.
        var game = level.AddComponent<GameController>(g => g.Enabled = false);
        host.World.Spawn(level);
        game.RoundStarted = true;
        var hud = host.World.Spawn(ArenaHudContent.Build()).GetComponent<ArenonHudController>()!;
        hud.mobsInCurrentWave = 6;
        host.Step(10);
        // Before the timer runs no count shows, whatever the numbers.
        Assert.False(hud.mobsLeftLabel!.SceneObject.ActiveSelf);
        Assert.False(hud.timerLabel!.SceneObject.ActiveSelf);

        // The reset comes before the start and leaves mobsInCurrentWave alone: the 6 set above is
        // what the label shows later.
        hud.ResetAll();
        hud.StartTimer();
        // 65.4 seconds in frames of a 60th.
        host.Step(3924);
        Assert.Equal("Time 01:05", hud.timerLabel.Text);
        Assert.True(hud.mobsLeftLabel.SceneObject.ActiveSelf);
        Assert.Equal("MOBS LEFT: 6", hud.mobsLeftLabel.Text);
        hud.IncreaseKills();
        host.Step();
        Assert.Equal("MOBS LEFT: 5", hud.mobsLeftLabel.Text);

        hud.StopTimer();
        host.Step(120);
        Assert.False(hud.mobsLeftLabel.SceneObject.ActiveSelf);
        Assert.False(hud.timerLabel.SceneObject.ActiveSelf);
        // Stopping hides the timer but keeps its value: 65.4 seconds plus the one frame stepped
        // after the kill, about 65.417.
        Assert.InRange(hud.TimerSeconds, 65.4f, 65.45f);
    }

    [Fact]
    public void GemTeamCounter_ShowsThePoints_AndTenFillABar()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Gems");
        UILabel Label(string n) { var c = new SceneObject(n); c.Transform.SetParent(o.Transform, false); return c.AddComponent<UILabel>(); }
        UITexture Bar(string n) { var c = new SceneObject(n); c.Transform.SetParent(o.Transform, false); return c.AddComponent<UITexture>(); }
        var counter = o.AddComponent<GemTeamCounter>();
        counter.myTeamCrystalCount = Label("Mine");
        counter.enemyTeamCrystalCount = Label("Theirs");
        counter.myTeamCrystalBar = Bar("MineBar");
        counter.enemyTeamCrystalBar = Bar("TheirBar");
        host.World.Spawn(o);

        // Ten points fill a bar, so 15 asks for 1.5 and 4 for 0.4.
        counter.SetMyTeamPoints(15);
        counter.SetEnemyTeamPoints(4);
        Assert.Equal("15", counter.myTeamCrystalCount.Text);
        // Asked for 1.5; the bar widget shows at most full.
        Assert.Equal(1f, counter.myTeamCrystalBar.fillAmount);
        Assert.Equal(0.4f, counter.enemyTeamCrystalBar.fillAmount, 4);
        counter.ResetPoints();
        Assert.Equal("0", counter.enemyTeamCrystalCount.Text);
        Assert.Equal(0f, counter.myTeamCrystalBar.fillAmount);
    }
}
