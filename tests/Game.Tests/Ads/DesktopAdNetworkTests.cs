/*
 * Runs the desktop ad network through the prefetcher on a headless game whose time the tests step
 * by hand. The constructor swaps the network in for the scripted one of the base fixture, so a
 * prefetch made in a test becomes a timed desktop load. A typical test sets the static ad
 * settings, asks the prefetcher for a future, steps past the load delay, takes the ad out of the
 * future and shows it, then works the resulting card through DesktopAdCard.Showing. The
 * interstitial cap is driven by both stepped seconds and levels begun.
 */
using System.Numerics;
using Engine;
using Harrowen.Ads;
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>The desktop's own network: loads in real time with its fill rate, cards that stop the game, a banner that takes no touch.</summary>
public sealed class DesktopAdNetworkTests : AdsFixture
{
    public DesktopAdNetworkTests()
    {
        // The base constructor has already installed a scripted network, so this must run after
        // it. The fixed seed makes the network's draws repeat from run to run, which the search
        // for all card designs leans on.
        AdNetwork.Current = new DesktopAdNetwork(seed: 3);
        AdSettings.LoadDelaySeconds = 1f;
    }

    /// <summary>Lets a full-filled load answer and takes its ad.</summary>
    private TAd Released<TAd>(FullScreenAdFuture<TAd> future) where TAd : class, ILoadableAd
    {
        // A full fill rules out a refusal by chance, and 1.1 s clears the one-second delay set in
        // the constructor. Each call therefore moves the game on by 1.1 s, which tests that count
        // seconds must include.
        AdSettings.FillPercent = 100;
        Host.StepSeconds(1.1f);
        Assert.True(future.TryReleaseLoadedAd(out var ad));
        return ad!;
    }

    /// <summary>
    /// With a delay of 1 s the future still waits at 0.9 s and has answered by 1.1 s. Game time
    /// stands still throughout, so a delay counted in scaled time would never run out and both
    /// cases would fail. A fill of 0 always faults and 100 always loads, which takes chance out of
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(100, TaskStatus.RanToCompletion, null)]
    [InlineData(0, TaskStatus.Faulted, "No fill: the desktop network had no ad this time (fill rate 0 %).")]
    public void ALoad_AnswersAfterItsDelayInRealTime_EvenWhileTheGameIsPaused(int fill, TaskStatus expected, string? message)
    {
        AdSettings.FillPercent = fill;
        Host.World.Time.TimeScale = 0f;
        var future = Prefetch.GetPrefetchedRewardedAdOrLoad();
        Host.StepSeconds(0.9f);
        Assert.Equal(TaskStatus.WaitingForActivation, future.Status);
        Host.StepSeconds(0.2f);
        Assert.Equal(expected, future.Status);
        Assert.Equal(message, future.ErrorMessageOrDefault);
    }

    [Fact]
    public void WrongSettings_AreLoggedAndReplacedBySafeValues()
    {
        TestLog.Expect("without a unit id");
        TestLog.Expect("fill rate 150 %");
        TestLog.Expect("load delay NaN");
        AdSettings.FillPercent = 150;
        AdSettings.LoadDelaySeconds = float.NaN;
        var future = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        // 1.6 s has to outlast whatever delay the network puts in place of NaN, so raising that
        // replacement above 1.6 s breaks this test.
        Host.StepSeconds(1.6f);
        Assert.True(future.IsCompletedSuccessfully, "a fill above 100 % counts as 100 %");

        var missing = new Prefetcher("", "", "").GetPrefetchedInterstitialAdOrLoad();
        Host.StepSeconds(1.6f);
        Assert.Equal("No ad unit id.", missing.ErrorMessageOrDefault);
    }

    /// <summary>Shows a loaded interstitial and closes its card at once.</summary>
    private void ShowAndCloseInterstitial()
    {
        // Without a delay the card may be closed in the frame that shows it, so showing and
        // closing fall at the same moment and the cap's seconds can be counted from either.
        AdSettings.InterstitialCloseDelaySeconds = 0f;
        Released(Prefetch.GetPrefetchedInterstitialAdOrLoad()).Show();
        Assert.True(DesktopAdCard.Showing!.Close());
    }

    /// <summary>
    /// The retry answers about as many seconds after the show as the case names: 1.1 for the first
    /// load, seconds - 2.2 of waiting, 1.1 for the retry. At 60 s, 180 - 60 leaves the 120 s of the
    /// message, although two levels have passed. At 200 s with one level begun, 2 - 1 leaves one
    /// more. Only the last case meets both conditions.
    /// </summary>
    [Theory]
    [InlineData(60f, 2, "one interstitial per 180 s of play; the next in 120 s.")]
    [InlineData(200f, 1, "one interstitial per 2 levels; the next after 1 more.")]
    [InlineData(200f, 2, null)]
    public void AfterAnInterstitial_TheNextFillsOnceTheCapsTimeAndLevelsHavePassed_AndTheRetryTakesIt(float seconds, int levels, string? capped)
    {
        ShowAndCloseInterstitial();
        // The prefetcher's load right after the show: held back by the cap, and a video is not.
        var first = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        var video = Prefetch.GetPrefetchedRewardedAdOrLoad();
        Host.StepSeconds(1.1f);
        Assert.True(first.IsFaulted);
        Assert.Contains("per 180 s of play", first.ErrorMessageOrDefault);
        Assert.True(video.IsCompletedSuccessfully, "rewarded videos are not capped");

        for (int i = 0; i < levels; i++) PlaySession.BeginLevel();
        Host.StepSeconds(seconds - 2.2f);
        // The failed load is swapped for a new one, which answers one second later.
        var retry = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        Assert.NotSame(first, retry);
        Host.StepSeconds(1.1f);
        if (capped == null) Assert.True(retry.IsCompletedSuccessfully, retry.ErrorMessageOrDefault);
        else Assert.Equal("No fill: the desktop network fills " + capped, retry.ErrorMessageOrDefault);
    }

    [Fact]
    public void WrongCapSettings_AreLoggedAndTheDefaultCapHolds()
    {
        TestLog.Expect("interstitial cap of -1 s");
        TestLog.Expect("interstitial cap of -3 levels");
        ShowAndCloseInterstitial();
        AdSettings.InterstitialCapSeconds = -1f;
        AdSettings.InterstitialCapLevels = -3;
        Host.StepSeconds(170f);
        // This load answers about 171 s after the show, when neither condition is met, and the
        // message names the time: seconds are judged before levels. The later one answers past 182
        // s, so time no longer holds it back and the missing levels do.
        var early = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        Host.StepSeconds(1.1f);
        Assert.Contains("per 180 s", early.ErrorMessageOrDefault);
        Host.StepSeconds(10f);
        var noLevels = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        Host.StepSeconds(1.1f);
        Assert.Contains("per 2 levels", noLevels.ErrorMessageOrDefault);
    }

    [Fact]
    public void EveryHouseDesign_ComesUpFromTheNetworksDraws_EachWithItsOwnCard()
    {
        // Keyed by design, so a design drawn again only overwrites its own title. Rewarded videos
        // are used because the cap would refuse interstitials shown this close together. The limit
        // of 40 shows ends the loop if some design never comes up, and the comparison of keys
        // below then fails.
        var titles = new Dictionary<AdCardDesign, string>();
        for (int show = 0; show < 40 && titles.Count < DesktopAdCard.DesignCount; show++)
        {
            Released(Prefetch.GetPrefetchedRewardedAdOrLoad()).Show();
            var card = DesktopAdCard.Showing!;
            var root = card.SceneObject;
            titles[card.Design] = root.GetComponentsInChildren<UILabel>().Single(l => l.SceneObject.Name == "Title").Text;
            Assert.Contains(root.GetComponentsInChildren<UISprite>(), s => s.SceneObject.Transform.Parent?.SceneObject.Name == "Poster");
            Assert.True(card.Close());
            Host.Step();
        }
        Assert.Equal(Enum.GetValues<AdCardDesign>().OrderBy(d => d), titles.Keys.OrderBy(d => d));
        Assert.Equal(DesktopAdCard.DesignCount, titles.Values.Distinct().Count());
    }

    [Fact]
    public void ARewardedCard_PaysOnlyWhenItsCountdownRunsOut_AndGivesGameTimeBackOnClose()
    {
        AdSettings.RewardedVideoSeconds = 3f;
        var video = Released(Prefetch.GetPrefetchedRewardedAdOrLoad());
        var events = new List<string>();
        video.OnUserEarnedReward += () => events.Add("earned");
        video.OnAdClosed += () => events.Add("closed");

        video.Show();
        var card = DesktopAdCard.Showing!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(DialogWindow.IsAnyOpened);
        // The countdown of 3 s is still running at 2.9 s and over at 3.1 s, although the time
        // scale is 0: it has to count real time. The reward arrives while the card is still open,
        // ahead of the closed event.
        Host.StepSeconds(2.9f);
        Assert.Empty(events);
        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "earned" }, events);
        Assert.True(card.Close());
        Assert.Equal(new[] { "earned", "closed" }, events);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(video.IsLoaded(), "an ad shows once");
        // The dialog state is read only after another frame, unlike the time scale, which is back
        // as soon as Close returns.
        Host.Step();
        Assert.False(DialogWindow.IsAnyOpened);
    }

    [Fact]
    public void AnInterstitialCard_RefusesToCloseBeforeItsDelay()
    {
        AdSettings.InterstitialCloseDelaySeconds = 2f;
        var ad = Released(Prefetch.GetPrefetchedInterstitialAdOrLoad());
        int closed = 0;
        ad.OnAdClosed += () => closed++;
        ad.Show();
        var card = DesktopAdCard.Showing!;
        Host.StepSeconds(1f);
        // A refused Close must leave the card open and raise nothing: the second call, at 2.1 s,
        // succeeds and the counter stands at exactly one.
        Assert.False(card.Close());
        Host.StepSeconds(1.1f);
        Assert.True(card.Close());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ABanner_SitsBeneathEveryWidget_AndLetsTouchesThrough()
    {
        AdSettings.FillPercent = 100;
        var root = new SceneObject("Screen");
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        var buttonObj = new SceneObject("Button");
        buttonObj.Transform.SetParent(root.Transform, worldPositionStays: false);
        // With 1280 units of height the bottom edge lies at -640, so a 60-unit sprite centred on
        // -610 reaches from -640 to -580. That puts the button wholly at the bottom, where the
        // banner comes up.
        buttonObj.Transform.LocalPosition = new Vector3(0, -610, 0);
        buttonObj.AddComponent<UISprite>(s => { s.Width = 300; s.Height = 60; });
        int clicks = 0;
        buttonObj.AddComponent<UIButton>().onClick.Add(() => clicks++);
        Host.World.Spawn(root);

        var future = Prefetch.GetPrefetchedBannerAdOrLoad();
        Host.StepSeconds(1.1f);
        Assert.True(future.TryReleaseLoadedAd(out var banner));
        banner!.Show();
        Host.Step();
        var strip = Host.World.Roots.Single(r => r.Name == DesktopAdCard.BannerObjectName);
        Assert.True(strip.ActiveInHierarchy);

        // The button's middle, 30 units above the bottom edge: inside the strip.
        float pixelsPerUnit = Host.Input.ScreenHeight / 1280f;
        Host.Tap(new Vector2(Host.Input.ScreenWidth / 2f, 30f * pixelsPerUnit));
        Assert.Equal(1, clicks);
        banner.Destroy();
        Host.Step();
        Assert.DoesNotContain(Host.World.Roots, r => r.Name == DesktopAdCard.BannerObjectName);
    }
}
