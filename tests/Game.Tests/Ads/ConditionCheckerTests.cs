/*
 * Tests the rules that decide whether an ad is skipped, and the stored record from which reward
 * cooldowns are worked out. Each query returns true when there is a reason to skip and hands that
 * reason out, with None going together with false. The cooldown tests write a record, either
 * through the checker or straight into storage, and then ask at a chosen time how much of the
 * delay is left. Location, level, death count and clock are set through the fixture before a
 * query.
 */
using Infrastructure.Ads;

namespace Game.Tests.Ads;

/// <summary>When a moment of play goes without its advertisement, and the stored reward record behind the cooldowns.</summary>
public sealed class ConditionCheckerTests : AdsFixture
{
    public enum Moment { LevelCompletion, LocationCompletion, Death, Leave }

    /// <summary>
    /// Sends the query for the given moment and passes its result and reason on unchanged; Leave is
    /// the fallback branch.
    /// </summary>
    private bool Interstitial(Moment moment, out SkipReason reason) => moment switch
    {
        Moment.LevelCompletion => Checker.TryGetReasonToSkipInterstitialForLevelCompletion(out reason),
        Moment.LocationCompletion => Checker.TryGetReasonToSkipInterstitialForLocationCompletion(out reason),
        Moment.Death => Checker.TryGetReasonToSkipInterstitialForDeath(out reason),
        _ => Checker.TryGetReasonToSkipInterstitialForLeave(out reason),
    };

    /// <summary>
    /// Columns are moment, location number, level index, death count and expected reason. Locations
    /// 1 and 2 are too early for every moment. At location 3 a death or leaving may already show an
    /// ad, a location completion may not, and a level completion at index 0 is refused as
    /// FirstLevel.
    /// </summary>
    [Theory]
    [InlineData(Moment.LevelCompletion, 1, 1, 0, SkipReason.FirstLocations)]
    [InlineData(Moment.LevelCompletion, 2, 2, 0, SkipReason.FirstLocations)]
    [InlineData(Moment.LevelCompletion, 3, 0, 0, SkipReason.FirstLevel)]
    [InlineData(Moment.LevelCompletion, 4, 0, 0, SkipReason.FirstLevel)]
    [InlineData(Moment.LevelCompletion, 4, 1, 0, SkipReason.None)]
    [InlineData(Moment.LocationCompletion, 1, 0, 0, SkipReason.FirstLocations)]
    [InlineData(Moment.LocationCompletion, 3, 0, 0, SkipReason.FirstLocations)]
    [InlineData(Moment.LocationCompletion, 4, 0, 0, SkipReason.None)]
    [InlineData(Moment.Death, 2, 0, 1, SkipReason.FirstLocations)]
    [InlineData(Moment.Death, 3, 0, 0, SkipReason.ImproperDeathCount)]
    [InlineData(Moment.Death, 3, 0, 2, SkipReason.ImproperDeathCount)]
    [InlineData(Moment.Death, 3, 0, 1, SkipReason.None)]
    [InlineData(Moment.Leave, 2, 1, 0, SkipReason.FirstLocations)]
    [InlineData(Moment.Leave, 3, 0, 0, SkipReason.None)]
    public void Interstitials_AreSkippedForTheFirstReasonThatHolds(Moment moment, int location, int levelIdx, int deaths, SkipReason expected)
    {
        AtLocation(location, levelIdx);
        for (int i = 0; i < deaths; i++) Checker.IncrementDeathCount();
        // The return value and the reason must agree, so both are checked for each row.
        Assert.Equal(expected != SkipReason.None, Interstitial(moment, out var reason));
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void Rewarded_WhileTheVideoLoads_IsLoadingNotCompleted_AndAskingAgainStartsNoSecondLoad()
    {
        // The query itself gets a load under way. The second query comes from another moment but
        // shares that load, so the count stays at 1.
        Assert.True(Checker.TryGetReasonToSkipRewardedForRevival(out var reason));
        Assert.Equal(SkipReason.LoadingNotCompleted, reason);
        Assert.True(Checker.TryGetReasonToSkipRewardedForLocationCompletion(out reason));
        Assert.Equal(SkipReason.LoadingNotCompleted, reason);
        Assert.Equal(1, Network.Loads("rewarded"));

        // Once the pending load completes, the same query finds nothing left to object to.
        Network.LastOf("rewarded").Load();
        Assert.False(Checker.TryGetReasonToSkipRewardedForRevival(out reason));
        Assert.Equal(SkipReason.None, reason);
    }

    [Fact]
    public void LevelUpgrade_AtTheTopLevel_IsMaxExperienceLevel_EvenWhileACooldownRuns()
    {
        // A video is made ready first, so that LoadingNotCompleted cannot be the reason in either
        // half.
        LoadedRewarded();
        Checker.SetLastTimeUserEarnedReward(Clock.Utc);
        // The cooldown is already running here, so this shows that the level limit is tested ahead
        // of it.
        PlayerStats.CurrentLevel = ConfigsSystem.playerLevelingBalance.MaxLevel;
        Assert.True(Checker.TryGetReasonToSkipRewardedForLevelUpgrade(out var reason, out _));
        Assert.Equal(SkipReason.MaxExperienceLevel, reason);

        PlayerStats.CurrentLevel = 1;
        Assert.True(Checker.TryGetReasonToSkipRewardedForLevelUpgrade(out reason, out var cooldown));
        Assert.Equal(SkipReason.Cooldown, reason);
        // The reward was stored at the clock's present time, so the full delay of one minute
        // remains.
        Assert.Equal(TimeSpan.FromMinutes(1), cooldown);
    }

    [Fact]
    public void LocationUnlock_AtTheLastLocation_IsFinalLocation_ElseTheCooldownDecides()
    {
        LoadedRewarded();
        // The final location is taken as the highest number in the map, so the test keeps working
        // when locations are added.
        int last = Map.chunks.SelectMany(c => c.locations).Max(l => l.globalNum);
        AtLocation(last);
        Assert.True(Checker.TryGetReasonToSkipRewardedForLocationUnlock(out var reason, out _));
        Assert.Equal(SkipReason.FinalLocation, reason);

        AtLocation(1);
        Assert.False(Checker.TryGetReasonToSkipRewardedForLocationUnlock(out reason, out var cooldown));
        // No reward was recorded, so with the location limit out of the way the result is None and
        // the cooldown must be zero.
        Assert.Equal((SkipReason.None, TimeSpan.Zero), (reason, cooldown));
    }

    [Fact]
    public void Cooldown_AfterARewardAtNoon_Leaves30SecondsAtHalfPast_AndNoneAtOneMinute()
    {
        var noon = Clock.Utc;
        Assert.Equal(0, Checker.SetLastTimeUserEarnedReward(noon));
        // The record is the reward index, a comma and the UTC time with a trailing Z. Saved
        // records depend on this layout, so changing it makes them unreadable.
        Assert.Equal("0,2024-05-01 12:00:00Z", Storage.GetStringOrDefault(ConditionChecker.LastTimeUserEarnedRewardKey, ""));

        Assert.True(Checker.TryGetCooldown(noon.AddSeconds(30), out var left));
        Assert.Equal(TimeSpan.FromSeconds(30), left);
        // The end is exclusive: at exactly 60 seconds the cooldown is over and the remainder is
        // zero, not negative.
        Assert.False(Checker.TryGetCooldown(noon.AddMinutes(1), out left));
        Assert.Equal(TimeSpan.Zero, left);
    }

    /// <summary>
    /// The delay picked is the one after the reward's index, wrapping at the end. Index 0 gives 5
    /// minutes, 1 gives 10, 2 wraps to 1 and 3 gives 5 again.
    /// </summary>
    [Fact]
    public void Delays_OfOneFiveAndTenMinutes_FollowTheRewardsInTurn()
    {
        Checker.SetDelays(new[] { TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(10) });
        var seen = new List<(int Index, double Minutes)>();
        // Four rewards for three delays, so that the wrap is passed and the sequence is seen to go
        // on.
        for (int i = 0; i < 4; i++)
        {
            int index = Checker.SetLastTimeUserEarnedReward(Clock.Utc);
            Assert.True(Checker.TryGetCooldown(Clock.Utc, out var cooldown));
            seen.Add((index, cooldown.TotalMinutes));
            // An hour outlasts the longest delay, so each round starts with no cooldown left over.
            Clock.Advance(TimeSpan.FromHours(1));
        }
        Assert.Equal(new[] { (0, 5.0), (1, 10.0), (2, 1.0), (3, 5.0) }, seen);
    }

    /// <summary>
    /// Covers missing separators, an index that is no number, a time that is no date, and a reward
    /// ten seconds in the future. All must yield false and zero without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("4")]
    [InlineData(",,,")]
    [InlineData("four,2024-05-01 11:59:50Z")]
    [InlineData("4,yesterday")]
    [InlineData("4,2024-05-01 12:00:10Z")] // ahead of the clock
    [InlineData("\u0000\uFFFD,\u00e9")]
    public void UnreadableOrFutureRecords_GiveNoCooldown(string stored)
    {
        // Written straight to storage, because the checker's own setter would only produce
        // well-formed records.
        Storage.SetString(ConditionChecker.LastTimeUserEarnedRewardKey, stored);
        Assert.False(Checker.TryGetCooldown(Clock.Utc, out var cooldown));
        Assert.Equal(TimeSpan.Zero, cooldown);
    }

    /// <summary>
    /// Each reward is 10 seconds old, which leaves 60 - 10 = 50 seconds. The index must come back
    /// as stored, and choosing a delay must cope with negative values and with int.MaxValue, where
    /// adding one would overflow.
    /// </summary>
    [Theory]
    [InlineData(" 4 ,2024-05-01 11:59:50Z", 4)]
    [InlineData("-7,2024-05-01 11:59:50Z", -7)] // a damaged index still picks a delay
    [InlineData("2147483647,2024-05-01 11:59:50Z", int.MaxValue)]
    public void ReadableRecords_GiveTheRestOfTheirDelay(string stored, int index)
    {
        Storage.SetString(ConditionChecker.LastTimeUserEarnedRewardKey, stored);
        Assert.True(Checker.TryGetLastTimeUserEarnedReward(out int read, out var time));
        Assert.Equal(index, read);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.True(Checker.TryGetCooldown(Clock.Utc, out var cooldown));
        Assert.Equal(TimeSpan.FromSeconds(50), cooldown);
    }

    [Fact]
    public void Record_SurvivesARestart_AndResetForgetsIt()
    {
        Checker.SetLastTimeUserEarnedReward(Clock.Utc);
        // The new index continues from the stored one, which is why the second reward gets 1.
        Assert.Equal(1, Checker.SetLastTimeUserEarnedReward(Clock.Utc.AddMinutes(2)));

        RestartWith(UseShippedContent);
        // After the restart both index and time must be the second reward's, read back from
        // storage.
        Assert.True(ConditionChecker.Instance.TryGetLastTimeUserEarnedReward(out int index, out var time));
        Assert.Equal((1, new DateTime(2024, 5, 1, 12, 2, 0, DateTimeKind.Utc)), (index, time));
        Assert.Equal(0, ConditionChecker.Instance.DeathCount);

        ConditionChecker.Instance.ResetLastTimeUserEarnedReward();
        Assert.False(ConditionChecker.Instance.TryGetLastTimeUserEarnedReward(out _, out _));
        // Resetting removes the key altogether instead of storing a blank record.
        Assert.False(Storage.ContainsString(ConditionChecker.LastTimeUserEarnedRewardKey));
    }

    [Fact]
    public void ArgumentErrors_NameTheirParameter()
    {
        // A local time is refused rather than converted, so callers have to pass UTC.
        var local = Assert.Throws<ArgumentException>(() => Checker.SetLastTimeUserEarnedReward(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local)));
        Assert.Equal(("lastShowTimeUtc", ConditionChecker.UtcErrorMessage + " (Parameter 'lastShowTimeUtc')"), (local.ParamName, local.Message));
        Assert.Equal("delays", Assert.Throws<ArgumentNullException>(() => Checker.SetDelays(null!)).ParamName);
        var empty = Assert.Throws<ArgumentException>(() => Checker.SetDelays(Array.Empty<TimeSpan>()));
        Assert.Equal("delays", empty.ParamName);
        Assert.StartsWith("The collection is empty.", empty.Message);
        // Both rejected calls must leave the delays as they were, with three still in effect.
        Assert.Equal(3, Checker.EffectiveDelays.Count);
    }
}
