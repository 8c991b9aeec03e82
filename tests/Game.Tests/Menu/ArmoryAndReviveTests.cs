/*
 * Presses the real widgets of the armory and the revive windows, then compares the labels with the
 * state behind them: coins, player level, equipment and health. Expected prices and health come
 * from the balance tables, so the tests follow a change of balance as long as the coins granted
 * still suffice. The revive tests start with DieInFirstLevel and must then wait for ReviveWindow,
 * which opens some time after the death. From there the path leads back into the level or on to
 * DeadWindow and the menu.
 */
using Content.Names;
using Engine;

namespace Game.Tests.Menu;

/// <summary>Buying levels in the armory, and the revive offer after a death.</summary>
public sealed class ArmoryAndReviveTests : MenuFixture
{
    public ArmoryAndReviveTests()
    {
        Press("AcceptButton");
    }

    /// <summary>
    /// Finds the cell by the item it shows, not by its position. Hidden cells are searched too,
    /// since Tree does not filter them, and an empty cell is listed as "-" in the failure text.
    /// </summary>
    private ArmoryCell CellOf(string weaponId)
    {
        var cells = Tree(Find("ArmoryWindow")).Select(o => o.GetComponent<ArmoryCell>()).Where(c => c != null).ToList();
        return cells.FirstOrDefault(c => c!.item?.ID == weaponId)
            ?? throw new Xunit.Sdk.XunitException($"no cell shows {weaponId}; cells: " + string.Join(", ", cells.Select(c => c!.item?.ID ?? "-")));
    }

    [Fact]
    public void Armory_BuysLevelsWithCoins_ShowingPriceAndHealth_AndEquipsTheSelectedWeaponItUnlocks()
    {
        var table = ConfigsSystem.playerLevelingBalance;
        // Has to cover the costs of levels 2 and 3 together, since both are bought below.
        Items.AddCoins(500);
        Press("ArmoryButton");
        var window = Find("ArmoryWindow");
        Host.Step(3);
        Assert.Equal("Level 1", LabelText(FindIn(window, "Level")));
        Assert.Equal("HP: " + table.GetHP(1), LabelText(FindIn(window, "Health")));
        // Shows the gain and not the new total: with 100 health now and 120 at the next level, the
        // label would read "+ 20".
        Assert.Equal("+ " + (table.GetHP(2) - table.GetHP(1)), LabelText(FindIn(window, "HealthUp")));
        // GetCost takes the level being bought, so at level 1 the price shown is GetCost(2).
        Assert.Equal(table.GetCost(2).ToString(), LabelText(FindIn(window, "Price")));

        // The shotgun is on the first page, locked: a tap shows its details and equips nothing.
        var shotgun = CellOf(WeaponNames.Shotgun);
        Assert.True(Shown(FindIn(shotgun.SceneObject, "Lock")));
        Press(shotgun.SceneObject);
        Assert.Equal(WeaponNames.Shotgun, ArmoryController.instance!.selectedItem!.ID);
        Assert.True(Shown(FindIn(window, "Locked")));
        Assert.Equal(new[] { WeaponNames.Pistol }, Equipment.equipment[SlotType.Weapon]);

        Press("BuyButton");
        Assert.Equal(2, PlayerStats.CurrentLevel);
        Assert.Equal(500 - table.GetCost(2), Coins);
        Assert.Equal("HP: " + table.GetHP(2), LabelText(FindIn(window, "Health")));
        Assert.Equal(table.GetCost(3).ToString(), LabelText(FindIn(window, "Price")));

        // Level 3 unlocks the shotgun: it is granted and, being the selected one, equipped.
        Press("BuyButton");
        Assert.Equal(3, PlayerStats.CurrentLevel);
        Assert.NotNull(Items.GetItem(WeaponNames.Shotgun));
        // The slot holds the shotgun alone: equipping replaced the pistol and did not add to it.
        Assert.Equal(new[] { WeaponNames.Shotgun }, Equipment.equipment[SlotType.Weapon]);
        // Looked up again after the purchases, so the check does not rely on the old cell still
        // showing the shotgun.
        shotgun = CellOf(WeaponNames.Shotgun);
        Assert.False(Shown(FindIn(shotgun.SceneObject, "Lock")));
        Assert.Equal("Equipped", LabelText(FindIn(shotgun.SceneObject, "EquippedLabel")));
        Assert.Equal("", LabelText(FindIn(CellOf(WeaponNames.Pistol).SceneObject, "EquippedLabel")));

        // Too few coins: nothing is spent and the level stays.
        int left = Coins;
        // Spends exactly what is left, so the next press meets a balance of zero.
        Items.TrySpendItem(ItemsManager.CoinsID, left);
        Press("BuyButton");
        Assert.Equal(3, PlayerStats.CurrentLevel);
        Assert.Equal(0, Coins);

        // The back key closes the armory; the hero of the next level has the new health and weapon.
        Host.PressKey(Key.Escape);
        Assert.False(Shown(window));
        Press("PlayButton");
        WaitForLevel(LevelNames.City(1, 0));
        Assert.Equal(table.GetHP(3), Hero.MaxHealth);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Armory_AtTheTopLevel_ShowsNoPrice_AndBuysNothing()
    {
        var table = ConfigsSystem.playerLevelingBalance;
        // Set before the armory opens, one step below the top, so that a single purchase reaches
        // the last level.
        PlayerStats.CurrentLevel = table.MaxLevel - 1;
        // Far more than needed, so the later refusal is due to the level and not to a lack of
        // coins.
        Items.AddCoins(100000);
        Press("ArmoryButton");
        var window = Find("ArmoryWindow");
        Assert.Equal(table.GetCost(table.MaxLevel).ToString(), LabelText(FindIn(window, "Price")));
        Press("BuyButton");
        Assert.Equal("-", LabelText(FindIn(window, "Price")));
        Assert.False(Shown(FindIn(window, "HealthUp")));
        // Taken after the last valid purchase; the next press must leave it unchanged.
        int coins = Coins;
        Press("BuyButton");
        Assert.Equal(table.MaxLevel, PlayerStats.CurrentLevel);
        Assert.Equal(coins, Coins);
        Assert.True(AdsUnavailabilityWindow.instance!.IsShown, "the top level is explained by the unavailable window");
        Assert.Equal("You have reached the highest level.", AdsUnavailabilityWindow.instance.textLabel!.Text);
    }

    /// <summary>
    /// Returns right after the kill, with no window open yet, so callers have to wait for
    /// ReviveWindow themselves.
    /// </summary>
    private void DieInFirstLevel()
    {
        Press("PlayButton");
        WaitForLevel(LevelNames.City(1, 0));
        Hero.Kill();
    }

    [Fact]
    public void Revive_CountsDownFiveToZero_ThenShowsTheDeathWindow_AndLeavingKeepsTheLocationAsItWas()
    {
        // Kept from before the death, to compare once the menu is open again.
        var before = Map.Worldlocations["NewWorld"]["location1"].rating;
        DieInFirstLevel();
        var revive = Find("ReviveWindow");
        Assert.True(Host.StepUntil(() => Shown(revive), 600));
        var stats = EndMatchStats.instance!;
        var seen = new List<string>();
        int frames = 0;
        // The limit of 600 frames, ten seconds at 60 a second, ends the loop if the window never
        // closes. Once the window is hidden the && stops before the increment, so frames equals
        // the number of steps taken.
        while (Shown(revive) && frames++ < 60 * 10)
        {
            // Adds a text only when it differs from the last one, so a label that stays for many
            // frames counts once. The Count test comes first because seen[^1] would throw on an
            // empty list.
            if (seen.Count == 0 || seen[^1] != stats.reviveLabel!.Text) seen.Add(stats.reviveLabel!.Text);
            Host.Step();
        }
        Assert.Equal(new[] { "Revive? 5", "Revive? 4", "Revive? 3", "Revive? 2", "Revive? 1", "Revive? 0" }, seen);
        // Six seconds from opening to the death window.
        Assert.InRange(frames / 60f, 5.9f, 6.1f);
        var dead = Find("DeadWindow");
        Assert.True(Shown(dead));

        Press(FindIn(dead, "MainMenuButton"));
        OpenMenu();
        Assert.Equal(1, Map.currentLocation.globalNum);
        Assert.Equal(before, Map.Worldlocations["NewWorld"]["location1"].rating);
        Assert.Equal(0, Coins);
        // A static flag, so it outlives the level; it must be true again here or the next death
        // would offer no revive.
        Assert.True(EndMatchStats.canRevive, "the menu offers the revive again for the next visit");
    }

    [Fact]
    public void Revive_RefusedAtOnce_LeadsToTheDeathWindow_AndTheMenuFindsTheLocationUnchanged()
    {
        DieInFirstLevel();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Assert.True(Shown(Find("ReviveForVideo")), "the free revive is offered whatever the ads do");
        Assert.False(Find("ReviveForCoins").GetComponent<UIButton>()!.IsEnabled, "no coins, no revive for coins");
        Press("NoThanks");
        Assert.True(Shown(Find("DeadWindow")));
        Press(FindIn(Find("DeadWindow"), "MainMenuButton"));
        OpenMenu();
        Assert.Equal(1, Map.currentLocation.globalNum);
        Assert.Equal(0, Map.currentLocation.rating);
        Assert.False(Shown(Find("ArmoryWindow")), "a death does not open the armory");
    }

    [Fact]
    public void Revive_ForCoins_SpendsThePrice_AndTheHeroGoesOnImmortalForAWhile_ThenASecondDeathOffersNoRevive()
    {
        Items.AddCoins(100);
        // Half the reward for location 1, with the fraction cut off: a reward of 25 would give
        // 12.5 and a price of 12.
        int price = (int)(0.5f * ConfigsSystem.rewardsBalance.GetReward(1));
        DieInFirstLevel();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Assert.Equal(price.ToString(), LabelText(Find("Price")));
        Press("ReviveForCoins");
        Assert.Equal(100 - price, Coins);
        Assert.False(Shown(Find("ReviveWindow")));
        Assert.False(Hero.IsKilled);
        Assert.True(Hero.IsImmortal);
        // The revive gives back full health, not just enough to stand up.
        Assert.Equal(Hero.MaxHealth, Hero.CurrentHealth);
        Host.StepSeconds(1f);
        Assert.False(Shown(Find("DeadWindow")), "the countdown stopped with the revive");

        // The hero goes on: the level clears and its exit leads on.
        ClearLevel();
        TakeExit();
        WaitForLevel(LevelNames.City(1, 1));

        // The revive was used in the level before, and that still counts here: this death goes
        // straight to DeadWindow.
        Hero.Kill();
        Assert.True(Host.StepUntil(() => Shown(Find("DeadWindow")), 600));
        Assert.False(Shown(Find("ReviveWindow")));
    }

    [Fact]
    public void Revive_ForAVideo_WatchedToItsEnd_BringsTheHeroBack()
    {
        // Done in the menu before the death, so that a video is already loaded when the button is
        // pressed.
        UseQuickAds();
        DieInFirstLevel();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("ReviveForVideo");
        WatchRewardedCard();
        Assert.False(Hero.IsKilled);
        Assert.False(Shown(Find("ReviveWindow")));
        Assert.False(Shown(Find("DeadWindow")));
        // The hero started with no coins and still has none: the video is the whole price, and
        // watching it pays nothing extra.
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Revive_ForAVideo_WithNoAdToShow_ExplainsWhy_AndTheOtherChoicesStay()
    {
        // UseQuickAds is left out on purpose, so no video has been made ready when the button is
        // pressed.
        DieInFirstLevel();
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("ReviveForVideo");
        var window = AdsUnavailabilityWindow.instance!;
        Assert.True(window.IsShown);
        Assert.Equal("The video is not ready yet. Please try again in a moment.", window.textLabel!.Text);
        // Longer than the six seconds of the revive countdown, so ReviveWindow would be gone by
        // now if the count were still running.
        Host.StepSeconds(7f);
        Assert.True(window.IsShown, "not a countdown: it stays until OK");
        Assert.True(Shown(Find("ReviveWindow")), "the revive countdown stopped with the press");
        Press(FindIn(window.SceneObject, "OkButton"));
        Assert.False(window.IsShown);
        // Proves that the offer still responds once the explanation is closed.
        Press("NoThanks");
        Assert.True(Shown(Find("DeadWindow")));
    }
}
