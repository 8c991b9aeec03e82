using Engine;

/// <summary>The moments a player can watch a rewarded video for.</summary>
public enum RewardedVideoPlacement
{
    Revive = 0,
    LocationCompletion = 1,
    LevelUpgrade = 2,
    LocationUnlock = 3,
}

/// <summary>
/// What the game asks of an ad network for rewarded videos: whether one can be shown now, and to show
/// it, calling <c>onRewarded</c> only when the player earned the reward.
/// </summary>
public interface IRewardedAds
{
    bool IsRewardAvailable(RewardedVideoPlacement placement);
    void ShowRewarded(RewardedVideoPlacement placement, Action onRewarded, string caller);
}

/// <summary>
/// The rewarded-video facade of the run. The desktop has no ad network yet, so its stand-in never has a
/// reward and the reward buttons stay hidden; tests put in their own.
/// </summary>
public static class RewardedAds
{
    private sealed class Slot { public IRewardedAds Ads = new DesktopRewardedAds(); }

    public static IRewardedAds Current
    {
        get => RunLocal<Slot>.State.Ads;
        set => RunLocal<Slot>.State.Ads = value ?? new DesktopRewardedAds();
    }

    public static bool IsAvailable(RewardedVideoPlacement placement) => Current.IsRewardAvailable(placement);

    /// <summary>Shows a rewarded video when one is available; <paramref name="onRewarded"/> runs only when it is earned.</summary>
    public static void TryShow(RewardedVideoPlacement placement, Action onRewarded, string caller)
    {
        var ads = Current;
        if (!ads.IsRewardAvailable(placement)) return;
        ads.ShowRewarded(placement, onRewarded, caller);
    }
}

/// <summary>No ad network on the desktop: no reward is ever available. Says so once per run.</summary>
public sealed class DesktopRewardedAds : IRewardedAds
{
    private bool _told;

    /// <summary>True once the missing network was logged (once per run).</summary>
    public bool Told => _told;

    public bool IsRewardAvailable(RewardedVideoPlacement placement)
    {
        if (!_told)
        {
            _told = true;
            Log.Info("Rewarded ads: there is no ad network on the desktop; the reward buttons stay hidden.");
        }
        return false;
    }

    public void ShowRewarded(RewardedVideoPlacement placement, Action onRewarded, string caller) =>
        Log.Warning($"Rewarded ads: '{caller}' asked for a video ({placement}), but none is available on the desktop.");
}
