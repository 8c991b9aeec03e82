using System.Collections;
using Engine;
using Infrastructure.Ads;

namespace Harrowen.Ads;

/// <summary>
/// The desktop's own ad network. A load answers after <see cref="AdSettings.LoadDelaySeconds"/> of
/// real time and brings an ad <see cref="AdSettings.FillPercent"/> times in a hundred; an ad shows
/// once, as a full-screen card drawn by the game (<see cref="DesktopAdCard"/>); a banner is a strip
/// at the bottom edge drawn beneath every other widget. Its fills come from a source of its own,
/// seeded from the world's seed, so asking for an ad never shifts the game's draws and a run with the
/// same seed gets the same fills.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string AdapterClassName = "Holdfire.DesktopAdapter";

    private readonly RandomSource _random;

    /// <param name="seed">The fills' seed; without one, derived from the current world's seed.</param>
    public DesktopAdNetwork(ulong? seed = null) =>
        _random = new RandomSource(seed ?? RandomSource.Derive(World.Current?.Random.Seed ?? RandomSource.FreshSeed(), "ads"));

    public void Initialize(Action<InitializationStatus?> onComplete) =>
        onComplete(new InitializationStatus(new Dictionary<string, AdapterStatus?>
        {
            [AdapterClassName] = new AdapterStatus(AdapterState.Ready, 0, ""),
        }));

    public IInterstitialAd CreateInterstitialAd(string unitId) => new Interstitial(this, unitId);
    public IRewardedAd CreateRewardedAd(string unitId) => new Rewarded(this, unitId);
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => new Banner(this, unitId, size, position);
    public AdRequest BuildDefaultRequest() => AdRequest.Default;

    // About the shape the phone networks give: 15 % of the width, from 50 to 90 units tall.
    public AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        new(width, Math.Clamp((int)MathF.Round(width * 0.15f), 50, 90));

    public float DeviceScale => Screen.Dpi > 0f ? Screen.Dpi / 96f : 1f;

    /// <summary>The answer of one load: an ad, or the reason why none came.</summary>
    private string? Roll(string unitId)
    {
        if (string.IsNullOrEmpty(unitId))
        {
            Log.Error("Desktop ad network: an ad was asked for without a unit id; set the unit ids for the build's target in AdSettings.");
            return "No ad unit id.";
        }
        int fill = FillPercent();
        return _random.Range(0, 100) < fill ? null : $"No fill: the desktop network had no ad this time (fill rate {fill} %).";
    }

    private static int FillPercent()
    {
        int percent = AdSettings.FillPercent;
        if (percent is >= 0 and <= 100) return percent;
        Log.Error($"Desktop ad network: the fill rate {percent} % is outside 0 to 100; using {Math.Clamp(percent, 0, 100)} %. Fix AdSettings.FillPercent.");
        return Math.Clamp(percent, 0, 100);
    }

    private static float LoadDelay()
    {
        float seconds = AdSettings.LoadDelaySeconds;
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Error($"Desktop ad network: the load delay {seconds} s is not a time of 0 or more; using 1.5 s. Fix AdSettings.LoadDelaySeconds.");
        return 1.5f;
    }

    /// <summary>One ad of the network: loads once, and is spent by its show.</summary>
    private abstract class Ad(DesktopAdNetwork network, string unitId) : ILoadableAd
    {
        private bool _loading;
        private bool _loaded;

        public event Action? OnAdLoaded;
        public event Action<string?>? OnAdFailedToLoad;

        public void LoadAd(AdRequest request)
        {
            if (_loading || _loaded) return;
            if (World.Current == null)
            {
                OnAdFailedToLoad?.Invoke("The desktop network runs only while the game runs.");
                return;
            }
            _loading = true;
            Routines.Run(Answer());
        }

        // Real time: a load goes on while the game is paused, as a phone's network does.
        private IEnumerator Answer()
        {
            yield return Wait.RealSeconds(LoadDelay());
            _loading = false;
            var failure = network.Roll(unitId);
            if (failure != null)
            {
                OnAdFailedToLoad?.Invoke(failure);
                yield break;
            }
            _loaded = true;
            OnAdLoaded?.Invoke();
        }

        public bool IsLoaded() => _loaded;

        /// <summary>True once: an ad is shown at most one time.</summary>
        protected bool TakeForShow()
        {
            if (!_loaded) return false;
            _loaded = false;
            return true;
        }
    }

    private sealed class Interstitial(DesktopAdNetwork network, string unitId) : Ad(network, unitId), IInterstitialAd
    {
        public event Action? OnAdClosed;

        public void Show()
        {
            if (!TakeForShow())
            {
                Log.Warning("Desktop ad network: an interstitial was shown before it loaded; nothing to show.");
                return;
            }
            DesktopAdCard.Open(rewarded: false, AdSettings.InterstitialCloseDelaySeconds, null, () => OnAdClosed?.Invoke());
        }
    }

    private sealed class Rewarded(DesktopAdNetwork network, string unitId) : Ad(network, unitId), IRewardedAd
    {
        public event Action? OnAdClosed;
        public event Action? OnUserEarnedReward;
        public event Action<string?>? OnAdFailedToShow;

        public void Show()
        {
            if (!TakeForShow())
            {
                OnAdFailedToShow?.Invoke("The video is not loaded.");
                return;
            }
            DesktopAdCard.Open(rewarded: true, AdSettings.RewardedVideoSeconds, () => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());
        }
    }

    private sealed class Banner(DesktopAdNetwork network, string unitId, AdSize size, AdPosition position) : Ad(network, unitId), IBannerView
    {
        private SceneObject? _strip;

        public void Show()
        {
            if (_strip is { IsDestroyed: false }) { _strip.SetActive(true); return; }
            if (!IsLoaded()) return;
            _strip = DesktopAdCard.BuildBanner(size, position);
        }

        public void Hide() => _strip?.SetActive(false);

        public void Destroy()
        {
            SceneObject.Destroy(_strip);
            _strip = null;
        }
    }
}
