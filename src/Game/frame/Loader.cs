using System.Collections;
using Engine;
using Harrowen.Ads;
using Harrowen.Analytics;
using Harrowen.Storing;
using Infrastructure.Ads;
using Infrastructure.Analytics;
using Infrastructure.Storage;

/// <summary>
/// The start-up scene's sequence: quality settings, the encrypted storage, the managers and services,
/// then the main menu. Runs once per application start. <see cref="IsDone"/> turns true when the main
/// menu has replaced the start-up scene (this object's destruction) and stays true.
/// </summary>
public sealed class Loader : Component
{
    public const string MainMenuScene = "MainMenuScene";
    public const float MainMenuDelaySeconds = 2f;

    private sealed class Progress { public bool Done; }

    private readonly List<string> _steps = new();

    public static bool IsDone => RunLocal<Progress>.State.Done;

    /// <summary>The steps run so far, by name, in order; the start-up test reads it.</summary>
    public IReadOnlyList<string> Steps => _steps;

    protected override void Start() => StartRoutine(RunStartUp());

    protected override void OnDestroy() => RunLocal<Progress>.State.Done = true;

    private IEnumerator RunStartUp()
    {
        // Release builds keep information and warnings out of the log; errors are always written.
        Log.Enabled = GlobalGameController.IsEditor;
        Done("LogOutput");

        yield return null;
        Done("WaitFrame");

        AnalyticsController.InitializeFB();
        Done("SocialNetwork");

        QualitySettings.VSyncCount = 0;
        QualitySettings.TargetFrameRate = 60;
        Done("FrameRate");

        QualitySettings.Shadows = Device.isWeakDevice ? ShadowQuality.Disable : ShadowQuality.All;
        Done("Shadows");

        // Nothing may touch Storage before this: earlier reads answer defaults, earlier writes are lost.
        var masterKey = StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback(out bool fromInstallTime);
        EncryptedPrefs.TrySetShared(masterKey);
        // With the fallback key the marker's fault is logged already; with the real one, a save that key
        // cannot open at all came from another installation.
        if (fromInstallTime) SealedSave.ReportWhenSealedElsewhere(Prefs.Current, masterKey);
        Done("EncryptedPrefs");

        if (ConfigsSystem.instance is { } configs) configs.Initialize();
        else Log.Error("Loader: the start-up scene has no ConfigsSystem; balance tables stay unread. Add it to the start-up scene.");
        Done("ConfigsSystem");

        EquipmentManager.Initialize();
        ItemsManager.Initialize();
        WorldMapManager.Initialize();
        Done("Managers");

        // The language stays as the localization read it.
        StartAnalytics();
        Done("Analytics");

        Prefetcher.TrySetShared(UnitIds.Interstitial, UnitIds.RewardedVideo, UnitIds.Banner);
        AdNetworkFacade.EnsureInitialized();
        Done("Ads");

        if (GlobalGameController.IsDevelopmentBuild) AdsManager.simulationAwatingTime = 0f;
        Done("AdsSimulationTime");

        Settings.Init();
        Done("Settings");

        Done("LoadMainMenu");
        if (ScenesManager.instance is { } scenes)
        {
            scenes.LoadScene(MainMenuScene, MainMenuDelaySeconds);
        }
        else
        {
            Log.Error("Loader: the start-up scene has no ScenesManager; opening the main menu without the fade. Add it to the start-up scene.");
            SceneManager.LoadScene(MainMenuScene);
        }
    }

    private static void StartAnalytics()
    {
        var adapters = AnalyticsMediator.Adapters;
        if (GlobalGameController.IsDevelopmentBuild) adapters.Add(DebugAdapter.Default);

        new FlurryAdapter.Builder
        {
            CrashReporting = true,
            IsLogEnabled = GlobalGameController.IsDevelopmentBuild,
            LogLevel = 5,
        }.SetShared(AnalyticsMediator.FlurryApiKey);
        adapters.Add(FlurryAdapter.Shared);

        new AppsFlyerAdapter.Builder().SetShared(AnalyticsMediator.AppsFlyerKey, AnalyticsMediator.AppId);
        adapters.Add(AppsFlyerAdapter.Shared);

        if (GlobalGameController.DevAnalytics) return;
        AnalyticsServices.Current.Events.Start(new EventServiceConfig(
            SendStartEvent: false,
            DevKey: AnalyticsSettings.EventServiceDevKey,
            LiveKey: AnalyticsSettings.EventServiceLiveKey,
            Environment: AnalyticsSettings.EventServiceEnvironment,
            CollectUrl: AnalyticsSettings.EventCollectUrl,
            EngageUrl: AnalyticsSettings.EventEngageUrl,
            ReportAppVersion: true,
            AppVersion: GlobalGameController.bundleVersion));
    }

    private void Done(string step) => _steps.Add(step);
}
