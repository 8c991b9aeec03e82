using System.Collections;
using Engine;
using Harrowen.Ads;

namespace Infrastructure.Ads;

/// <summary>
/// The one way into advertising: each moment of play has its entry point, which asks
/// <see cref="ConditionChecker"/> whether the moment goes without its ad, and otherwise shows an
/// already prefetched one. A refused rewarded video opens the ads-unavailable window with the reason;
/// a skipped interstitial only writes a log line. A reward callback runs later, and only when the
/// player earned the reward. Lives on a scene object of its own that survives scene loads.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    private sealed class Slot
    {
        public AdsManager? Shared;
        public float SimulationAwatingTime = 2f;
        public Wait? Awaiter;
    }

    private const string LogTag = "GameController.";

    /// <summary>The run's manager, made on first use on an object that survives scene loads.</summary>
    public static AdsManager Shared
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            if (slot.Shared is { IsDestroyed: false } live && live.SceneObject.World == World.Current) return live;
            var obj = new SceneObject(ObjectName);
            slot.Shared = obj.AddComponent<AdsManager>();
            SceneObject.DontDestroyOnLoad(obj);
            World.Current?.Spawn(obj);
            return slot.Shared;
        }
    }

    public static void EnsureSharedCreated() => _ = Shared;

    /// <summary>Game seconds the stand-in outcome of a faked ad waits (0 in development builds).</summary>
    public static float simulationAwatingTime
    {
        get => RunLocal<Slot>.State.SimulationAwatingTime;
        set
        {
            var slot = RunLocal<Slot>.State;
            slot.SimulationAwatingTime = value;
            slot.Awaiter = null;
        }
    }

    /// <summary>The stand-in's wait, made on first use and reused.</summary>
    public static Wait Awaiter
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            return slot.Awaiter ??= Wait.Seconds(slot.SimulationAwatingTime);
        }
    }

    /// <summary>When set, no interstitial is shown: its close is simulated after <see cref="Awaiter"/>.</summary>
    public bool FakeInterstitialAds { get; set; }

    /// <summary>When set, no rewarded video is shown: its reward and close are simulated after <see cref="Awaiter"/>.</summary>
    public bool FakeRewardedVideo { get; set; }

    private static ConditionChecker Checker => ConditionChecker.Instance;

    // ---------------------------------------------------------------- interstitial moments

    public void TryShowInterstitialForLevelCompletion(string caller) =>
        TryShowInterstitial(nameof(TryShowInterstitialForLevelCompletion), caller, false, Checker.TryGetReasonToSkipInterstitialForLevelCompletion);

    public void TryShowInterstitialForLocationCompletion(string caller) =>
        TryShowInterstitial(nameof(TryShowInterstitialForLocationCompletion), caller, false, Checker.TryGetReasonToSkipInterstitialForLocationCompletion);

    public void TryShowInterstitialForDeath(string caller) =>
        TryShowInterstitial(nameof(TryShowInterstitialForDeath), caller, true, Checker.TryGetReasonToSkipInterstitialForDeath);

    public void TryShowInterstitialForLeave(string caller) =>
        TryShowInterstitial(nameof(TryShowInterstitialForLeave), caller, false, Checker.TryGetReasonToSkipInterstitialForLeave);

    /// <summary>A condition check without a cooldown.</summary>
    private delegate bool InterstitialCheck(out SkipReason reason);

    private void TryShowInterstitial(string entryPoint, string caller, bool needIncrementDeathCount, InterstitialCheck check)
    {
        if (check(out var reason)) Log.Info($"[{LogTag}{entryPoint}] skipReason: {reason}, caller: {caller}");
        else TryShowInterstitialUnchecked(needIncrementDeathCount, entryPoint);
    }

    /// <summary>Shows the prefetched interstitial without asking the conditions.</summary>
    public void TryShowInterstitialUnchecked(bool needIncrementDeathCount, string caller)
    {
        const string method = LogTag + nameof(TryShowInterstitialUnchecked);
        var ad = TakePrefetched(Prefetcher.Shared.GetPrefetchedInterstitialAdOrLoad(), method, caller, Prefetcher.Shared.EnsureInterstitialAdPrefetched);
        if (ad == null) return;
        var outcome = new TaskCompletionSource<bool>();
        void OnClosed()
        {
            ad.OnAdClosed -= OnClosed;
            outcome.TrySetResult(true);
            AnalyticsController.LogInterstitialAdView();
        }
        ad.OnAdClosed += OnClosed;
        Log.Info($"[{method}] Showing interstitial ad... caller: {caller}");
        if (FakeInterstitialAds) StartRoutine(Simulate(OnClosed, null));
        else
        {
            ad.Show();
            if (AdSettings.EditorSimulation) StartRoutine(Simulate(OnClosed, null));
        }
        StartRoutine(WaitThenInvokeCallback(method, outcome, null, () =>
        {
            Prefetcher.Shared.EnsureInterstitialAdPrefetched();
            if (outcome.Task.Result && needIncrementDeathCount) Checker.IncrementDeathCount();
        }));
    }

    // ---------------------------------------------------------------- rewarded moments

    public void TryShowRewardedVideoForLocationCompletion(Action? callback, string caller) =>
        TryShowRewarded(nameof(TryShowRewardedVideoForLocationCompletion), callback, caller, false, WithoutCooldown(Checker.TryGetReasonToSkipRewardedForLocationCompletion));

    public void TryShowRewardedVideoForLevelUpgrade(Action? callback, string caller) =>
        TryShowRewarded(nameof(TryShowRewardedVideoForLevelUpgrade), callback, caller, true, Checker.TryGetReasonToSkipRewardedForLevelUpgrade);

    public void TryShowRewardedVideoForRevival(Action? callback, string caller) =>
        TryShowRewarded(nameof(TryShowRewardedVideoForRevival), callback, caller, false, WithoutCooldown(Checker.TryGetReasonToSkipRewardedForRevival));

    public void TryShowRewardedVideoForLocationUnlock(Action? callback, string caller) =>
        TryShowRewarded(nameof(TryShowRewardedVideoForLocationUnlock), callback, caller, true, Checker.TryGetReasonToSkipRewardedForLocationUnlock);

    private delegate bool RewardedCheck(out SkipReason reason, out TimeSpan cooldown);

    private static RewardedCheck WithoutCooldown(InterstitialCheck check) => (out SkipReason reason, out TimeSpan cooldown) =>
    {
        cooldown = TimeSpan.Zero;
        return check(out reason);
    };

    private void TryShowRewarded(string entryPoint, Action? callback, string caller, bool saveTime, RewardedCheck check)
    {
        Log.Info($"[{LogTag}{entryPoint}] caller: {caller}");
        if (check(out var reason, out var cooldown)) Refuse(reason, cooldown);
        else ShowRewardedVideo(callback, saveTime, entryPoint);
    }

    private static void Refuse(SkipReason reason, TimeSpan cooldown)
    {
        if (AdsUnavailabilityWindow.instance is { } window) window.Show(reason, cooldown);
        else Log.Warning($"[{LogTag}Refuse] No ads-unavailable window to say why ({reason}); add it to the start-up scene.");
    }

    /// <summary>Shows the prefetched rewarded video without asking the conditions; <paramref name="saveTime"/> starts a cooldown when it pays.</summary>
    public void ShowRewardedVideo(Action? callback, bool saveTime, string caller)
    {
        const string method = LogTag + nameof(ShowRewardedVideo);
        Log.Info($"[{method}] caller: {caller}");
        var ad = TakePrefetched(Prefetcher.Shared.GetPrefetchedRewardedAdOrLoad(), method, caller, Prefetcher.Shared.EnsureRewardedAdPrefetched);
        if (ad == null) return;
        var outcome = new TaskCompletionSource<bool>();
        var closed = new ClosedFlag();
        void OnClosed()
        {
            ad.OnAdClosed -= OnClosed;
            closed.Value = true;
        }
        void OnEarned()
        {
            ad.OnUserEarnedReward -= OnEarned;
            outcome.TrySetResult(true);
            AnalyticsController.LogRewardedAdView();
        }
        void OnFailedToShow(string? message)
        {
            ad.OnAdClosed -= OnClosed;
            ad.OnUserEarnedReward -= OnEarned;
            ad.OnAdFailedToShow -= OnFailedToShow;
            outcome.TrySetResult(false);
        }
        ad.OnAdClosed += OnClosed;
        ad.OnUserEarnedReward += OnEarned;
        ad.OnAdFailedToShow += OnFailedToShow;
        Log.Info($"[{method}] Showing rewarded video... caller: {caller}");
        if (FakeRewardedVideo) StartRoutine(Simulate(OnEarned, OnClosed));
        else
        {
            ad.Show();
            if (AdSettings.EditorSimulation) StartRoutine(Simulate(OnEarned, OnClosed));
        }
        StartRoutine(WaitThenInvokeCallback(method, outcome, closed, () =>
        {
            Prefetcher.Shared.EnsureRewardedAdPrefetched();
            if (!outcome.Task.IsCompleted || !outcome.Task.Result) return;
            if (saveTime) Checker.SetLastTimeUserEarnedReward(Checker.UtcNow);
            callback?.Invoke();
        }));
    }

    // The loaded ad, handed over; null (with a warning) while it loads, or when it cannot be handed
    // over, in which case the next one is asked for.
    private static TAd? TakePrefetched<TAd>(FullScreenAdFuture<TAd> future, string method, string caller, Action loadNext)
        where TAd : class, ILoadableAd
    {
        if (!future.IsCompleted)
        {
            Log.Warning($"[{method}] IsCompleted: False, caller: {caller}");
            return null;
        }
        if (future.TryReleaseLoadedAd(out var ad) && ad != null) return ad;
        Log.Warning($"[{method}] Error: {ErrorText(future.ErrorMessageOrDefault)}, caller: {caller}");
        loadNext();
        return null;
    }

    private sealed class ClosedFlag { public volatile bool Value; }

    private static string ErrorText(string? message) =>
        string.IsNullOrWhiteSpace(message) ? "the ad is no longer loaded" : message;

    // Waits for the outcome once per frame. A rewarded video closed without its reward never sets one:
    // the wait ends a frame later (a late reward event still counts), and the next video is asked for.
    private static IEnumerator WaitThenInvokeCallback(string method, TaskCompletionSource<bool> outcome, ClosedFlag? closed, Action onDone)
    {
        string tag = $"[{method}+{nameof(WaitThenInvokeCallback)}]";
        Log.Info($"{tag} Status: {outcome.Task.Status}");
        bool closedSeen = false;
        while (!outcome.Task.IsCompleted)
        {
            if (closedSeen)
            {
                Log.Info($"{tag} IsCompleted: False, closed without a reward");
                onDone();
                yield break;
            }
            closedSeen = closed is { Value: true };
            yield return null;
        }
        Log.Info($"{tag} IsCompleted: True, Status: {outcome.Task.Status}");
        onDone();
    }

    private static IEnumerator Simulate(Action first, Action? then)
    {
        yield return Awaiter;
        first();
        then?.Invoke();
    }
}
