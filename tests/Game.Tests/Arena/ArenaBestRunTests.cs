using Game.Tests.Storage;
using Harrowen.Storing;

namespace Game.Tests.Arena;

/// <summary>The arena's best run in the save.</summary>
public sealed class ArenaBestRunTests : StorageFixture
{
    public ArenaBestRunTests() => EncryptedPrefs.TrySetShared(Infrastructure.Storage.StoringHelpers.DeriveMasterKeyFromInstallTimeOrFallback());

    [Fact]
    public void BestRun_IsKeptAcrossARestart_AndOnlyABetterRunReplacesIt()
    {
        Assert.True(ArenaRun.LoadBest().IsEmpty);
        var first = new ArenaRun(Phase: 2, Wave: 3, Kills: 40, Seconds: 250);
        Assert.True(ArenaRun.Record(first));

        Restart();
        Assert.Equal(first, ArenaRun.LoadBest());
        // Longer and with more kills, but a wave short: not better.
        Assert.False(ArenaRun.Record(new ArenaRun(2, 2, 90, 900)));
        var further = new ArenaRun(2, 4, 10, 100);
        Assert.True(ArenaRun.Record(further));

        Restart();
        Assert.Equal(further, ArenaRun.LoadBest());
    }

    [Theory]
    [InlineData(2, 1, 0, 0, 1, 5, 99, 999, true)]   // a later phase beats any wave of an earlier one
    [InlineData(1, 3, 5, 10, 1, 3, 4, 500, true)]   // same wave: more kills
    [InlineData(1, 3, 5, 60, 1, 3, 5, 59, true)]    // same kills: longer
    [InlineData(1, 3, 5, 60, 1, 3, 5, 60, false)]   // the same run is no better
    public void Run_IsBetter_ByPhaseThenWaveThenKillsThenTime(int p, int w, int k, int s, int p2, int w2, int k2, int s2, bool better) =>
        Assert.Equal(better, new ArenaRun(p, w, k, s).IsBetterThan(new ArenaRun(p2, w2, k2, s2)));

    [Fact]
    public void DamagedBestRun_IsLoggedAndIgnored_AndTheNextRunTakesItsPlace()
    {
        TestLog.Expect("negative number");
        Storage.SetInt32(ArenaRun.KillsKey, -7);
        Assert.True(ArenaRun.LoadBest().IsEmpty);
        Assert.True(ArenaRun.Record(new ArenaRun(1, 1, 0, 3)));
    }
}
