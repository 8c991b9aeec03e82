using System.Collections.Concurrent;
using Engine;

namespace Harrowen.Ads;

/// <summary>
/// Keeps ads warm so a break in play never waits on the network. Each kind has a single slot (a pair
/// of banners when asked for), since holding more would only spend the network's fill on ads nobody
/// sees. A load that failed is left in place and swapped out on the next Ensure or Get call, not on a
/// clock: a player offline would otherwise have loads fired at a dead link all session.
/// </summary>
public sealed class Prefetcher
{
    /// <summary>
    /// The count EnsureBannerAdPrefetched fills the queue to. GetPrefetchedBannerAdOrLoad does not
    /// aim for it: it loads a single banner, and only when the queue is empty.
    /// </summary>
    public const int MaxBannerCount = 2;

    private sealed class Slot
    {
        public Prefetcher? Shared;
        public Prefetcher? Default;
    }

    private readonly string _interstitialUnitId;
    private readonly string _rewardedVideoUnitId;
    private readonly string _bannerUnitId;
    /// <summary>
    /// Null until the first Ensure or Get call. Handing the future out does not clear the field; it
    /// is replaced only when Usable rejects it.
    /// </summary>
    private InterstitialAdFuture? _interstitialAdFuture;
    private RewardedAdFuture? _rewardedAdFuture;
    /// <summary>
    /// Oldest first. Entries leave only from the front, and only once they are disposed or failed.
    /// </summary>
    private readonly ConcurrentQueue<BannerAdFuture> _bannerAdFutures = new();
    /// <summary>
    /// Worked out at the first banner load and kept for later ones, so a later change of the screen
    /// or safe area does not alter it.
    /// </summary>
    private AdSize? _bannerSize;

    public Prefetcher(string interstitialUnitId, string rewardedVideoUnitId, string bannerUnitId)
    {
        _interstitialUnitId = interstitialUnitId ?? throw new ArgumentNullException(nameof(interstitialUnitId));
        _rewardedVideoUnitId = rewardedVideoUnitId ?? throw new ArgumentNullException(nameof(rewardedVideoUnitId));
        _bannerUnitId = bannerUnitId ?? throw new ArgumentNullException(nameof(bannerUnitId));
    }

    /// <summary>The one installed at start-up, else a stand-by one without unit ids.</summary>
    public static Prefetcher Shared => RunLocal<Slot>.State.Shared ?? Default;

    public static Prefetcher Default
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            // Created at the first read and then kept, so repeated reads within the same state
            // share one instance and the futures it holds.
            return slot.Default ??= new Prefetcher("", "", "");
        }
    }

    public static bool TrySetShared(string interstitialUnitId, string rewardedVideoUnitId, string bannerUnitId)
    {
        // Tested before the new instance is built, so once one is installed the call returns false
        // without the constructor's null checks on the ids.
        if (RunLocal<Slot>.State.Shared != null) return false;
        return TrySetShared(new Prefetcher(interstitialUnitId, rewardedVideoUnitId, bannerUnitId));
    }

    public static bool TrySetShared(Prefetcher prefetcher)
    {
        if (prefetcher == null) throw new ArgumentNullException(nameof(prefetcher));
        var slot = RunLocal<Slot>.State;
        // The first installation wins: a later one gets false and the installed instance keeps its
        // futures.
        if (slot.Shared != null) return false;
        slot.Shared = prefetcher;
        return true;
    }

    public static AdPosition BannerPosition => AdPosition.Bottom;

    // ---------------------------------------------------------------- interstitials

    public void EnsureInterstitialAdPrefetched() =>
        _interstitialAdFuture = Usable(_interstitialAdFuture, "[Prefetcher.EnsureInterstitialAdPrefetched]", "_interstitialAdFuture") ??
                                LoadInterstitialAd(nameof(EnsureInterstitialAdPrefetched));

    /// <summary>
    /// Calls in a row return the same future for as long as Usable accepts it, so the caller may
    /// receive one that is still loading.
    /// </summary>
    public InterstitialAdFuture GetPrefetchedInterstitialAdOrLoad() =>
        _interstitialAdFuture = Usable(_interstitialAdFuture, "[Prefetcher.GetPrefetchedInterstitialAdOrLoad]", "_interstitialAdFuture") ??
                                LoadInterstitialAd(nameof(GetPrefetchedInterstitialAdOrLoad));

    private InterstitialAdFuture LoadInterstitialAd(string callerName)
    {
        Log.Info($"[Prefetcher.LoadInterstitialAd] callerName: {callerName}, unitId: {_interstitialUnitId}");
        return InterstitialAdFuture.LoadInterstitialAd(_interstitialUnitId, AdNetworkFacade.Instance.Network.BuildDefaultRequest());
    }

    // ---------------------------------------------------------------- rewarded videos

    public void EnsureRewardedAdPrefetched() =>
        _rewardedAdFuture = Usable(_rewardedAdFuture, "[Prefetcher.EnsureRewardedAdPrefetched]", "_rewardedAdFuture") ??
                            LoadRewardedAd(nameof(EnsureRewardedAdPrefetched));

    public RewardedAdFuture GetPrefetchedRewardedAdOrLoad() =>
        _rewardedAdFuture = Usable(_rewardedAdFuture, "[Prefetcher.GetPrefetchedRewardedAdOrLoad]", "_rewardedAdFuture") ??
                            LoadRewardedAd(nameof(GetPrefetchedRewardedAdOrLoad));

    private RewardedAdFuture LoadRewardedAd(string callerName)
    {
        Log.Info($"[Prefetcher.LoadRewardedAd] callerName: {callerName}, unitId: {_rewardedVideoUnitId}");
        return RewardedAdFuture.LoadRewardedAd(_rewardedVideoUnitId, AdNetworkFacade.Instance.Network.BuildDefaultRequest());
    }

    /// <summary>
    /// The held future when it can still bring an ad: loading, or loaded and still loaded. A handed-over,
    /// failed or expired one (loaded once, but the network no longer has it) is dropped, so the slot
    /// never stays blocked by an ad that cannot be shown.
    /// </summary>
    private static T? Usable<T, TAd>(T? future, string prefix, string slotName)
        where T : FullScreenAdFuture<TAd> where TAd : class, ILoadableAd
    {
        if (future == null)
        {
            Log.Info($"{prefix} {slotName}: null");
            return null;
        }
        // Logged before the tests below, so the state of a future about to be dropped is still on
        // record.
        Log.Info(prefix + future.Describe());
        if (future.IsDisposed || future.IsFaulted) return null;
        // IsLoaded is asked only after success. A future that is still loading skips this test and
        // is kept, otherwise each call would start another load.
        if (future.IsCompletedSuccessfully && !future.IsLoaded()) return null;
        return future;
    }

    /// <summary>
    /// C# does not infer TAd from the constraint on T, so this overload names both types and lets
    /// callers pass just the future.
    /// </summary>
    private static InterstitialAdFuture? Usable(InterstitialAdFuture? future, string prefix, string slotName) =>
        Usable<InterstitialAdFuture, IInterstitialAd>(future, prefix, slotName);

    private static RewardedAdFuture? Usable(RewardedAdFuture? future, string prefix, string slotName) =>
        Usable<RewardedAdFuture, IRewardedAd>(future, prefix, slotName);

    // ---------------------------------------------------------------- banners

    /// <summary>The banners queued so far, oldest first (tests read it).</summary>
    public IReadOnlyCollection<BannerAdFuture> BannerAdFutures => _bannerAdFutures;

    public void EnsureBannerAdPrefetched()
    {
        Log.Info("[Prefetcher.EnsureBannerAdPrefetched] _bannerAdFutures.Count: " + _bannerAdFutures.Count);
        // Runs before the count is tested, so failed banners at the front do not take up places.
        // With one failed and one loading, the failed one goes and a single new load follows.
        DropUnusableBanners("[Prefetcher.EnsureBannerAdPrefetched]");
        while (_bannerAdFutures.Count < MaxBannerCount) _bannerAdFutures.Enqueue(LoadBannerAd(nameof(EnsureBannerAdPrefetched)));
    }

    public BannerAdFuture GetPrefetchedBannerAdOrLoad()
    {
        Log.Info("[Prefetcher.GetPrefetchedBannerAdOrLoad] _bannerAdFutures.Count: " + _bannerAdFutures.Count);
        DropUnusableBanners("[Prefetcher.GetPrefetchedBannerAdOrLoad]");
        // Peeks rather than dequeues: the banner stays at the front, and later calls return the
        // same one until it is disposed or fails.
        if (_bannerAdFutures.TryPeek(out var head)) return head;
        var loaded = LoadBannerAd(nameof(GetPrefetchedBannerAdOrLoad));
        _bannerAdFutures.Enqueue(loaded);
        return loaded;
    }

    private void DropUnusableBanners(string prefix)
    {
        // Stops at the first entry that is neither disposed nor failed. Entries behind it are not
        // examined until they reach the front.
        while (_bannerAdFutures.TryPeek(out var head))
        {
            Log.Info(prefix + head.Describe());
            if (!head.IsDisposed && !head.IsFaulted) return;
            _bannerAdFutures.TryDequeue(out _);
        }
    }

    private BannerAdFuture LoadBannerAd(string callerName)
    {
        Log.Info($"[Prefetcher.LoadBannerAd] callerName: {callerName}, unitId: {_bannerUnitId}");
        var network = AdNetworkFacade.Instance.Network;
        _bannerSize ??= BannerSize(network);
        return BannerAdFuture.LoadBannerAd(_bannerUnitId, network.BuildDefaultRequest(), _bannerSize.Value, BannerPosition);
    }

    // The safe area's width (else the screen's) in density-independent units.
    private static AdSize BannerSize(IAdNetwork network)
    {
        float width = Screen.SafeArea.Width > 0 ? Screen.SafeArea.Width : Screen.Width;
        // A scale of zero or less becomes 1, which keeps the division below valid. The cast then
        // drops the fraction: 1080 pixels at scale 2.75 give 392.
        float scale = network.DeviceScale > 0f ? network.DeviceScale : 1f;
        return network.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth((int)(width / scale));
    }
}
