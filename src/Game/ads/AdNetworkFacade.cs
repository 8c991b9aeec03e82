using Engine;

namespace Harrowen.Ads;

/// <summary>
/// Starts the ad network once per run and makes its ads. <see cref="InitializationStatus"/> completes
/// with what the network reported at its start, or fails when it reported nothing.
/// </summary>
public sealed class AdNetworkFacade
{
    private sealed class Slot { public AdNetworkFacade? Instance; }

    private readonly IAdNetwork _network;
    private readonly TaskCompletionSource<InitializationStatus> _initializationStatus = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AdNetworkFacade(IAdNetwork network) => _network = network;

    /// <summary>The run's facade, made (and the network started) on first use.</summary>
    public static AdNetworkFacade Instance
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            return slot.Instance ??= Create();
        }
    }

    public static void EnsureInitialized() => _ = Instance;

    public Task<InitializationStatus> InitializationStatus => _initializationStatus.Task;

    internal IAdNetwork Network => _network;

    private static AdNetworkFacade Create()
    {
        Log.Info("[AdNetworkFacade.Create]");
        var facade = new AdNetworkFacade(AdNetwork.Current);
        // Started before it is kept: a network that answers at once still finds the facade's result.
        facade._network.Initialize(facade.HandleInitComplete);
        return facade;
    }

    private void HandleInitComplete(InitializationStatus? initStatus)
    {
        if (initStatus == null)
        {
            Log.Warning("[AdNetworkFacade.HandleInitComplete] initStatus: null");
            _initializationStatus.TrySetException(new InvalidOperationException("InitializationStatus is null."));
            // Nobody may ever wait on it: the failure is known and logged already.
            _ = _initializationStatus.Task.Exception;
            return;
        }
        _initializationStatus.TrySetResult(initStatus);
        var map = initStatus.getAdapterStatusMap();
        if (map == null)
        {
            Log.Warning("[AdNetworkFacade.HandleInitComplete] map: null");
            return;
        }
        Log.Info("[AdNetworkFacade.HandleInitComplete] Count: " + map.Count);
        var ready = new List<string>();
        foreach (var (className, status) in map)
        {
            if (status == null)
            {
                Log.Warning($"[AdNetworkFacade.HandleInitComplete] className: {className}, status: null");
                continue;
            }
            bool isReady = status.InitializationState == AdapterState.Ready;
            if (isReady && string.IsNullOrWhiteSpace(status.Description))
            {
                ready.Add(className);
                continue;
            }
            string line = $"[AdNetworkFacade.HandleInitComplete] className: {className}, state: {status.InitializationState}, Latency: {status.Latency}, Description: {status.Description}";
            if (isReady) Log.Info(line);
            else Log.Warning(line);
        }
        Log.Info("[AdNetworkFacade.HandleInitComplete] readyAdapters: [" + string.Join(", ", ready) + "]");
    }

    public IInterstitialAd CreateInterstitialAd(string unitId) => _network.CreateInterstitialAd(unitId);
    public IRewardedAd CreateRewardedAd(string unitId) => _network.CreateRewardedAd(unitId);
    public IBannerView CreateBannerAd(string unitId, AdSize size, AdPosition position) => _network.CreateBannerView(unitId, size, position);
}

/// <summary>
/// Finds a live component on a root object of the running scene, so that code outside components
/// can run timed routines on it. Only the editor's load stand-in uses it.
/// </summary>
public static class RootHelpers
{
    [ThreadStatic] private static Component? s_cachedRootComponent;
    [ThreadStatic] private static List<Component>? s_cachedList;

    public static bool TryGetRootComponent(out Component? component)
    {
        if (s_cachedRootComponent is { } cached && !cached.IsDestroyed && cached.IsActiveAndEnabled && cached.SceneObject.World == World.Current)
        {
            component = cached;
            return true;
        }
        component = null;
        s_cachedRootComponent = null;
        if (World.Current is not { } world) return false;
        var list = s_cachedList ??= new List<Component>();
        foreach (var root in world.Roots)
        {
            if (!root.ActiveInHierarchy || root.IsDestroyed) continue;
            list.Clear();
            root.GetComponents(list);
            foreach (var c in list)
            {
                if (!c.IsActiveAndEnabled) continue;
                s_cachedRootComponent = component = c;
                list.Clear();
                return true;
            }
        }
        list.Clear();
        return false;
    }
}
