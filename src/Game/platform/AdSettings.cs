namespace Infrastructure.Ads;

/// <summary>Which store build the ad network is told it serves; the desktop plays the Android build.</summary>
public enum AdTarget
{
    Other = 0,
    Android = 1,
    iOS = 2,
}

/// <summary>
/// Every setting of advertising in one place: the ad unit of each format per store build, and how the
/// desktop's own network behaves (how long a load takes, how often it has an ad, how often it lets an
/// interstitial fill, how long its cards keep the player). Kept per run so tests can set their own.
/// </summary>
public static class AdSettings
{
    private sealed class Values
    {
        public AdTarget target = AdTarget.Android;
        public string androidBanner = "holdfire-android-banner-0417";
        public string androidInterstitial = "holdfire-android-interstitial-0418";
        public string androidRewardedVideo = "holdfire-android-rewarded-0419";
        public string iosBanner = "holdfire-ios-banner-0517";
        public string iosInterstitial = "holdfire-ios-interstitial-0518";
        public string iosRewardedVideo = "holdfire-ios-rewarded-0519";
        // Short and generous, so that a player sees the rewarded buttons work on the desktop.
        public float loadDelaySeconds = 1.5f;
        public int fillPercent = 90;
        public float interstitialCloseDelaySeconds = 3f;
        public float rewardedVideoSeconds = 5f;
        // The network's own frequency cap, as real networks cap a placement: the game asks at every
        // moment it may, and the network fills only so often.
        public float interstitialCapSeconds = 180f;
        public int interstitialCapLevels = 2;
        public bool editorSimulation;
    }

    private static Values V => RunLocal<Values>.State;

    public static AdTarget Target { get => V.target; set => V.target = value; }

    public static string AndroidBanner { get => V.androidBanner; set => V.androidBanner = value ?? ""; }
    public static string AndroidInterstitial { get => V.androidInterstitial; set => V.androidInterstitial = value ?? ""; }
    public static string AndroidRewardedVideo { get => V.androidRewardedVideo; set => V.androidRewardedVideo = value ?? ""; }
    public static string IosBanner { get => V.iosBanner; set => V.iosBanner = value ?? ""; }
    public static string IosInterstitial { get => V.iosInterstitial; set => V.iosInterstitial = value ?? ""; }
    public static string IosRewardedVideo { get => V.iosRewardedVideo; set => V.iosRewardedVideo = value ?? ""; }

    /// <summary>Real seconds the desktop network takes to answer a load (it goes on while the game is paused).</summary>
    public static float LoadDelaySeconds { get => V.loadDelaySeconds; set => V.loadDelaySeconds = value; }

    /// <summary>Percent of the desktop network's loads that bring an ad (0 to 100); the rest fail with "no fill".</summary>
    public static int FillPercent { get => V.fillPercent; set => V.fillPercent = value; }

    /// <summary>Real seconds before an interstitial card can be closed.</summary>
    public static float InterstitialCloseDelaySeconds { get => V.interstitialCloseDelaySeconds; set => V.interstitialCloseDelaySeconds = value; }

    /// <summary>Real seconds a rewarded card runs before it pays.</summary>
    public static float RewardedVideoSeconds { get => V.rewardedVideoSeconds; set => V.rewardedVideoSeconds = value; }

    /// <summary>
    /// Real seconds (the world's unscaled clock, so pauses and cards count) that must pass after an
    /// interstitial was shown before the desktop network fills another; until then an interstitial
    /// load fails with "no fill" and the reason. 0 lifts this part of the cap. Rewarded videos are never capped.
    /// </summary>
    public static float InterstitialCapSeconds { get => V.interstitialCapSeconds; set => V.interstitialCapSeconds = value; }

    /// <summary>
    /// Levels that must begin (see <see cref="Harrowen.Ads.PlaySession"/>) after an interstitial was
    /// shown before the desktop network fills another. 0 lifts this part of the cap.
    /// </summary>
    public static int InterstitialCapLevels { get => V.interstitialCapLevels; set => V.interstitialCapLevels = value; }

    /// <summary>
    /// The stand-in paths for a network that cannot show ads inside the editor: loads and shows are
    /// answered by timers instead of the network. Off: the desktop network shows its own cards, and a
    /// timer that paid the reward beside a running card would pay for a video nobody watched.
    /// </summary>
    public static bool EditorSimulation { get => V.editorSimulation; set => V.editorSimulation = value; }
}
