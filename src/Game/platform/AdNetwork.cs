namespace Harrowen.Ads;

/// <summary>Whether a mediation adapter of the ad network started.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>One mediation adapter's answer to the network's start.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, int Latency, string Description);

/// <summary>What the ad network says when it has started: per adapter class name, its status (or none).</summary>
public sealed class InitializationStatus
{
    private readonly IReadOnlyDictionary<string, AdapterStatus?>? _map;

    public InitializationStatus(IReadOnlyDictionary<string, AdapterStatus?>? map) => _map = map;

    public IReadOnlyDictionary<string, AdapterStatus?>? getAdapterStatusMap() => _map;
}

/// <summary>A request for one ad; the default one asks for nothing special.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>A banner's size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>What every ad of the network does: load once, tell how the load went, say whether it is still loaded.</summary>
public interface ILoadableAd
{
    event Action? OnAdLoaded;
    /// <summary>Carries the network's message, when it gives one.</summary>
    event Action<string?>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    bool IsLoaded();
}

public interface IInterstitialAd : ILoadableAd
{
    event Action? OnAdClosed;
    void Show();
}

public interface IRewardedAd : ILoadableAd
{
    event Action? OnAdClosed;
    event Action? OnUserEarnedReward;
    event Action<string?>? OnAdFailedToShow;
    void Show();
}

public interface IBannerView : ILoadableAd
{
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>
/// The ad network as the game sees it: start with adapter statuses, make ads for unit identifiers,
/// and the banner's measures. Its events arrive on the main thread or any other; the game only sets
/// states from them.
/// </summary>
public interface IAdNetwork
{
    void Initialize(Action<InitializationStatus?> onComplete);
    IInterstitialAd CreateInterstitialAd(string unitId);
    IRewardedAd CreateRewardedAd(string unitId);
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);
    AdRequest BuildDefaultRequest();
    /// <summary>The adaptive banner for the current orientation at a width in density-independent units.</summary>
    AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width);
    /// <summary>Screen pixels per density-independent unit.</summary>
    float DeviceScale { get; }
}

/// <summary>
/// The one place where the game gets its ad network: the desktop's own unless a test puts in another.
/// Kept per run.
/// </summary>
public static class AdNetwork
{
    private sealed class Slot { public IAdNetwork Network = new DesktopAdNetwork(); }

    public static IAdNetwork Current
    {
        get => RunLocal<Slot>.State.Network;
        set => RunLocal<Slot>.State.Network = value ?? new DesktopAdNetwork();
    }
}
