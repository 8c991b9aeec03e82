using Infrastructure.Analytics;

/// <summary>
/// The short named events: each goes to the social network's app events (unless in the development
/// analytics mode) and to every adapter. The social network's name for the level-up differs.
/// </summary>
public static class AnalyticsController
{
    public static void LogSession_startEvent() => Log("Session_start", "Session_start");
    public static void LogFirstOpen() => Log("First_open", "First_open");
    public static void LogLocationComplete() => Log("New_location_complete", "New_location_complete");
    public static void LogCharacterLevelUp() => Log("Character_level-up", "Character_level_up");
    public static void LogInterstitialAdView() => Log("Interstitial_ad_view", "Interstitial_ad_view");
    public static void LogRewardedAdView() => Log("Rewarded_ad_view", "Rewarded_ad_view");

    /// <summary>Starts the social network's SDK, or reports the app's activation when it already runs.</summary>
    public static void InitializeFB()
    {
        if (GlobalGameController.DevAnalytics) return;
        var social = AnalyticsServices.Current.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() => AnalyticsServices.Current.Social.ActivateApp());
    }

    private static void Log(string socialName, string adapterName)
    {
        if (!GlobalGameController.DevAnalytics) AnalyticsServices.Current.Social.LogAppEvent(socialName);
        AnalyticsMediator.Adapters.LogEvent(adapterName);
    }
}
