namespace Infrastructure.Ads;

/// <summary>
/// The ad unit of each format for the build's store target (<see cref="AdSettings.Target"/>); any other
/// target has none (the empty text). The values themselves are settings (<see cref="AdSettings"/>).
/// </summary>
public static class UnitIds
{
    public static string AndroidBanner => AdSettings.AndroidBanner;
    public static string AndroidInterstitial => AdSettings.AndroidInterstitial;
    public static string AndroidRewardedVideo => AdSettings.AndroidRewardedVideo;
    public static string IosBanner => AdSettings.IosBanner;
    public static string IosInterstitial => AdSettings.IosInterstitial;
    public static string IosRewardedVideo => AdSettings.IosRewardedVideo;

    public static string Banner => ForTarget(AndroidBanner, IosBanner);
    public static string Interstitial => ForTarget(AndroidInterstitial, IosInterstitial);
    public static string RewardedVideo => ForTarget(AndroidRewardedVideo, IosRewardedVideo);

    private static string ForTarget(string android, string ios) => AdSettings.Target switch
    {
        AdTarget.Android => android,
        AdTarget.iOS => ios,
        _ => "",
    };
}

/// <summary>The ad network's published test units, for trying a build against the real network; the game never uses them.</summary>
public static class TestUnitIds
{
    public const string AndroidInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string AndroidRewardedVideo = "ca-app-pub-3940256099942544/5224354917";
    public const string IosInterstitial = "ca-app-pub-3940256099942544/4411468910";
    public const string IosRewardedVideo = "ca-app-pub-3940256099942544/1712485313";

    public static string Interstitial => AdSettings.Target == AdTarget.iOS ? IosInterstitial : AndroidInterstitial;
    public static string RewardedVideo => AdSettings.Target == AdTarget.iOS ? IosRewardedVideo : AndroidRewardedVideo;
}
