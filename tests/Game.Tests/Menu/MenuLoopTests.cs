using System.Globalization;
using Content.Names;
using Engine;

namespace Game.Tests.Menu;

/// <summary>The campaign's loop as a new player meets it: notice, map, location, rating and reward, armory.</summary>
public sealed class MenuLoopTests : MenuFixture
{
    /// <summary>
    /// Checks the window on both sides of the press, so a notice that fails to open or close is
    /// reported here and not by a later press.
    /// </summary>
    private void AcceptPrivacy()
    {
        Assert.True(Shown(Find("PrivacyWindow")));
        Press("AcceptButton");
        Assert.False(Shown(Find("PrivacyWindow")));
    }

    /// <summary>
    /// Needs location 1 to be selected. After the last exit there is no further level to wait for,
    /// so the caller continues at the results window.
    /// </summary>
    private void PlayLocationOne()
    {
        Assert.Equal(1, Map.currentLocation.globalNum);
        Press("PlayButton");
        for (int i = 0; i < LevelNames.LevelsPerLocation; i++)
        {
            WaitForLevel(LevelNames.City(1, i));
            ClearLevel();
            TakeExit();
        }
    }

    [Fact]
    public void FreshInstall_AcceptsTheNotice_PlaysLocationOne_IsRatedAndPaidOnce_AndOpensTheArmory()
    {
        // A fresh install opens the notice; the back key cannot dismiss it before it is accepted.
        Assert.True(Shown(Find("PrivacyWindow")));
        Host.PressKey(Key.Escape);
        Assert.True(Shown(Find("PrivacyWindow")));
        AcceptPrivacy();
        Assert.Equal(1, Prefs.GetInt(PrivacyPolicyGUI.PrivacyPolicyShowedKey));

        PlayLocationOne();
        var stats = EndMatchStats.instance!;
        Assert.True(Shown(Find("LocationCompleteWindow")));
        Assert.Equal(3, stats.starsCount);
        // The reward is the next location's table entry with 30 % more for three stars, and the
        // location's boss pays a quarter of it on top.
        int reward = ConfigsSystem.rewardsBalance.GetReward(2);
        int expected = reward + (int)MathF.Round(reward * 0.3f, MidpointRounding.ToEven) + (int)MathF.Round(reward * BossRecord.BountyShare, MidpointRounding.ToEven);
        var continueButton = FindIn(Find("LocationCompleteWindow"), "MainMenuButton");
        Assert.True(Host.StepUntil(() => Shown(continueButton) && Coins > 0, 600));
        Assert.Equal(expected, Coins);
        Assert.Equal("+" + expected.ToString(CultureInfo.InvariantCulture), stats.plusCoins!.Text);
        Assert.True(Find("Star3").ActiveSelf);
        // The doubling offer comes with the paid coins; declined, nothing pays twice.
        Assert.True(Shown(Find("DoubleRewardButton")));
        Host.StepSeconds(2f);
        Assert.Equal(expected, Coins);
        Assert.Equal(3, Map.Worldlocations["NewWorld"]["location1"].rating);
        Assert.Equal(2, Map.currentLocation.globalNum);

        Press(continueButton);
        OpenMenu();
        Assert.True(Shown(Find("ArmoryWindow")), "a completed location opens the armory");
        Assert.False(Shown(Find("PrivacyWindow")), "an accepted notice does not open again");
        Assert.Equal(expected, Coins);
        Assert.Empty(Errors);
    }

    [Fact]
    public void DoubledReward_IsPaidOnceMore_WhenTheVideoIsWatched_AndLeavingThenShowsNoInterstitial()
    {
        AcceptPrivacy();
        UseQuickAds();
        PlayLocationOne();
        var stats = EndMatchStats.instance!;
        Assert.True(Host.StepUntil(() => Shown(Find("DoubleRewardButton")), 600));
        // Read once the offer is visible, because the base reward has been paid by then; doubling
        // is measured against this sum.
        int once = Coins;
        Press("DoubleRewardButton");
        WatchRewardedCard();
        Assert.Equal(2 * once, Coins);
        Assert.Equal("+" + (2 * once).ToString(CultureInfo.InvariantCulture), stats.plusCoins!.Text);
        Assert.False(Shown(Find("DoubleRewardButton")));
        Assert.Equal(1f, Host.World.Time.TimeScale);

        // Location 4 would show an interstitial on leaving; the doubling video spares it.
        Map.currentLocation = Map.chunks.SelectMany(c => c.locations).Single(l => l.globalNum == 4);
        Press(FindIn(Find("LocationCompleteWindow"), "MainMenuButton"));
        // An interstitial gets ten frames to appear, so finding none means more than looking too
        // early.
        Host.Step(10);
        Assert.Null(Harrowen.Ads.DesktopAdCard.Showing);
        OpenMenu();
        Assert.Equal(2 * once, Coins);
    }

    [Fact]
    public void ADoubledRewardClosedEarly_PaysNothingMore_AndTheButtonStaysForAnotherTry()
    {
        AcceptPrivacy();
        UseQuickAds();
        PlayLocationOne();
        Assert.True(Host.StepUntil(() => Shown(Find("DoubleRewardButton")), 600));
        int once = Coins;
        Press("DoubleRewardButton");
        // Holds the card itself so that it can be closed after one second, before the reward is
        // earned.
        var card = WaitForCard();
        Host.StepSeconds(1f);
        Press(FindIn(card.SceneObject, "CloseButton"));
        Host.Step(3);
        Assert.Equal(once, Coins);
        Assert.True(Shown(Find("DoubleRewardButton")));
        Assert.True(Find("DoubleRewardButton").GetComponent<UIButton>()!.IsEnabled);
        Assert.Equal(1f, Host.World.Time.TimeScale);

        // The next video was asked for on the close; the second try pays.
        Host.StepSeconds(0.3f);
        Press("DoubleRewardButton");
        WatchRewardedCard();
        Assert.Equal(2 * once, Coins);
    }
}
