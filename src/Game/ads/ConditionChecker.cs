using System.Globalization;
using Harrowen.Ads;
using Infrastructure.Storage;

namespace Infrastructure.Ads;

/// <summary>
/// Says whether a moment of play must go without its advertisement, and why. Keeps the time of the
/// last earned reward (stored, "index,time") that starts the cooldown of the free level and the early
/// unlock, and the run's death count that spaces out the death interstitial.
/// </summary>
public sealed class ConditionChecker
{
    public const string LastTimeUserEarnedRewardKey = "Ads.LastTimeUserEarnedReward";
    public const string UtcErrorMessage = "DateTime must be of kind Utc.";

    private static readonly TimeSpan[] s_defaultDelays = { TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1) };
    private static readonly char[] s_separators = { ',' };

    private sealed class Slot { public ConditionChecker? Instance; }

    private readonly List<TimeSpan> _delays = new();
    private int _deathCount;
    private (int Index, DateTime Time)? _lastTimeUserEarnedReward;

    /// <summary>The run's checker, made on first use; a new run starts with no deaths counted.</summary>
    public static ConditionChecker Instance
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            return slot.Instance ??= new ConditionChecker();
        }
    }

    public CultureInfo F => CultureInfo.InvariantCulture;
    public int DeathCount => _deathCount;

    /// <summary>The cooldowns in use: the ones set, else three of one minute.</summary>
    public IReadOnlyList<TimeSpan> EffectiveDelays => _delays.Count > 0 ? _delays : s_defaultDelays;

    /// <summary>What tells the time for the cooldowns; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    public void IncrementDeathCount() => _deathCount++;

    // ---------------------------------------------------------------- interstitials

    public bool TryGetReasonToSkipInterstitialForLevelCompletion(out SkipReason reason)
    {
        if (IsAmongFirstLocations(2)) return Skip(SkipReason.FirstLocations, out reason);
        if ((ScenesManager.instance?.CurrentLvlIdx ?? 0) == 0) return Skip(SkipReason.FirstLevel, out reason);
        return Show(out reason);
    }

    public bool TryGetReasonToSkipInterstitialForLocationCompletion(out SkipReason reason) =>
        IsAmongFirstLocations(3) ? Skip(SkipReason.FirstLocations, out reason) : Show(out reason);

    public bool TryGetReasonToSkipInterstitialForDeath(out SkipReason reason)
    {
        if (IsAmongFirstLocations(2)) return Skip(SkipReason.FirstLocations, out reason);
        if (_deathCount % 2 == 0) return Skip(SkipReason.ImproperDeathCount, out reason);
        return Show(out reason);
    }

    public bool TryGetReasonToSkipInterstitialForLeave(out SkipReason reason) =>
        IsAmongFirstLocations(2) ? Skip(SkipReason.FirstLocations, out reason) : Show(out reason);

    // Without a world map there is no location to judge: treat it as one of the first (no interstitial).
    private static bool IsAmongFirstLocations(int upTo)
    {
        var current = WorldMapManager.instance?.currentLocation;
        return current == null || current.globalNum <= upTo;
    }

    // ---------------------------------------------------------------- rewarded videos

    public bool TryGetReasonToSkipRewardedForLocationCompletion(out SkipReason reason) =>
        IsRewardedLoading() ? Skip(SkipReason.LoadingNotCompleted, out reason) : Show(out reason);

    public bool TryGetReasonToSkipRewardedForRevival(out SkipReason reason) =>
        IsRewardedLoading() ? Skip(SkipReason.LoadingNotCompleted, out reason) : Show(out reason);

    public bool TryGetReasonToSkipRewardedForLevelUpgrade(out SkipReason reason, out TimeSpan cooldown)
    {
        cooldown = TimeSpan.Zero;
        // Asked first so that a load starts at once, but told last: right after a reward the next video
        // is still loading, and the player must hear about the cooldown, which outlasts the load.
        bool loading = IsRewardedLoading();
        if (PlayerStats.CurrentLevel >= ConfigsSystem.playerLevelingBalance.MaxLevel) return Skip(SkipReason.MaxExperienceLevel, out reason);
        if (TryGetCooldown(UtcNow, out cooldown)) return Skip(SkipReason.Cooldown, out reason);
        if (loading) return Skip(SkipReason.LoadingNotCompleted, out reason);
        return Show(out reason);
    }

    public bool TryGetReasonToSkipRewardedForLocationUnlock(out SkipReason reason, out TimeSpan cooldown)
    {
        cooldown = TimeSpan.Zero;
        bool loading = IsRewardedLoading();
        if (WorldMapManager.instance?.currentLocation?.nextLocation == null) return Skip(SkipReason.FinalLocation, out reason);
        if (TryGetCooldown(UtcNow, out cooldown)) return Skip(SkipReason.Cooldown, out reason);
        if (loading) return Skip(SkipReason.LoadingNotCompleted, out reason);
        return Show(out reason);
    }

    // Asking starts a load when no usable video is held.
    private static bool IsRewardedLoading() => !Prefetcher.Shared.GetPrefetchedRewardedAdOrLoad().IsCompleted;

    private static bool Skip(SkipReason why, out SkipReason reason)
    {
        reason = why;
        return true;
    }

    private static bool Show(out SkipReason reason)
    {
        reason = SkipReason.None;
        return false;
    }

    // ---------------------------------------------------------------- cooldown

    private static readonly DateTime EarliestUtc = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    /// <summary>True with the time left while the last earned reward is more recent than its delay.</summary>
    public bool TryGetCooldown(DateTime utcNow, out TimeSpan cooldown)
    {
        cooldown = TimeSpan.Zero;
        if (!TryGetLastTimeUserEarnedReward(out int index, out var time))
        {
            index = -1;
            time = EarliestUtc;
        }
        // A time ahead of the clock (the clock was put back) starts no cooldown.
        if (time > utcNow) time = EarliestUtc;
        var elapsed = utcNow - time;
        var delays = EffectiveDelays;
        // A damaged record may hold a negative index: the slot is taken modulo, never below 0.
        int slot = (int)(((long)index + 1) % delays.Count);
        if (slot < 0) slot += delays.Count;
        var remaining = delays[slot] - elapsed;
        if (remaining <= TimeSpan.Zero) return false;
        cooldown = remaining;
        return true;
    }

    public bool TryGetLastTimeUserEarnedReward(out int index, out DateTime time)
    {
        if (_lastTimeUserEarnedReward is { } kept)
        {
            index = kept.Index;
            time = DateTime.SpecifyKind(kept.Time, DateTimeKind.Utc);
            return true;
        }
        index = -1;
        time = default;
        if (!Infrastructure.Storage.Storage.Shared.TryGetString(LastTimeUserEarnedRewardKey, out var text)) return false;
        var pieces = text.Split(s_separators, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 2) return false;
        if (!DateTime.TryParse(pieces[1], F, DateTimeStyles.AdjustToUniversal, out var parsed)) return false;
        if (!int.TryParse(pieces[0], NumberStyles.Integer, F, out int parsedIndex)) return false;
        parsed = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        _lastTimeUserEarnedReward = (parsedIndex, parsed);
        index = parsedIndex;
        time = parsed;
        return true;
    }

    /// <summary>Keeps and stores the time of an earned reward; returns its index (0 for the first).</summary>
    public int SetLastTimeUserEarnedReward(DateTime lastShowTimeUtc)
    {
        if (lastShowTimeUtc.Kind != DateTimeKind.Utc) throw new ArgumentException(UtcErrorMessage, nameof(lastShowTimeUtc));
        int index = TryGetLastTimeUserEarnedReward(out int last, out _) ? unchecked(last + 1) : 0;
        _lastTimeUserEarnedReward = (index, lastShowTimeUtc);
        Infrastructure.Storage.Storage.Shared.SetString(LastTimeUserEarnedRewardKey,
            index.ToString(F) + "," + lastShowTimeUtc.ToString("u", F));
        return index;
    }

    public void ResetLastTimeUserEarnedReward()
    {
        _lastTimeUserEarnedReward = null;
        Infrastructure.Storage.Storage.Shared.RemoveString(LastTimeUserEarnedRewardKey);
    }

    public void SetDelays(IEnumerable<TimeSpan> delays)
    {
        if (delays == null) throw new ArgumentNullException(nameof(delays));
        var copy = new List<TimeSpan>(delays);
        if (copy.Count == 0) throw new ArgumentException("The collection is empty.", nameof(delays));
        _delays.Clear();
        _delays.AddRange(copy);
    }
}
