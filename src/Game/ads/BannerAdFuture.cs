using System.Globalization;
using Engine;

namespace Harrowen.Ads;

/// <summary>A banner being loaded: its state, its message, and the view, handed over once it has loaded.</summary>
public sealed class BannerAdFuture
{
    private readonly IBannerView _ad;
    private volatile int _status = (int)TaskStatus.WaitingForActivation;
    private volatile bool _isDisposed;
    private volatile string? _errorMessage;

    private BannerAdFuture(IBannerView ad) => _ad = ad ?? throw new ArgumentNullException("ad");

    public CultureInfo F => CultureInfo.InvariantCulture;
    public TaskStatus Status => (TaskStatus)_status;
    public bool IsFaulted => Status == TaskStatus.Faulted;
    public bool IsDisposed => _isDisposed;
    public string? ErrorMessageOrDefault => _errorMessage;

    public static BannerAdFuture LoadBannerAd(string unitId, AdRequest request, AdSize size, AdPosition position)
    {
        if (request == null) throw new ArgumentNullException(nameof(request));
        var future = new BannerAdFuture(AdNetworkFacade.Instance.CreateBannerAd(unitId, size, position));
        future._ad.OnAdLoaded += future.OnAdLoaded;
        future._ad.OnAdFailedToLoad += future.OnAdFailedToLoad;
        future._ad.LoadAd(request);
        return future;
    }

    private void Unsubscribe()
    {
        _ad.OnAdLoaded -= OnAdLoaded;
        _ad.OnAdFailedToLoad -= OnAdFailedToLoad;
    }

    private void OnAdLoaded()
    {
        Log.Info("[BannerAdFuture.OnAdLoaded]");
        Unsubscribe();
        _status = (int)TaskStatus.RanToCompletion;
    }

    private void OnAdFailedToLoad(string? message)
    {
        Log.Warning("[BannerAdFuture.OnAdFailedToLoad]");
        Unsubscribe();
        _status = (int)TaskStatus.Faulted;
        _errorMessage = message;
        Log.Warning("[BannerAdFuture.OnAdFailedToLoad] ErrorMessage: " + message);
    }

    /// <summary>Hands the view over once it has loaded (a banner is not asked whether it is still loaded).</summary>
    public bool TryReleaseLoadedAd(out IBannerView? view)
    {
        view = null;
        Log.Info($"[BannerAdFuture.TryReleaseLoadedAd] Status: {Status}, IsDisposed: {_isDisposed}{InterstitialAdFuture.ErrorSuffix(_errorMessage)}");
        if (_isDisposed || Status != TaskStatus.RanToCompletion) return false;
        _isDisposed = true;
        view = _ad;
        return true;
    }

    /// <summary>" Status: …, IsDisposed: …" and, when faulted, the error: how the prefetcher writes a banner.</summary>
    internal string Describe() =>
        $" Status: {Status}, IsDisposed: {_isDisposed}" + (IsFaulted ? ", Error: " + _errorMessage : "");
}
