/*
 * Checks the window that explains a missing video, mainly its countdown. Each test calls Show with
 * a reason and a duration, advances the host and reads the label text and the open state. Only the
 * cooldown reason uses the duration; the others show a fixed text until OK is pressed. The
 * countdown follows the host's real time, not the manual clock of the fixture.
 */
using Engine;
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>The window that says why no video is offered, and its cooldown counted in real time.</summary>
public sealed class AdsUnavailabilityWindowTests : AdsFixture
{
    private string Text => Window.textLabel!.Text;

    [Fact]
    public void ACooldownOf90Seconds_CountsDownInRealTimeWhileTheGameIsPaused_AndClosesItself()
    {
        // With game time frozen, only real time can move the countdown; the last assertion
        // confirms that game time stood still.
        Host.World.Time.TimeScale = 0f;
        double gameTime = Host.World.Time.GameTimeExact;
        Window.Show(SkipReason.Cooldown, TimeSpan.FromSeconds(90));
        Assert.True(Window.IsShown);
        Assert.Equal("Next video in 01:30", Text);

        // Remaining time is cut down to whole seconds: 89.5 shows as 01:29, then 59.5 as 00:59,
        // then 0.5 as 00:00 with the window still open. The last 0.6 seconds pass the 90-second
        // end and close it.
        Host.StepSeconds(0.5f);
        Assert.Equal("Next video in 01:29", Text);
        Host.StepSeconds(30f);
        Assert.Equal("Next video in 00:59", Text);
        Host.StepSeconds(59f);
        Assert.True(Window.IsShown);
        Assert.Equal("Next video in 00:00", Text);
        Host.StepSeconds(0.6f);
        Assert.False(Window.IsShown);
        Assert.Equal("", Text);
        Assert.Equal(gameTime, Host.World.Time.GameTimeExact);
    }

    [Theory]
    [InlineData(SkipReason.LoadingNotCompleted, "The video is not ready yet. Please try again in a moment.")]
    [InlineData(SkipReason.MaxExperienceLevel, "You have reached the highest level.")]
    [InlineData(SkipReason.FinalLocation, "This is the last location. More are on the way!")]
    [InlineData(SkipReason.FirstLocations, "No video is available right now.")]
    [InlineData(SkipReason.None, "No video is available right now.")]
    public void OtherReasons_ShowTheirText_AndStayUntilOK(SkipReason reason, string expected)
    {
        // The five minutes must be ignored for these reasons, so the 400-second wait deliberately
        // runs longer than that.
        Window.Show(reason, TimeSpan.FromMinutes(5));
        Assert.Equal(expected, Text);
        Assert.False(Window.IsCountingDown);
        Host.StepSeconds(400f);
        Assert.True(Window.IsShown);
        Window.OnOkCLick();
        Assert.False(Window.IsShown);
    }

    [Fact]
    public void OK_DuringACountdown_ClosesIt_AndNoLaterStepReopensOrRewritesIt()
    {
        Window.Show(SkipReason.Cooldown, TimeSpan.FromSeconds(10));
        Host.StepSeconds(2f);
        Window.OnOkCLick();
        Assert.False(Window.IsCountingDown);
        // 2 + 12 seconds go past the end of the 10-second countdown, where a leftover one would
        // have shown itself.
        Host.StepSeconds(12f);
        Assert.False(Window.IsShown);
        Assert.Equal("", Text);
    }

    [Fact]
    public void ASecondShow_ReplacesTheCountdown_SoTheOlderOneCannotCloseTheWindowEarly()
    {
        Window.Show(SkipReason.Cooldown, TimeSpan.FromSeconds(5));
        Host.StepSeconds(1f);
        Window.Show(SkipReason.Cooldown, TimeSpan.FromSeconds(60));
        // This is 10.5 seconds after the first Show, well past its 5-second end. The new countdown
        // has 60 - 9.5 = 50.5 seconds left, shown as 00:50.
        Host.StepSeconds(9.5f);
        Assert.True(Window.IsShown);
        Assert.Equal("Next video in 00:50", Text);
    }

    /// <summary>
    /// Negative input is held at zero, and minutes are not folded into hours: 6000 seconds is 100
    /// minutes, so the minutes grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "00:00")]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(6000, "100:00")]
    public void FormatSeconds_WritesMinutesAndSecondsWithTwoDigitsEach(int seconds, string expected)
    {
        Assert.Equal(expected, AdsUnavailabilityWindow.FormatSecondsCore(seconds));
        // Asking twice for the same value must return the same string object, not merely an equal
        // one.
        Assert.Same(Window.FormatSeconds(seconds), Window.FormatSeconds(seconds));
    }

    [Fact]
    public void TheCountdown_AllocatesNothingPerFrame_OnceRunning()
    {
        Window.Show(SkipReason.Cooldown, TimeSpan.FromMinutes(30));
        // These steps keep the cost of opening the window and starting the countdown out of the
        // measurement.
        Host.Step(5);
        Assert.Equal(0, Allocations.Fewest(() => Host.Step(30)));
    }
}
