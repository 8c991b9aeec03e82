/*
 * Checks where bosses appear and what beating one earns. The first tests go through the campaign's
 * real levels and compare the boss found there with the chunk's entry in BossNames.ByChunk. The
 * rating tests play a small yard of their own through EnterBossYard: the dummy falls, the boss
 * arrives, the boss is killed, the exit opens, and CompleteCurrentLevel fills EndMatchStats. That
 * order matters, because the boss waits for the other foes and the exit waits for the boss.
 */
using System.Numerics;
using Content.Levels;
using Content.Names;
using Engine;

namespace Game.Tests.Mobs;

/// <summary>Where bosses come: the last level of every campaign location after its own mobs, and the arena at a phase's end; and what a kill is worth in the rating.</summary>
public sealed class BossLevelTests : MobFixture
{
    // One dummy, an exit, room for a boss up the level.
    private const string Yard = """
        ---
        #####E#####
        #.........#
        #.........#
        #.........#
        #.........#
        #.........#
        #....T....#
        #.........#
        #....S....#
        ###########
        """;

    /// <summary>
    /// The arena is left out because it belongs to no campaign location, and the lookup by level
    /// name would throw.
    /// </summary>
    public static TheoryData<string> Levels => new(LevelNames.All.Where(n => n != LevelNames.Arena));

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALocationsLastLevel_HoldsItsChunksBoss_AndNoOtherLevelHoldsOne(string name)
    {
        var location = Map.chunks.SelectMany(c => c.locations).Single(l => l.levelNames.Contains(name));
        // A location with this one level makes it the first to open, while the chunk index is kept
        // because it decides the boss.
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", chunkIdx = location.chunkIdx, levelNames = { name } };
        Scenes.EnterCurrentLocation();
        WaitForLevel(name);
        var arrivals = Host.World.Roots.SelectMany(r => r.GetComponentsInChildren<BossArrival>()).ToList();
        if (location.levelNames[^1] != name)
        {
            Assert.Empty(arrivals);
            return;
        }
        var arrival = Assert.Single(arrivals);
        // The index is clamped, so a chunk past the end of the list takes the last boss: with
        // three bosses, chunk 4 gets index 2.
        Assert.Equal(BossNames.ByChunk[Math.Min(location.chunkIdx, BossNames.ByChunk.Count - 1)], arrival.boss!.Name);
        Assert.NotEmpty(arrival.points);
    }

    [Fact]
    public void EachChunk_HasABossOfItsOwn()
    {
        // Distinct names, and at least as many of them as chunks, mean that the clamped lookup
        // never has to give two chunks of the map the same boss.
        Assert.True(BossNames.ByChunk.Count >= 3);
        Assert.Equal(BossNames.ByChunk.Count, BossNames.ByChunk.Distinct().Count());
        Assert.True(Map.chunks.Count <= BossNames.ByChunk.Count, "a chunk of the map has no boss of its own");
    }

    private BossBot EnterBossYard(string boss)
    {
        var location = new LocationConfiguration { ID = "test", name = "Test", globalNum = 1, levelNames = { "Test.0" } };
        // The level must be registered before the location that names it is entered.
        LevelContent.RegisterLevel(Host.World, "Test.0", Yard, boss: boss);
        Map.currentLocation = location;
        Scenes.EnterCurrentLocation();
        WaitForLevel("Test.0");
        Disarm();
        var door = WorldController.instance!;
        // The boss waits for the level's own foes.
        Host.StepSeconds(2f);
        Assert.Empty(Mobs().OfType<BossBot>());
        Assert.False(door.worldCleared);
        // Fells the dummy, the only foe in the yard, which is what lets the boss come.
        foreach (var t in Targets()) t.ApplyDamage(1e6f, false, null);
        Assert.True(Host.StepUntil(() => Mobs().OfType<BossBot>().Any(), 180), "no boss came after the dummy fell");
        var bossBot = Mobs().OfType<BossBot>().Single();
        // A second with the boss alive shows that the exit stays shut. The par test also relies on
        // this second having passed.
        Host.StepSeconds(1f);
        Assert.False(door.worldCleared, "the exit opened with the boss alive");
        return bossBot;
    }

    /// <summary>
    /// Health alone gives 2 stars at 0.6 and 1 star at 0.3, and a kill within par adds one. At full
    /// health the total stays at 3, the most there is.
    /// </summary>
    public static TheoryData<float, bool, int> Ratings() => new()
    {
        // the hero's health share at the end, the boss beaten within its par, stars
        { 1f, true, 3 },
        { 0.6f, true, 3 },
        { 0.6f, false, 2 },
        { 0.3f, true, 2 },
        { 0.3f, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void ABossKill_AddsAStarWithinItsPar_AndItsBountyToTheReward(float heroShare, bool withinPar, int stars)
    {
        var boss = EnterBossYard(BossNames.Brute);
        // EnterBossYard has already let a second pass since the boss came, so a par of half a
        // second is missed by the time of the kill.
        if (!withinPar) boss.parSeconds = 0.5f;
        boss.ApplyDamage(boss.MaxHealth * 2f, false, null);
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 120), "the exit stayed shut after the boss fell");
        // Set last, just before the level is completed, so that this share of health is the one
        // rated.
        Hero.CurrentHealth = Hero.MaxHealth * heroShare;
        Game.CompleteCurrentLevel();

        var stats = EndMatchStats.instance!;
        Assert.Equal(stars, stats.starsCount);
        int table = ConfigsSystem.rewardsBalance.GetReward(1);
        float bonus = stars == 3 ? 0.3f : stars == 2 ? 0.2f : 0f;
        // Halves round to the even number, so 2.5 coins become 2. The bounty is taken from the
        // table reward alone, not from the reward with its star bonus.
        int bounty = (int)MathF.Round(table * BossRecord.BountyShare, MidpointRounding.ToEven);
        Assert.Equal(table + (int)MathF.Round(table * bonus, MidpointRounding.ToEven) + bounty, stats.GetCoinsRewardCount());
        Assert.True(stats.bossLine!.SceneObject.ActiveSelf);
        Assert.Contains(boss.bossName, stats.bossLine.Text);
        Assert.Contains($"+{bounty} coins", stats.bossLine.Text);
        Assert.Equal(withinPar, stats.bossLine.Text.Contains("+1 star"));
    }

    [Fact]
    public void ALevelWithoutABoss_IsRatedByHealthAlone_WithNoBounty()
    {
        TestLog.Expect("Empty RewardsBalanceParams");
        Enter(EmptyRoom);
        // The same 0.6 share as in the boss ratings gives 2 stars here too, with no par to add a
        // third.
        Hero.CurrentHealth = Hero.MaxHealth * 0.6f;
        Game.CompleteCurrentLevel();
        var stats = EndMatchStats.instance!;
        Assert.Equal(2, stats.starsCount);
        Assert.Null(stats.bossKill);
        Assert.False(stats.bossLine!.SceneObject.ActiveSelf);
    }
}
