/*
 * Checks the shipped weapon, balance and world map documents against each other and against the
 * shared name lists, so a name or number changed on one side only fails here. The constructor
 * takes the documents through the base fixture's start-up, and the tests then only read the
 * balance tables and the map that result.
 */
using Content.Names;

namespace Game.Tests.Progression;

/// <summary>The documents that ship: every name they share with other content resolves, and the curves rise.</summary>
public sealed class ShippedDocumentsTests : ProgressionFixture
{
    /// <summary>
    /// Registration has to come first: Start initializes the world map only if its resource already
    /// exists, so the reverse order would skip it.
    /// </summary>
    public ShippedDocumentsTests()
    {
        UseShippedContent();
        Start();
    }

    [Fact]
    public void WeaponCatalogue_CoversTheKindsAndUnlocksAcrossTheLevels_WithABalanceRowEach()
    {
        var weapons = ItemsInfoStorage.GetInfos(ItemType.Weapon)!.Cast<WeaponInfo>().ToList();
        var rows = ConfigsSystem.weaponsBalance.parameters;

        Assert.True(weapons.Count >= 7);
        // Sorting both sides ignores document order, yet a weapon without a row, a row without a
        // weapon or a repeated ID still fails.
        Assert.Equal(weapons.Select(w => w.ID).Order(), rows.Keys.Order());
        Assert.Equal(WeaponNames.Templates.Keys.Order(), weapons.Select(w => w.ID).Order());
        Assert.All(weapons, w => Assert.Equal(WeaponNames.Templates[w.ID], w.templateName));
        Assert.Equal(WeaponNames.GoldenRevolver, Assert.Single(weapons, w => w.donate).ID);

        // Donated weapons are left out, so the level rules below bind only the rest.
        var granted = weapons.Where(w => !w.donate).Select(w => rows[w.ID].unlockLevel).ToList();
        Assert.Equal(1, granted.Min());
        Assert.True(granted.Max() <= ConfigsSystem.playerLevelingBalance.MaxLevel, "a weapon unlocks above the top level");
        // No two of these weapons may share an unlock level: 1, 2, 2 would give counts 3 and 2.
        Assert.Equal(granted.Count, granted.Distinct().Count());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Leveling_ListsLevelsOneToThirty_WithRisingCostAndHitPoints()
    {
        var levels = ConfigsSystem.playerLevelingBalance.parameters;

        // The keys are compared unsorted, so they must also enumerate in ascending order without
        // gaps.
        Assert.Equal(Enumerable.Range(1, 30), levels.Keys);
        Assert.Equal(30, ConfigsSystem.playerLevelingBalance.MaxLevel);
        for (int level = 2; level <= 30; level++)
        {
            Assert.True(levels[level].cost > levels[level - 1].cost, $"cost does not rise at level {level}");
            Assert.True(levels[level].hp > levels[level - 1].hp, $"hit points do not rise at level {level}");
        }
    }

    [Fact]
    public void WorldMap_HasTheCampaignAndTheArena_WithARewardForEveryLocation_AndLevelsFromTheSharedList()
    {
        var locations = Map.chunks.SelectMany(c => c.locations).ToList();
        var campaign = locations.Where(l => !l.levelNames.Contains(LevelNames.Arena)).ToList();

        Assert.Single(WorldMapConfigurationStorage.Instance!.worlds);
        Assert.True(Map.chunks.Count >= 3);
        Assert.True(campaign.Count >= 12);
        Assert.All(campaign, l => Assert.Equal(5, l.levelNames.Count));
        Assert.Equal(new[] { "City1.0", "City1.1", "City1.2", "City1.3", "City1.4" }, locations[0].levelNames);
        Assert.Equal(new[] { LevelNames.Arena }, Assert.Single(locations, l => l.levelNames.Contains(LevelNames.Arena)).levelNames);
        Assert.All(locations.SelectMany(l => l.levelNames), name => Assert.Contains(name, LevelNames.All));
        // Neither side is sorted, so the reward keys must enumerate in the order in which the
        // chunks list their locations.
        Assert.Equal(locations.Select(l => l.globalNum), ConfigsSystem.rewardsBalance.parameters.Keys);
        Assert.Equal(MobNames.All.Concat(BossNames.ByChunk).Order(), ConfigsSystem.mobsBalance.parameters.Keys.Order());
        Assert.True(ConfigsSystem.mobsBaseBalance.hpGrowthPerChunk > 1 && ConfigsSystem.mobsBaseBalance.damageGrowthPerChunk > 1);
    }
}
