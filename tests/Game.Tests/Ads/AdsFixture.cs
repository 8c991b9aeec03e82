using Content.Levels;
using Content.Menu;
using Engine;
using Game.Tests.Analytics;
using Game.Tests.Progression;
using Harrowen.Ads;
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>A clock the test sets by hand.</summary>
internal sealed class ManualClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = utc;
    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
    public void Advance(TimeSpan by) => Utc += by;
}

/// <summary>
/// The advertising of one run without a level: the shipped documents and managers, the scenes manager,
/// the ads-unavailable window, a scripted ad network behind an installed prefetcher, a clock set by
/// hand and recorded analytics.
/// </summary>
public abstract class AdsFixture : ProgressionFixture
{
    public const string InterstitialUnit = "unit-interstitial";
    public const string RewardedUnit = "unit-rewarded";
    public const string BannerUnit = "unit-banner";

    internal readonly ScriptedAdNetwork Network;
    internal readonly ManualClock Clock = new(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    internal readonly RecordingAnalytics Analytics;
    protected readonly AdsUnavailabilityWindow Window;

    protected AdsFixture()
    {
        UseShippedContent();
        Start();
        Host.World.Spawn(ScenesManagerContent.Build());
        Window = AdsContent.BuildUnavailableWindow(Host.World);
        Network = ScriptedAdNetwork.Install();
        Analytics = RecordingAnalytics.Install();
        Assert.True(Prefetcher.TrySetShared(InterstitialUnit, RewardedUnit, BannerUnit));
        Checker.Clock = Clock;
        Host.Step();
    }

    protected static ConditionChecker Checker => ConditionChecker.Instance;
    protected static AdsManager Ads => AdsManager.Shared;
    protected static Prefetcher Prefetch => Prefetcher.Shared;

    /// <summary>Makes the shipped location with this number current, at the given level of it.</summary>
    protected void AtLocation(int globalNum, int levelIdx = 0)
    {
        Map.currentLocation = Map.chunks.SelectMany(c => c.locations).Single(l => l.globalNum == globalNum);
        ScenesManager.instance!.currentLvlIdx = levelIdx;
    }

    /// <summary>Has a rewarded video loaded and waiting in the prefetcher.</summary>
    internal ScriptedAd LoadedRewarded()
    {
        Prefetch.EnsureRewardedAdPrefetched();
        var ad = Network.LastOf("rewarded");
        if (!ad.Loaded) ad.Load();
        return ad;
    }

    internal ScriptedAd LoadedInterstitial()
    {
        Prefetch.EnsureInterstitialAdPrefetched();
        var ad = Network.LastOf("interstitial");
        if (!ad.Loaded) ad.Load();
        return ad;
    }

    /// <summary>The information and warning lines written since <paramref name="from"/>, in order.</summary>
    protected List<string> LinesSince(int from) => LogLines.Skip(from).Select(l => l.Text).ToList();

    protected int Mark => LogLines.Count;
}
