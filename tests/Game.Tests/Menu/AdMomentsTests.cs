/*
 * Plays through exits, deaths and returns to the menu, and checks at which of these moments an ad
 * card opens. The constructor waits until ads are loaded, so a card that stays away does so by the
 * game's rules and not for want of an ad; the last test removes the ads on purpose. The rules
 * depend on the current location's number and on the deaths counted. An open card holds game time
 * at zero until it is closed, so a test must close it before it can play on.
 */
using Engine;
using Harrowen.Ads;
using Infrastructure.Ads;

namespace Game.Tests.Menu;

/// <summary>Interstitials at their moments in real levels, and the cards stopping the game underneath.</summary>
public sealed class AdMomentsTests : MenuFixture
{
    public AdMomentsTests()
    {
        Press("AcceptButton");
        UseQuickAds();
    }

    /// <summary>
    /// The number is written after Enter, on the location that is then current. It has to be set
    /// before the level ends or the hero leaves, when the ad rules read it.
    /// </summary>
    private void EnterAtLocation(int globalNum, params string[] layouts)
    {
        Enter(layouts);
        Map.currentLocation.globalNum = globalNum;
    }

    [Fact]
    public void LevelCompletion_InTheFourthLocation_ShowsAnInterstitialAfterTheSecondLevel_AndTheNextLevelWaitsForIt()
    {
        EnterAtLocation(4, EmptyRoom, EmptyRoom, EmptyRoom);
        TakeExit();
        WaitForLevel("Test.1");
        Assert.Null(DesktopAdCard.Showing);

        TakeExit();
        var card = WaitForCard();
        Assert.False(card.Rewarded);
        Assert.Equal(0f, Host.World.Time.TimeScale);
        Assert.True(DialogWindow.IsAnyOpened, "no pause window opens over the card");

        // It cannot be closed before its delay, by the back key either; the next level waits meanwhile.
        Host.PressKey(Key.Escape);
        // UseQuickAds sets the close delay to 1 second: at 0.5 the card must still refuse, and the
        // further 0.6 makes 1.1. The delay runs out although TimeScale is 0, so it does not depend
        // on scaled game time.
        Host.StepSeconds(0.5f);
        Assert.Same(card, DesktopAdCard.Showing);
        Assert.Equal("Test.1", ActiveScene);
        Host.StepSeconds(0.6f);
        Host.PressKey(Key.Escape);
        Assert.Null(DesktopAdCard.Showing);
        Assert.Equal(1f, Host.World.Time.TimeScale);
        WaitForLevel("Test.2");
        Assert.Contains(LogLines, l => l.Text == "[GameController.TryShowInterstitialUnchecked+WaitThenInvokeCallback] IsCompleted: True, Status: RanToCompletion");
    }

    [Fact]
    public void LeavingThroughThePauseWindow_ShowsAnInterstitialFromTheThirdLocation_ButNotInTheSecond()
    {
        EnterAtLocation(2, EmptyRoom, EmptyRoom);
        InGameGUI.instance!.OnPauseClick();
        InGameGUI.instance.GoToMainMenu();
        // A few steps give an unwanted card the chance to open before its absence is checked.
        Host.Step(5);
        Assert.Null(DesktopAdCard.Showing);
        OpenMenu();

        EnterAtLocation(3, EmptyRoom, EmptyRoom);
        InGameGUI.instance!.OnPauseClick();
        InGameGUI.instance.GoToMainMenu();
        var card = WaitForCard();
        Host.StepSeconds(1.1f);
        Press(FindIn(card.SceneObject, "CloseButton"));
        OpenMenu();
        Assert.Equal(1f, Host.World.Time.TimeScale);
    }

    [Fact]
    public void ADeath_IsCounted_SoLeavingAfterItShowsTheDeathInterstitial_ButNotAfterAReviveAndASecondFall()
    {
        EnterAtLocation(3, EmptyRoom, EmptyRoom);
        Hero.Kill();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("NoThanks");
        Press(FindIn(Find("DeadWindow"), "MainMenuButton"));
        var card = WaitForCard();
        Host.StepSeconds(1.1f);
        card.Close();
        OpenMenu();
        // One death in this test leaves the counter at 2, so do not read it as a plain tally from
        // zero.
        Assert.Equal(2, ConditionChecker.Instance.DeathCount);

        // Pays for the revive below, whose button is disabled without enough coins.
        Items.AddCoins(1000);
        EnterAtLocation(3, EmptyRoom, EmptyRoom);
        Hero.Kill();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("ReviveForCoins");
        // Kill works even in the immortal spell that follows a revive, and this second death leads
        // to DeadWindow with no new offer.
        Hero.Kill();
        Assert.True(Host.StepUntil(() => Shown(Find("DeadWindow")), 600));
        Press(FindIn(Find("DeadWindow"), "MainMenuButton"));
        Host.Step(5);
        Assert.Null(DesktopAdCard.Showing);
        Assert.Contains(LogLines, l => l.Text == "[GameController.TryShowInterstitialForDeath] skipReason: ImproperDeathCount, caller: MainMenuClickOnDeath");
    }

    [Fact]
    public void WithAFillRateOfZero_TheVideoButtonsExplainThemselves_AndNoInterstitialAppears()
    {
        AdSettings.FillPercent = 0;
        // With no delay, the loads that follow the two releases can fail within the few steps
        // below.
        AdSettings.LoadDelaySeconds = 0f;
        // The loaded ones are spent first; what comes after has no fill.
        Prefetcher.Shared.GetPrefetchedRewardedAdOrLoad().TryReleaseLoadedAd(out _);
        Prefetcher.Shared.GetPrefetchedInterstitialAdOrLoad().TryReleaseLoadedAd(out _);
        Host.Step(3);

        // The same location number and exits as in the completion test, where a card opens after
        // the second level; here only the fill rate differs.
        EnterAtLocation(4, EmptyRoom, EmptyRoom, EmptyRoom);
        TakeExit();
        WaitForLevel("Test.1");
        TakeExit();
        WaitForLevel("Test.2");
        Assert.Null(DesktopAdCard.Showing);
        Hero.Kill();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("ReviveForVideo");
        Assert.True(AdsUnavailabilityWindow.instance!.IsShown);
        Assert.Null(DesktopAdCard.Showing);
    }
}
