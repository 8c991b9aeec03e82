using System.Collections;
using Engine;
using Infrastructure.Ads;

namespace Harrowen.Ads;

/// <summary>
/// The desktop's own ad network. A load answers after <see cref="AdSettings.LoadDelaySeconds"/> of
/// real time and brings an ad <see cref="AdSettings.FillPercent"/> times in a hundred; an ad shows
/// once, as a full-screen card drawn by the game (<see cref="DesktopAdCard"/>) in one of its house
/// designs; a banner is a strip at the bottom edge drawn beneath every other widget. Interstitials
/// are frequency-capped as a real network caps a placement: after one was shown, interstitial loads
/// answer "no fill" until <see cref="AdSettings.InterstitialCapSeconds"/> of the world's real time
/// have passed and <see cref="AdSettings.InterstitialCapLevels"/> levels have begun. Its fills and
/// designs come from a source of its own, seeded from the world's seed, so asking for an ad never
/// shifts the game's draws and a run with the same seed gets the same fills.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string AdapterClassName = "Holdfire.DesktopAdapter";

    private readonly RandomSource _random;
    // The last interstitial shown: when (the world's real seconds) and after how many begun levels.
    private double? _lastInterstitialAt;
    private int _levelsAtLastInterstitial;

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
    private string? Roll(string unitId, bool capped)
    {
        if (string.IsNullOrEmpty(unitId))
        {
            Log.Error("Desktop ad network: an ad was asked for without a unit id; set the unit ids for the build's target in AdSettings.");
            return "No ad unit id.";
        }
        if (capped && CapReason() is { } reason) return reason;
        int fill = FillPercent();
        return _random.Range(0, 100) < fill ? null : $"No fill: the desktop network had no ad this time (fill rate {fill} %).";
    }

    private static double Now => World.Current?.Time.RealTimeExact ?? 0.0;

    /// <summary>Why the cap holds an interstitial back now, or null when one may fill.</summary>
    private string? CapReason()
    {
        if (_lastInterstitialAt is not { } shownAt) return null;
        float seconds = CapSeconds();
        double since = Now - shownAt;
        if (since < seconds)
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"No fill: the desktop network fills one interstitial per {seconds:0.#} s of play; the next in {seconds - since:0} s.");
        int levels = CapLevels();
        int begun = PlaySession.LevelsBegun - _levelsAtLastInterstitial;
        if (begun < levels)
            return $"No fill: the desktop network fills one interstitial per {levels} levels; the next after {levels - begun} more.";
        return null;
    }

    private void NoteInterstitialShown()
    {
        _lastInterstitialAt = Now;
        _levelsAtLastInterstitial = PlaySession.LevelsBegun;
    }

    /// <summary>One of the house designs, drawn from the network's own source.</summary>
    private AdCardDesign PickDesign() => (AdCardDesign)_random.Range(0, DesktopAdCard.DesignCount);

    private static float CapSeconds()
    {
        float seconds = AdSettings.InterstitialCapSeconds;
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Error($"Desktop ad network: the interstitial cap of {seconds} s is not a time of 0 or more; using 180 s. Fix AdSettings.InterstitialCapSeconds.");
        return 180f;
    }

    private static int CapLevels()
    {
        int levels = AdSettings.InterstitialCapLevels;
        if (levels >= 0) return levels;
        Log.Error($"Desktop ad network: the interstitial cap of {levels} levels is below 0; using 2. Fix AdSettings.InterstitialCapLevels.");
        return 2;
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
        protected DesktopAdNetwork Network => network;

        /// <summary>Whether the network's frequency cap holds back this kind.</summary>
        protected virtual bool Capped => false;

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
            // The cap is asked when the load answers, as a network decides on a fill when it answers.
            var failure = network.Roll(unitId, Capped);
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
        protected override bool Capped => true;

        public void Show()
        {
            if (!TakeForShow())
            {
                Log.Warning("Desktop ad network: an interstitial was shown before it loaded; nothing to show.");
                return;
            }
            Network.NoteInterstitialShown();
            DesktopAdCard.Open(rewarded: false, Network.PickDesign(), AdSettings.InterstitialCloseDelaySeconds, null, () => OnAdClosed?.Invoke());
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
            DesktopAdCard.Open(rewarded: true, Network.PickDesign(), AdSettings.RewardedVideoSeconds, () => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());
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
