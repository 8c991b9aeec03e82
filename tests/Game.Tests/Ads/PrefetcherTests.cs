/*
 * Drives the ad prefetcher and the network facade against a scripted network that answers nothing
 * until a test tells it to. A test asks Prefetch for a future, then calls Load or FailToLoad on
 * the newest ad, and that call changes the future's state before it returns, so no test here
 * waits. Load counts show whether a slot was kept or replaced. Log checks take a Mark first and
 * compare the lines written after it, so any set-up that logs has to come before the mark. The
 * second class changes InitAnswer before it first touches the facade, since start-up reads the
 * answer straight away.
 */
using Harrowen.Ads;
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>The prefetched futures: their states, one load at a time, a failed or spent one replaced, and the ad handed over once.</summary>
public sealed class PrefetcherTests : AdsFixture
{
    [Fact]
    public void Get_WhileLoading_AnswersTheSameFuture_AndAfterTheHandOverStartsANewLoad()
    {
        // The first request finds no future and starts the load; the next one finds it pending and
        // returns the same object, so the load count stays at 1.
        var first = Prefetch.GetPrefetchedRewardedAdOrLoad();
        Assert.Same(first, Prefetch.GetPrefetchedRewardedAdOrLoad());
        Assert.Equal(1, Network.Loads("rewarded"));
        Assert.Equal(RewardedUnit, Network.LastOf("rewarded").UnitId);
        // A future reports its state in Task terms: pending is WaitingForActivation, loaded is
        // RanToCompletion and failed is Faulted.
        Assert.Equal((TaskStatus.WaitingForActivation, false), (first.Status, first.IsCompleted));

        // Load raises the ad's event synchronously, so the future is already complete on the next
        // line.
        Network.LastOf("rewarded").Load();
        Assert.Equal((TaskStatus.RanToCompletion, true, true), (first.Status, first.IsCompleted, first.IsCompletedSuccessfully));
        Assert.NotNull(first.GetEndTimeOrDefault());
        // The hand-over gives out the very ad object the network made. A second try returns false
        // and sets the out value to null, so two callers cannot both get the same ad.
        Assert.True(first.TryReleaseLoadedAd(out var ad));
        Assert.Same(Network.LastOf("rewarded"), ad);
        Assert.False(first.TryReleaseLoadedAd(out ad), "handed over once");
        Assert.Null(ad);

        // A spent future does not count as prefetched: the next request makes a new one and the
        // load count goes from 1 to 2.
        var second = Prefetch.GetPrefetchedRewardedAdOrLoad();
        Assert.NotSame(first, second);
        Assert.Equal(2, Network.Loads("rewarded"));
    }

    [Fact]
    public void Ensure_ReplacesAFailedInterstitial_ButKeepsALoadingOrLoadedOne()
    {
        // The first call fills the empty slot; the second finds a pending load and leaves it
        // alone, hence one load for two calls.
        Prefetch.EnsureInterstitialAdPrefetched();
        Prefetch.EnsureInterstitialAdPrefetched();
        Assert.Equal(1, Network.Loads("interstitial"));

        // The failure starts no load by itself. It is the following Get that finds the faulted
        // future, drops it and returns a new pending one, which makes load 2.
        Network.LastOf("interstitial").FailToLoad("No fill.");
        var failed = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        Assert.Equal(2, Network.Loads("interstitial"));
        Assert.Equal(TaskStatus.WaitingForActivation, failed.Status);

        // A loaded ad that nobody has taken still fills the slot, so Ensure adds nothing and the
        // count stays at 2.
        Network.LastOf("interstitial").Load();
        Prefetch.EnsureInterstitialAdPrefetched();
        Assert.Equal(2, Network.Loads("interstitial"));
    }

    [Fact]
    public void ALoadedAdThatTheNetworkNoLongerHas_IsReplaced_SoTheSlotNeverStaysBlocked()
    {
        var ad = LoadedRewarded();
        var held = Prefetch.GetPrefetchedRewardedAdOrLoad();
        // Clearing the flag raises no event, so the future can learn of the loss only by asking
        // the ad at hand-over.
        ad.Loaded = false; // the network dropped it (expired)
        Assert.False(held.TryReleaseLoadedAd(out _));
        // Had the future been kept because it once completed, each later request would get one
        // that can give no ad. A new load, the second, must start instead.
        Assert.NotSame(held, Prefetch.GetPrefetchedRewardedAdOrLoad());
        Assert.Equal(2, Network.Loads("rewarded"));
    }

    [Fact]
    public void LogLines_OfALoad_AFailure_AndAHandOver_ReadExactly()
    {
        // Start-up writes log lines of its own, so it is done before the mark to keep them out of
        // the exact comparison.
        AdNetworkFacade.EnsureInitialized();
        int mark = Mark;
        // The calls lead the slot through its whole life: empty, pending, failed, replaced,
        // loaded, handed over, replaced again. That makes three loads, after the null, Faulted and
        // disposed states.
        Prefetch.EnsureInterstitialAdPrefetched();
        var future = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        Network.LastOf("interstitial").FailToLoad("No fill.");
        Prefetch.EnsureInterstitialAdPrefetched();
        Network.LastOf("interstitial").Load();
        var loaded = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        loaded.TryReleaseLoadedAd(out _);
        Prefetch.EnsureInterstitialAdPrefetched();

        // Elapsed times differ from run to run; each becomes the letter T so that the rest can be
        // compared word for word.
        var lines = LinesSince(mark).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"Elapsed: [0-9:.]+", "Elapsed: T")).ToList();
        // Each request first logs the state it found, and the two load lines follow only if the
        // slot needed a new ad. A pending or loaded future therefore shows its status line alone.
        // After the hand-over the status line says IsDisposed instead of IsLoaded, though the
        // status itself is still RanToCompletion.
        Assert.Equal(new[]
        {
            "[Prefetcher.EnsureInterstitialAdPrefetched] _interstitialAdFuture: null",
            $"[Prefetcher.LoadInterstitialAd] callerName: EnsureInterstitialAdPrefetched, unitId: {InterstitialUnit}",
            $"[InterstitialAdFuture.LoadInterstitialAd] unitId: {InterstitialUnit}",
            "[Prefetcher.GetPrefetchedInterstitialAdOrLoad] Status: WaitingForActivation, IsLoaded: False",
            "[InterstitialAdFuture.InterstitialAd_OnAdFailedToLoad] Elapsed: T, ErrorMessage: No fill.",
            "[Prefetcher.EnsureInterstitialAdPrefetched] Status: Faulted, IsLoaded: False",
            $"[Prefetcher.LoadInterstitialAd] callerName: EnsureInterstitialAdPrefetched, unitId: {InterstitialUnit}",
            $"[InterstitialAdFuture.LoadInterstitialAd] unitId: {InterstitialUnit}",
            "[InterstitialAdFuture.InterstitialAd_OnAdLoaded] Elapsed: T",
            "[Prefetcher.GetPrefetchedInterstitialAdOrLoad] Status: RanToCompletion, IsLoaded: True",
            "[InterstitialAdFuture.TryReleaseLoadedAd] Status: RanToCompletion, IsLoaded: True",
            "[Prefetcher.EnsureInterstitialAdPrefetched] Status: RanToCompletion, IsDisposed: True",
            $"[Prefetcher.LoadInterstitialAd] callerName: EnsureInterstitialAdPrefetched, unitId: {InterstitialUnit}",
            $"[InterstitialAdFuture.LoadInterstitialAd] unitId: {InterstitialUnit}",
        }, lines);
        // This is the first, failed future. It keeps its error message after the prefetcher has
        // replaced it, so a caller still holding it can read why it failed.
        Assert.Equal("No fill.", future.ErrorMessageOrDefault);
        // The comparison above covers the text only; this one holds the failure to the warning
        // level. It matches the start of the line because the elapsed time follows.
        Assert.Contains(LogLines, l => l.Level == Engine.LogLevel.Warning && l.Text.StartsWith("[InterstitialAdFuture.InterstitialAd_OnAdFailedToLoad]", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedFuture_SaysSoWhenAskedToHandOver()
    {
        var future = Prefetch.GetPrefetchedRewardedAdOrLoad();
        Network.LastOf("rewarded").FailToLoad("Network error.");
        // Marked after the failure, so that only the line of the hand-over attempt is compared.
        int mark = Mark;
        Assert.False(future.TryReleaseLoadedAd(out _));
        Assert.Equal(new[] { "[RewardedAdFuture.TryReleaseLoadedAd] Status: Faulted, IsLoaded: False, ErrorMessage: Network error." }, LinesSince(mark));
        Assert.True(future.IsFaulted);
    }

    [Fact]
    public void Continuations_RunOnceOnCompletion_OrAtOnceWhenDone_AndOnlyOneMayWait()
    {
        var future = Prefetch.GetPrefetchedInterstitialAdOrLoad();
        var runs = new List<string>();
        // A null is refused without using up the one place for a waiting continuation: the next
        // call still succeeds.
        Assert.False(future.TrySetContinuation(null));
        Assert.True(future.TrySetContinuation(f => runs.Add("first:" + f.Status)));
        // The place is taken now, so this one is refused and dropped; it does not appear in the
        // runs after the load either.
        Assert.False(future.TrySetContinuation(_ => runs.Add("second")));
        Assert.Empty(runs);

        int mark = Mark;
        // The continuation runs inside Load and already sees the final status, RanToCompletion,
        // not the pending one.
        Network.LastOf("interstitial").Load();
        Assert.Equal(new[] { "first:RanToCompletion" }, runs);
        // The first line after the mark reports the load with its elapsed time, which varies, so
        // it is skipped.
        Assert.Equal(new[]
        {
            "[InterstitialAdFuture.InterstitialAd_OnAdLoaded] Running continuation...",
            "[InterstitialAdFuture.InterstitialAd_OnAdLoaded] Continuation completed",
        }, LinesSince(mark).Skip(1));

        // On a completed future the continuation runs during the call itself and the result is
        // true, so a late caller needs no separate path.
        Assert.True(future.TrySetContinuation(_ => runs.Add("late")));
        Assert.Equal("late", runs[^1]);
        // The hand-over disposes the future. From then on a continuation is refused and not run,
        // so the count stays at 2: the first and the late one.
        future.TryReleaseLoadedAd(out _);
        Assert.False(future.TrySetContinuation(_ => runs.Add("disposed")));
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void AContinuationThatThrows_IsLogged_AndTheLoadStillCompletes()
    {
        TestLog.Expect("The continuation threw");
        TestLog.Expect("boom");
        var future = Prefetch.GetPrefetchedRewardedAdOrLoad();
        // The exception is thrown within the ad's loaded event. It must not escape through Load,
        // undo the completed state or hold back the closing log line.
        future.TrySetContinuation(_ => throw new InvalidOperationException("boom"));
        Network.LastOf("rewarded").Load();
        Assert.True(future.IsCompletedSuccessfully);
        Assert.Contains(LogLines, l => l.Text == "[RewardedAdFuture.RewardedAd_OnAdLoaded] Continuation completed");
    }

    [Fact]
    public void Banners_AnEmptyQueueLoadsTwo_AndAFailedHeadIsDroppedAndReplaced()
    {
        // Banners wait in a queue, not in a single slot, and an empty queue is filled with two
        // loads at once.
        Prefetch.EnsureBannerAdPrefetched();
        Assert.Equal(2, Network.Loads("banner"));
        Assert.All(Network.Of("banner"), b => Assert.Equal(BannerUnit, b.UnitId));

        // The first banner made is the head of the queue; the second stays pending.
        Network.Of("banner").First().FailToLoad("No fill.");
        int mark = Mark;
        // Ensure logs both entries, drops the faulted head and starts one load to make up for it.
        // The queue is back at 2 while the total of loads reaches 3.
        Prefetch.EnsureBannerAdPrefetched();
        Assert.Equal(3, Network.Loads("banner"));
        Assert.Equal(2, Prefetch.BannerAdFutures.Count);
        Assert.Equal(new[]
        {
            "[Prefetcher.EnsureBannerAdPrefetched] _bannerAdFutures.Count: 2",
            "[Prefetcher.EnsureBannerAdPrefetched] Status: Faulted, IsDisposed: False, Error: No fill.",
            "[Prefetcher.EnsureBannerAdPrefetched] Status: WaitingForActivation, IsDisposed: False",
            $"[Prefetcher.LoadBannerAd] callerName: EnsureBannerAdPrefetched, unitId: {BannerUnit}",
        }, LinesSince(mark));

        // The second banner made has moved up to the head, so it is the one to answer before
        // asking for a banner.
        Network.Of("banner").ElementAt(1).Load();
        var head = Prefetch.GetPrefetchedBannerAdOrLoad();
        Assert.True(head.TryReleaseLoadedAd(out var view));
        Assert.Same(Network.Of("banner").ElementAt(1), view);
        Assert.False(head.TryReleaseLoadedAd(out _));
        // A head whose view has been handed over is not offered again.
        Assert.NotSame(head, Prefetch.GetPrefetchedBannerAdOrLoad());
    }

    [Fact]
    public void ArgumentErrors_NameTheirParameter_AndASecondInstallIsRefused()
    {
        // In each call just one argument is null, so the parameter name in the exception can come
        // from that one alone.
        Assert.Equal("interstitialUnitId", Assert.Throws<ArgumentNullException>(() => new Prefetcher(null!, "", "")).ParamName);
        Assert.Equal("rewardedVideoUnitId", Assert.Throws<ArgumentNullException>(() => new Prefetcher("", null!, "")).ParamName);
        Assert.Equal("bannerUnitId", Assert.Throws<ArgumentNullException>(() => new Prefetcher("", "", null!)).ParamName);
        Assert.Equal("prefetcher", Assert.Throws<ArgumentNullException>(() => Prefetcher.TrySetShared(null!)).ParamName);
        Assert.Equal("request", Assert.Throws<ArgumentNullException>(() => InterstitialAdFuture.LoadInterstitialAd("u", null!)).ParamName);
        Assert.Equal("request", Assert.Throws<ArgumentNullException>(() => RewardedAdFuture.LoadRewardedAd("u", null!)).ParamName);
        // A shared prefetcher is already in place here. A further install is answered with false,
        // whereas a null one above throws.
        Assert.False(Prefetcher.TrySetShared("a", "b", "c"));
    }
}

/// <summary>The network's start as the facade reports it.</summary>
public sealed class AdNetworkFacadeTests : AdsFixture
{
    [Fact]
    public void Start_ReportsEachAdapter_AndCollectsTheReadyOnes()
    {
        int mark = Mark;
        // The five entries cover the cases: ready with an empty or blank description, ready with a
        // latency of 300 and a description, not ready, and no status at all. They must be set
        // before the start, which asks for the answer at once.
        Network.InitAnswer = () => new InitializationStatus(new Dictionary<string, AdapterStatus?>
        {
            ["Ready.One"] = new(AdapterState.Ready, 12, ""),
            ["Slow.Two"] = new(AdapterState.Ready, 300, "warmed up late"),
            ["Dead.Three"] = new(AdapterState.NotReady, 0, "timeout"),
            ["Ready.Four"] = new(AdapterState.Ready, 5, " "),
            ["Empty.Five"] = null,
        });
        AdNetworkFacade.EnsureInitialized();
        // The two plain ready adapters get no line of their own and appear only in the closing
        // list. Slow.Two is Ready too, but it is reported singly and left out of that list.
        Assert.Equal(new[]
        {
            "[AdNetworkFacade.Create]",
            "[AdNetworkFacade.HandleInitComplete] Count: 5",
            "[AdNetworkFacade.HandleInitComplete] className: Slow.Two, state: Ready, Latency: 300, Description: warmed up late",
            "[AdNetworkFacade.HandleInitComplete] className: Dead.Three, state: NotReady, Latency: 0, Description: timeout",
            "[AdNetworkFacade.HandleInitComplete] className: Empty.Five, status: null",
            "[AdNetworkFacade.HandleInitComplete] readyAdapters: [Ready.One, Ready.Four]",
        }, LinesSince(mark));
        Assert.Equal(Engine.LogLevel.Warning, LogLines.Single(l => l.Text.Contains("Dead.Three", StringComparison.Ordinal)).Level);
        // An adapter that is not ready, or has no status, does not fail the start as a whole.
        Assert.Equal(TaskStatus.RanToCompletion, AdNetworkFacade.Instance.InitializationStatus.Status);
        // Counted over the whole log, not from the mark: reading Instance after EnsureInitialized
        // must not create a second facade.
        Assert.Equal(1, LogLines.Count(l => l.Text == "[AdNetworkFacade.Create]"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_WithoutAStatusOrMap_WarnsAndTheResultSaysSo(bool withStatus)
    {
        int mark = Mark;
        Network.InitAnswer = () => withStatus ? new InitializationStatus(null) : null;
        // Reading Instance is enough to start the network; the Create line shows up without a call
        // to EnsureInitialized.
        var facade = AdNetworkFacade.Instance;
        if (withStatus)
        {
            // A status without a map is only logged, and the result still completes.
            Assert.Equal(new[] { "[AdNetworkFacade.Create]", "[AdNetworkFacade.HandleInitComplete] map: null" }, LinesSince(mark));
            Assert.Equal(TaskStatus.RanToCompletion, facade.InitializationStatus.Status);
        }
        else
        {
            // Without a status there is nothing to complete with, so the result faults. The
            // message sits one level down because the task wraps its exception.
            Assert.Equal(new[] { "[AdNetworkFacade.Create]", "[AdNetworkFacade.HandleInitComplete] initStatus: null" }, LinesSince(mark));
            Assert.True(facade.InitializationStatus.IsFaulted);
            Assert.Equal("InitializationStatus is null.", facade.InitializationStatus.Exception!.InnerException!.Message);
        }
    }
}
