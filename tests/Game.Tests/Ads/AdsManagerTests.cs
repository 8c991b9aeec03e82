/*
 * Drives the ad entry points against a scripted network, where the test itself decides when an ad
 * loads, is earned, closes or fails. A typical test takes a loaded ad from the fixture, asks Ads
 * to show it, plays the user's part on the ad and then steps the host so that the waiting callback
 * can run. Results are read from the payment counter, the number of loads, the recorded analytics
 * and the log lines written after a mark.
 */
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>The entry points: a rewarded video pays once and only when earned, an interstitial at its moment, and their log lines.</summary>
public sealed class AdsManagerTests : AdsFixture
{
    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum Rewarded { LocationCompletion, LevelUpgrade, Revival, LocationUnlock }

    /// <summary>
    /// Maps a case to its entry point, so one theory can cover all four; the default branch is
    /// LocationUnlock.
    /// </summary>
    private void Ask(Rewarded entry, Action callback)
    {
        switch (entry)
        {
            case Rewarded.LocationCompletion: Ads.TryShowRewardedVideoForLocationCompletion(callback, "Test"); break;
            case Rewarded.LevelUpgrade: Ads.TryShowRewardedVideoForLevelUpgrade(callback, "Test"); break;
            case Rewarded.Revival: Ads.TryShowRewardedVideoForRevival(callback, "Test"); break;
            default: Ads.TryShowRewardedVideoForLocationUnlock(callback, "Test"); break;
        }
    }

    /// <summary>
    /// The second column says whether the earned reward must leave a cooldown behind. Completion
    /// and revival pay out without one.
    /// </summary>
    [Theory]
    [InlineData(Rewarded.LocationCompletion, false)]
    [InlineData(Rewarded.LevelUpgrade, true)]
    [InlineData(Rewarded.Revival, false)]
    [InlineData(Rewarded.LocationUnlock, true)]
    public void AnEarnedReward_PaysOnce_AndOnlyTheUpgradeAndTheUnlockStartACooldown(Rewarded entry, bool startsCooldown)
    {
        var ad = LoadedRewarded();
        int paid = 0;
        Ask(entry, () => paid++);
        Assert.Equal(1, ad.ShowCalls);
        Host.Step();
        // Showing the video is not enough: after a step without Earn the callback must not have
        // run.
        Assert.Equal(0, paid);

        // Earn is raised twice on purpose, to prove that a repeated reward signal still pays once.
        ad.Earn();
        ad.Earn();
        ad.Close();
        Host.Step(2);
        Assert.Equal(1, paid);
        // The manual clock has not moved since the reward, so a stored cooldown would still have
        // its full length here.
        Assert.Equal(startsCooldown, Checker.TryGetCooldown(Clock.Utc, out _));
        Assert.Contains("facebook:Rewarded_ad_view", Analytics.Calls);
        Assert.Equal(2, Network.Loads("rewarded")); // the next one is asked for
        Assert.False(Window.IsShown);
    }

    [Fact]
    public void ARewardedVideo_ClosedEarlyOrFailingToShow_PaysNothing_AndTheNextOneIsAskedFor()
    {
        int paid = 0;
        var ad = LoadedRewarded();
        Ads.TryShowRewardedVideoForLevelUpgrade(() => paid++, "Test");
        // Closing without Earn stands for a user who leaves early. The callback stays unpaid, yet
        // the used ad must be replaced, which makes two loads.
        ad.Close();
        Host.Step(3);
        Assert.Equal(2, Network.Loads("rewarded"));

        var second = Network.LastOf("rewarded");
        second.Load();
        Ads.TryShowRewardedVideoForLevelUpgrade(() => paid++, "Test");
        second.FailToShow("The video is not loaded.");
        // An Earn that arrives after the failure must be ignored; otherwise the counter or the
        // stored reward record checked below would change.
        second.Earn();
        Host.Step(2);
        Assert.Equal(0, paid);
        Assert.False(Checker.TryGetLastTimeUserEarnedReward(out _, out _));
        // One load for the first ad, one after the early close and one after the failed show.
        Assert.Equal(3, Network.Loads("rewarded"));
        Assert.DoesNotContain("facebook:Rewarded_ad_view", Analytics.Calls);
    }

    [Fact]
    public void ARewardedVideo_StillLoading_OpensTheWindowWithLoadingNotCompleted_AndStartsNoSecondLoad()
    {
        int paid = 0;
        // No test code completes the load, so both requests meet the same pending one. The count
        // of 1 below shows that the second request joined it.
        Ads.TryShowRewardedVideoForRevival(() => paid++, "Test");
        Assert.True(Window.IsShown);
        Assert.Equal("The video is not ready yet. Please try again in a moment.", Window.textLabel!.Text);
        Ads.TryShowRewardedVideoForRevival(() => paid++, "Test");
        Assert.Equal(1, Network.Loads("rewarded"));
        Assert.Equal(0, paid);
    }

    [Fact]
    public void ACooldown_OpensTheWindowCountingDown_AndAfterItTheVideoShows()
    {
        LoadedRewarded();
        // The reward lies 30 seconds back and the delay is one minute, so 60 - 30 leaves the 00:30
        // shown in the window.
        Checker.SetLastTimeUserEarnedReward(Clock.Utc.AddSeconds(-30));
        Ads.TryShowRewardedVideoForLocationUnlock(() => { }, "Test");
        Assert.True(Window.IsCountingDown);
        Assert.Equal("Next video in 00:30", Window.textLabel!.Text);
        // The window is closed by hand so that the later IsShown check can only be about the
        // second request.
        Window.OnOkCLick();

        // This brings the reward's age to exactly 60 seconds, the first instant at which the
        // cooldown no longer holds.
        Clock.Advance(TimeSpan.FromSeconds(30));
        Ads.TryShowRewardedVideoForLocationUnlock(() => { }, "Test");
        Assert.False(Window.IsShown);
        Assert.Equal(1, Network.LastOf("rewarded").ShowCalls);
    }

    [Fact]
    public void LogLines_OfAnEarnedRevival_ReadExactly()
    {
        var ad = LoadedRewarded();
        // Taken after loading, so that lines written by the prefetch stay out of the comparison.
        int mark = Mark;
        // A null callback must be accepted: the wait still has to run to its end and write its
        // completion line.
        Ads.TryShowRewardedVideoForRevival(null, "RevivePlayerForFree");
        ad.Earn();
        Host.Step(2);
        // Only lines with this prefix are compared, but their text and order must match exactly.
        var lines = LinesSince(mark).Where(l => l.StartsWith("[GameController.", StringComparison.Ordinal));
        Assert.Equal(new[]
        {
            "[GameController.TryShowRewardedVideoForRevival] caller: RevivePlayerForFree",
            "[GameController.ShowRewardedVideo] caller: TryShowRewardedVideoForRevival",
            "[GameController.ShowRewardedVideo] Showing rewarded video... caller: TryShowRewardedVideoForRevival",
            "[GameController.ShowRewardedVideo+WaitThenInvokeCallback] Status: WaitingForActivation",
            "[GameController.ShowRewardedVideo+WaitThenInvokeCallback] IsCompleted: True, Status: RanToCompletion",
        }, lines);
    }

    [Fact]
    public void AnInterstitial_ShownToItsEnd_RaisesTheDeathCountOnlyForTheDeathMoment()
    {
        // Location 4 lies past the first-locations rule, and level index 1 past the first-level
        // rule that the level completion below is subject to.
        AtLocation(4, 1);
        // A death count of 1 is what lets the death interstitial through; 0 and 2 are refused.
        // Closing the ad then raises it to 2.
        Checker.IncrementDeathCount();
        var ad = LoadedInterstitial();
        int mark = Mark;
        Ads.TryShowInterstitialForDeath("MainMenuClickOnDeath");
        Assert.Equal(1, ad.ShowCalls);
        ad.Close();
        Host.Step(2);
        Assert.Equal(2, Checker.DeathCount);
        Assert.Contains("facebook:Interstitial_ad_view", Analytics.Calls);
        Assert.Equal(new[]
        {
            "[GameController.TryShowInterstitialUnchecked] Showing interstitial ad... caller: TryShowInterstitialForDeath",
            "[GameController.TryShowInterstitialUnchecked+WaitThenInvokeCallback] Status: WaitingForActivation",
            "[GameController.TryShowInterstitialUnchecked+WaitThenInvokeCallback] IsCompleted: True, Status: RanToCompletion",
        }, LinesSince(mark).Where(l => l.StartsWith("[GameController.", StringComparison.Ordinal)));

        // Closing the first ad led to a new request, so the last ad of the network is a different
        // object that still has to be loaded.
        var next = Network.LastOf("interstitial");
        Assert.NotSame(ad, next);
        next.Load();
        Ads.TryShowInterstitialForLevelCompletion("CompleteCurrentLevel");
        next.Close();
        Host.Step(2);
        // The second interstitial belongs to a level completion, so the count stays where the
        // death moment left it.
        Assert.Equal(2, Checker.DeathCount);
    }

    [Fact]
    public void AnInterstitial_SkippedOrNotLoaded_ShowsNothing_AndSaysWhy()
    {
        // Three refusals in order: location 2 is too early for leaving, at location 5 the death
        // count is still 0, and leaving from there passes the rules but finds no loaded ad.
        AtLocation(2, 1);
        int mark = Mark;
        Ads.TryShowInterstitialForLeave("GoToMainMenu");
        AtLocation(5, 1);
        Ads.TryShowInterstitialForDeath("MainMenuClickOnDeath");
        Ads.TryShowInterstitialForLeave("GoToMainMenu");
        Assert.Equal(new[]
        {
            "[GameController.TryShowInterstitialForLeave] skipReason: FirstLocations, caller: GoToMainMenu",
            "[GameController.TryShowInterstitialForDeath] skipReason: ImproperDeathCount, caller: MainMenuClickOnDeath",
            "[GameController.TryShowInterstitialUnchecked] IsCompleted: False, caller: TryShowInterstitialForLeave",
        }, LinesSince(mark).Where(l => l.StartsWith("[GameController.", StringComparison.Ordinal)));
        Assert.All(Network.Of("interstitial"), a => Assert.Equal(0, a.ShowCalls));
        Assert.False(Window.IsShown, "a skipped interstitial opens no window");
    }

    [Fact]
    public void FakedAds_AreAnsweredAfterTheWait_WithoutShowingAnything()
    {
        // The faked answer is due after 0.5 seconds. At 0.3 nothing may be paid; at 0.3 + 0.4 =
        // 0.7 it must be.
        AdsManager.simulationAwatingTime = 0.5f;
        Ads.FakeRewardedVideo = true;
        var ad = LoadedRewarded();
        int paid = 0;
        Ads.TryShowRewardedVideoForRevival(() => paid++, "Test");
        Host.StepSeconds(0.3f);
        Assert.Equal(0, paid);
        Host.StepSeconds(0.4f);
        Assert.Equal(1, paid);
        // A real ad was loaded and ready, so zero shows proves that the simulation went round it.
        Assert.Equal(0, ad.ShowCalls);
    }
}
