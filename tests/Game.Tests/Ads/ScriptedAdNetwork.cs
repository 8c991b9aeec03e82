/*
 * Records what the code under test asks of the ad network and lets a test play the network's part.
 * The create methods add a ScriptedAd to one list, LoadAd and Show only count, and a test picks an
 * ad by kind and calls Load, FailToLoad, Close and the like to raise its event. Start-up alone is
 * answered without being told.
 */
using Harrowen.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// An ad network that does only what the test tells it: loads stay pending until answered, shows are
/// recorded, and each event is raised by hand. Keeps every ad it made, in order.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public readonly List<ScriptedAd> Ads = new();
    /// <summary>
    /// Asked anew on each Initialize; by default a status with an empty map. Set it before
    /// start-up.
    /// </summary>
    public Func<InitializationStatus?> InitAnswer = () => new InitializationStatus(new Dictionary<string, AdapterStatus?>());

    public static ScriptedAdNetwork Install()
    {
        var network = new ScriptedAdNetwork();
        AdNetwork.Current = network;
        return network;
    }

    public IEnumerable<ScriptedAd> Of(string kind) => Ads.Where(a => a.Kind == kind);
    /// <summary>
    /// Throws when no ad of that kind has been made yet.
    /// </summary>
    public ScriptedAd LastOf(string kind) => Of(kind).Last();
    /// <summary>
    /// Counts ads that were asked to load, not calls: two LoadAd calls on one ad count as 1.
    /// </summary>
    public int Loads(string kind) => Of(kind).Count(a => a.LoadCalls > 0);

    /// <summary>
    /// The callback runs before Initialize returns.
    /// </summary>
    public void Initialize(Action<InitializationStatus?> onComplete) => onComplete(InitAnswer());
    public IInterstitialAd CreateInterstitialAd(string unitId) => Add(new ScriptedAd("interstitial", unitId));
    public IRewardedAd CreateRewardedAd(string unitId) => Add(new ScriptedAd("rewarded", unitId));
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => Add(new ScriptedAd("banner", unitId) { Size = size });
    public AdRequest BuildDefaultRequest() => AdRequest.Default;
    public AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 50);
    public float DeviceScale => 1f;

    private ScriptedAd Add(ScriptedAd ad)
    {
        Ads.Add(ad);
        return ad;
    }
}

internal sealed class ScriptedAd(string kind, string unitId) : IInterstitialAd, IRewardedAd, IBannerView
{
    public string Kind { get; } = kind;
    public string UnitId { get; } = unitId;
    public AdSize Size { get; init; }
    public int LoadCalls;
    public int ShowCalls;
    /// <summary>
    /// A plain field, so a test can make a loaded ad vanish without any event.
    /// </summary>
    public bool Loaded;

    public event Action? OnAdLoaded;
    public event Action<string?>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public event Action? OnUserEarnedReward;
    public event Action<string?>? OnAdFailedToShow;

    public void LoadAd(AdRequest request) => LoadCalls++;
    public bool IsLoaded() => Loaded;
    public void Show() => ShowCalls++;
    public void Hide() { }
    public void Destroy() { }

    public void Load()
    {
        // Set before the event, so a handler that asks IsLoaded gets true.
        Loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void FailToLoad(string? message) => OnAdFailedToLoad?.Invoke(message);
    public void Close() => OnAdClosed?.Invoke();
    public void Earn() => OnUserEarnedReward?.Invoke();
    public void FailToShow(string message) => OnAdFailedToShow?.Invoke(message);

}
