using System.Diagnostics;
using Engine;

namespace Harrowen.Ads;

/// <summary>
/// A full-screen ad being loaded: whether the load still runs, succeeded or failed, and the loaded ad,
/// handed over once. The network's events only set the state, the message and the end time; the game
/// reads them on the main thread. The state names (<see cref="TaskStatus"/>) are written in log lines.
/// </summary>
public abstract class FullScreenAdFuture<TAd> where TAd : class, ILoadableAd
{
    private readonly TAd _ad;
    private readonly string _tag;
    private readonly string _eventTag;
    private volatile int _status = (int)TaskStatus.WaitingForActivation;
    private volatile bool _isDisposed;
    private volatile string? _errorMessage;
    private long _endTicks = -1;
    private Action<FullScreenAdFuture<TAd>>? _continuation;
    private readonly object _gate = new();

    /// <param name="tag">The class name that starts its log lines ("InterstitialAdFuture").</param>
    /// <param name="eventTag">The ad's name in the event handlers' tags ("InterstitialAd").</param>
    protected FullScreenAdFuture(TAd ad, string paramName, string tag, string eventTag)
    {
        _ad = ad ?? throw new ArgumentNullException(paramName);
        _tag = tag;
        _eventTag = eventTag;
        StartTime = Now;
    }

    /// <summary>The millisecond tick counter when the load began.</summary>
    public TimeSpan StartTime { get; }

    public TaskStatus Status => (TaskStatus)_status;
    public bool IsCompleted => Status is TaskStatus.RanToCompletion or TaskStatus.Canceled or TaskStatus.Faulted;
    public bool IsCompletedSuccessfully => Status == TaskStatus.RanToCompletion;
    public bool IsFaulted => Status == TaskStatus.Faulted;
    public bool IsDisposed => _isDisposed;
    public string? ErrorMessageOrDefault => _errorMessage;

    /// <summary>The network's ad; tests and the editor's stand-in reach it here.</summary>
    internal TAd Ad => _ad;

    public TimeSpan? GetEndTimeOrDefault()
    {
        long t = Interlocked.Read(ref _endTicks);
        return t < 0 ? null : TimeSpan.FromMilliseconds(t);
    }

    public bool IsLoaded() => _ad.IsLoaded();

    private static TimeSpan Now => TimeSpan.FromMilliseconds(Environment.TickCount64);

    /// <summary>Logs the load, makes the future and starts it (the request is checked first).</summary>
    protected static TFuture Begin<TFuture>(AdRequest request, string loadMethod, string unitId, Func<TFuture> make)
        where TFuture : FullScreenAdFuture<TAd>
    {
        if (request == null) throw new ArgumentNullException(nameof(request));
        Log.Info($"[{typeof(TFuture).Name}.{loadMethod}] unitId: {unitId}");
        var future = make();
        future.Start(request);
        future.StartEditorLoadSimulation(loadMethod);
        return future;
    }

    private void Start(AdRequest request)
    {
        _ad.OnAdLoaded += HandleLoaded;
        _ad.OnAdFailedToLoad += HandleFailedToLoad;
        _ad.LoadAd(request);
    }

    private void Unsubscribe()
    {
        _ad.OnAdLoaded -= HandleLoaded;
        _ad.OnAdFailedToLoad -= HandleFailedToLoad;
    }

    /// <summary>The loaded event; the editor's stand-in raises it too.</summary>
    internal void HandleLoaded()
    {
        string prefix = $"[{_tag}.{_eventTag}_OnAdLoaded]";
        Log.Info($"{prefix} Elapsed: {Now - StartTime}");
        Unsubscribe();
        Complete(TaskStatus.RanToCompletion, prefix);
    }

    private void HandleFailedToLoad(string? message)
    {
        string prefix = $"[{_tag}.{_eventTag}_OnAdFailedToLoad]";
        Unsubscribe();
        if (message != null) _errorMessage = message;
        Log.Warning($"{prefix} Elapsed: {Now - StartTime}, ErrorMessage: {message}");
        Complete(TaskStatus.Faulted, prefix);
    }

    private void Complete(TaskStatus status, string prefix)
    {
        Action<FullScreenAdFuture<TAd>>? continuation;
        lock (_gate)
        {
            Interlocked.Exchange(ref _endTicks, Environment.TickCount64);
            _status = (int)status;
            continuation = _continuation;
            _continuation = null;
        }
        if (continuation == null) return;
        Log.Info($"{prefix} Running continuation...");
        RunContinuation(continuation);
        Log.Info($"{prefix} Continuation completed");
    }

    private void RunContinuation(Action<FullScreenAdFuture<TAd>> continuation)
    {
        try { continuation(this); }
        catch (Exception e)
        {
            Log.Error($"[{_tag}.TrySetContinuation] The continuation threw: {e.Message}");
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Runs <paramref name="continuation"/> once the load has ended: at once when it already has. False
    /// for none, for a disposed future, or when another continuation already waits.
    /// </summary>
    public bool TrySetContinuation(Action<FullScreenAdFuture<TAd>>? continuation)
    {
        if (continuation == null || _isDisposed) return false;
        lock (_gate)
        {
            if (!IsCompleted)
            {
                if (_continuation != null) return false;
                _continuation = continuation;
                return true;
            }
        }
        RunContinuation(continuation);
        return true;
    }

    /// <summary>Hands the loaded ad over, once: false while loading, after a failure, once handed over, or when the ad is no longer loaded.</summary>
    public bool TryReleaseLoadedAd(out TAd? ad)
    {
        ad = null;
        Log.Info($"[{_tag}.TryReleaseLoadedAd]{Describe()}{ErrorSuffix(_errorMessage)}");
        if (_isDisposed || Status != TaskStatus.RanToCompletion) return false;
        if (!_ad.IsLoaded()) return false;
        _isDisposed = true;
        ad = _ad;
        return true;
    }

    /// <summary>" Status: …, IsDisposed: True" or " Status: …, IsLoaded: …", as the log lines write a future.</summary>
    internal string Describe() =>
        _isDisposed ? $" Status: {Status}, IsDisposed: True" : $" Status: {Status}, IsLoaded: {_ad.IsLoaded()}";

    internal static string ErrorSuffix(string? message) =>
        string.IsNullOrWhiteSpace(message) ? "" : ", ErrorMessage: " + message;

    /// <summary>
    /// The editor's stand-in for a load: two seconds later it raises the loaded event itself when the
    /// network's ad says it is loaded. Only with <see cref="Infrastructure.Ads.AdSettings.EditorSimulation"/>.
    /// </summary>
    protected void StartEditorLoadSimulation(string loadMethod)
    {
        if (!Infrastructure.Ads.AdSettings.EditorSimulation) return;
        if (!RootHelpers.TryGetRootComponent(out var root) || root == null) return;
        root.StartRoutine(WaitThenRaiseOnAdLoaded($"[{_tag}.{loadMethod}+WaitThenRaiseOnAdLoaded]"));
    }

    private System.Collections.IEnumerator WaitThenRaiseOnAdLoaded(string tag)
    {
        yield return Wait.Seconds(2f);
        if (_isDisposed)
        {
            Log.Info(tag + " IsDisposed: True");
            yield break;
        }
        bool loaded = _ad.IsLoaded();
        Log.Info($"{tag} IsLoaded: {loaded}");
        if (loaded) HandleLoaded();
    }
}

public sealed class InterstitialAdFuture : FullScreenAdFuture<IInterstitialAd>
{
    private InterstitialAdFuture(IInterstitialAd ad) : base(ad, "interstitialAd", nameof(InterstitialAdFuture), "InterstitialAd") { }

    /// <summary>A new future for a unit, already loading.</summary>
    public static InterstitialAdFuture LoadInterstitialAd(string unitId, AdRequest request) =>
        Begin(request, nameof(LoadInterstitialAd), unitId, () => new InterstitialAdFuture(AdNetworkFacade.Instance.CreateInterstitialAd(unitId)));
}

public sealed class RewardedAdFuture : FullScreenAdFuture<IRewardedAd>
{
    private RewardedAdFuture(IRewardedAd ad) : base(ad, "rewardedAd", nameof(RewardedAdFuture), "RewardedAd") { }

    /// <summary>A new future for a unit, already loading.</summary>
    public static RewardedAdFuture LoadRewardedAd(string unitId, AdRequest request) =>
        Begin(request, nameof(LoadRewardedAd), unitId, () => new RewardedAdFuture(AdNetworkFacade.Instance.CreateRewardedAd(unitId)));
}
