/*
 * Checks the player's inventory: which weapons are granted and when, how coins are counted, and
 * how damaged saves are repaired. Most checks look at both the items in memory and the stored
 * text, because the two can differ until the manager reads storage again. Items and equipment are
 * linked at start, where owned weapons are settled and one of them is equipped. RestartWith
 * repeats that start over the same storage, so tests damage an entry first and restart afterwards.
 */
using Content.Names;
using Engine;
using Infrastructure.Storage;

namespace Game.Tests.Progression;

public sealed class ItemsManagerTests : ProgressionFixture
{
    private const string WeaponKey = "Items_Weapon";
    private const string CurrencyKey = "Items_Currency";

    /// <summary>
    /// An item is stored as a JSON text inside a JSON list, hence the two levels of escaping. For
    /// 150 coins the entry is {"list":["{\"ID\":\"coins\",\"count\":150}"]}.
    /// </summary>
    private static string StoredCoins(int count) => "{\"list\":[\"{\\\"ID\\\":\\\"coins\\\",\\\"count\\\":" + count + "}\"]}";

    [Fact]
    public void FreshInstall_GrantsAndEquipsTheFirstWeapon_AndStoresExactTexts()
    {
        UseShippedContent();
        Start();

        Assert.Equal(WeaponNames.Pistol, Assert.Single(Items.GetItemsList(ItemType.Weapon)).ID);
        Assert.Equal("{\"list\":[\"{\\\"ID\\\":\\\"pistol\\\",\\\"count\\\":1}\"]}", Storage.GetStringOrEmpty(WeaponKey));
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\"]}", Storage.GetStringOrEmpty(EquipmentManager.EquipmentKey));
        // Neither coins nor the level are written on a first start, so a missing key has to read
        // as none and as level 1.
        Assert.False(Storage.ContainsString(CurrencyKey));
        Assert.False(Storage.ContainsInt32(PlayerStats.PlayerLevelKey));
        Assert.Equal(1, PlayerStats.CurrentLevel);
        Assert.Empty(Errors);
    }

    [Fact]
    public void FreshInstall_KeepsCatalogueOrderForEqualUnlockLevels_AndSkipsDonate()
    {
        UseDocuments(weapons: SmallCatalogue, balance: SmallBalance);
        Start();

        // Weapons are sorted by unlock level: "a" unlocks at 2 and moves to the end, while b, c
        // and d keep their catalogue order. At level 1 only b and d are granted; c is in the list
        // of weapons but is not given for its level. Only the first granted weapon is equipped.
        Assert.Equal(new[] { "b", "c", "d", "a" }, Items.allWeapons.Select(w => w.ID));
        Assert.Equal(new[] { "b", "d" }, Items.GetItemsList(ItemType.Weapon).Select(i => i.ID));
        Assert.Equal("{\"list\":[\"{\\\"ID\\\":\\\"b\\\",\\\"count\\\":1}\",\"{\\\"ID\\\":\\\"d\\\",\\\"count\\\":1}\"]}",
            Storage.GetStringOrEmpty(WeaponKey));
        Assert.Equal(new[] { "b" }, Equipment.GetEquippedItems(SlotType.Weapon)!.Select(i => i!.ID));
    }

    [Fact]
    public void Coins_AreAddedSpentToZeroAndAddedAgain_WithTheStoredListFollowing()
    {
        UseShippedContent();
        Start();

        Items.AddCoins(100);
        Items.AddCoins(50);
        Assert.Equal(150, Items.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(StoredCoins(150), Storage.GetStringOrEmpty(CurrencyKey));

        // Asking for one coin more than is held must fail as a whole, leaving the stored 150
        // untouched.
        Assert.False(Items.TrySpendItem(ItemsManager.CoinsID, 151));
        Assert.Equal(StoredCoins(150), Storage.GetStringOrEmpty(CurrencyKey));

        Assert.True(Items.TrySpendItem(ItemsManager.CoinsID, 150));
        // Spending the last coin removes the item instead of keeping it with a count of 0, so
        // GetItem gives null while both counts still answer 0.
        Assert.Null(Items.GetItem(ItemsManager.CoinsID));
        Assert.Equal(0, Items.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(0, Items.GetItemCountUnsafe(ItemsManager.CoinsID));
        Assert.Equal("{\"list\":[]}", Storage.GetStringOrEmpty(CurrencyKey));
        Assert.False(Items.TrySpendItem(ItemsManager.CoinsID, 1));

        Items.AddCoins(10);
        Assert.Equal(10, Items.GetItemCount(ItemsManager.CoinsID));

        RestartWith(UseShippedContent);
        Assert.Equal(10, Items.GetItemCountUnsafe(ItemsManager.CoinsID));
    }

    [Fact]
    public void Coins_WrittenBehindTheManagersBack_ArePickedUpByGetItemAndChanges_NotByUnsafeReads()
    {
        UseShippedContent();
        Start();
        Items.AddCoins(100);

        Storage.SetString(CurrencyKey, StoredCoins(500));
        // The unsafe read answers from memory and still sees 100. GetItemCount reads storage again
        // and refreshes memory, so the next unsafe read sees 500 too.
        Assert.Equal(100, Items.GetItemCountUnsafe(ItemsManager.CoinsID));
        Assert.Equal(500, Items.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(500, Items.GetItemCountUnsafe(ItemsManager.CoinsID));

        Storage.SetString(CurrencyKey, StoredCoins(700));
        // A change starts from the stored value: 700 + 1 gives 701, where the 500 in memory would
        // have given 501.
        Items.AddCoins(1);
        Assert.Equal(StoredCoins(701), Storage.GetStringOrEmpty(CurrencyKey));

        Storage.SetString(CurrencyKey, StoredCoins(30));
        // The removal also starts from storage, 30 - 10 = 20, and the result is stored here even
        // with save set to false.
        Items.RemoveItem(ItemsManager.CreateItem(ItemsManager.CoinsID, ItemType.Currency, 10), save: false);
        Assert.Equal(StoredCoins(20), Storage.GetStringOrEmpty(CurrencyKey));
    }

    [Fact]
    public void CheckAndAddUnlockedWeapons_GrantsEachNewlyUnlockedWeaponOnce_AfterALevelUp()
    {
        UseDocuments(weapons: SmallCatalogue, balance: SmallBalance);
        Start();

        PlayerStats.CurrentLevel = PlayerStats.NextLevel;
        Items.CheckAndAddUnlockedWeapons();
        // The repeated call must add nothing, which the counts of 1 below confirm. The new weapon
        // "a" goes to the end, so the list keeps the order of granting.
        Items.CheckAndAddUnlockedWeapons();

        Assert.Equal(new[] { "b", "d", "a" }, Items.GetItemsList(ItemType.Weapon).Select(i => i.ID));
        Assert.All(Items.GetItemsList(ItemType.Weapon), i => Assert.Equal(1, i.count));
        Assert.Null(Items.GetItem("c"));

        RestartWith(() => UseDocuments(weapons: SmallCatalogue, balance: SmallBalance));
        Assert.Equal(2, PlayerStats.CurrentLevel);
        Assert.Equal(new[] { "b", "d", "a" }, Items.GetItemsList(ItemType.Weapon).Select(i => i.ID));
    }

    [Fact]
    public void RemoveItem_LogsAndChangesNothing_ForAnItemNotHeld()
    {
        TestLog.Expect("Can't remove not existing item");
        UseShippedContent();
        Start();
        var before = Storage.GetStringOrEmpty(WeaponKey);

        Items.RemoveItem(ItemsManager.CreateItem("laser", ItemType.Weapon, 1), save: true);

        Assert.Equal("Can't remove not existing item Weapon laser", Assert.Single(Errors));
        Assert.Equal(before, Storage.GetStringOrEmpty(WeaponKey));
    }

    /// <summary>
    /// The rows are text that is not JSON, an item text cut short, a null list, an array in place
    /// of the object, and an item without an ID.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"list\":[\"{\\\"ID\\\":\\\"shotgun\\\",\\\"count\\\":\"]}")]
    [InlineData("{\"list\":null}")]
    [InlineData("[1,2]")]
    [InlineData("{\"list\":[\"{\\\"count\\\":1}\"]}")]
    public void DamagedWeaponEntry_ReadsAsEmptyAndLogged_AndThePlayerGetsAnEquippedWeaponAgain(string damaged)
    {
        TestLog.Expect("The stored Items_Weapon is damaged");
        TestLog.Expect("does not name exactly one owned weapon");
        UseShippedContent();
        Start();
        PlayerStats.CurrentLevel = 3;
        Items.CheckAndAddUnlockedWeapons();
        // Level 3 and an equipped shotgun are saved before the damage. After the restart the
        // weapon list reads as empty, so the equipment names a weapon no longer owned. The level
        // then grants both weapons again, but the slot is reset to the pistol.
        Equipment.equipment[SlotType.Weapon] = [WeaponNames.Shotgun];
        Equipment.SaveEquipment();

        Storage.SetString(WeaponKey, damaged);
        RestartWith(UseShippedContent);

        Assert.Contains(Errors, e => e.Contains("Items_Weapon is damaged"));
        Assert.Equal(new[] { WeaponNames.Pistol, WeaponNames.Shotgun }, Items.GetItemsList(ItemType.Weapon).Select(i => i.ID));
        var equipped = Assert.Single(Equipment.GetEquippedItems(SlotType.Weapon)!);
        Assert.NotNull(Items.GetItem(equipped!.ID));
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\"]}", Storage.GetStringOrEmpty(EquipmentManager.EquipmentKey));
    }

    /// <summary>
    /// The rows are a map cut short, a null list for a slot, and a slot name that does not exist.
    /// The weapon list itself stays intact, so the owned pistol can be equipped again.
    /// </summary>
    [Theory]
    [InlineData("{\"Weapon\":")]
    [InlineData("{\"Weapon\":null}")]
    [InlineData("{\"Sword\":[\"pistol\"]}")]
    public void DamagedEquipmentEntry_ReadsAsDefaultAndLogged_AndAnOwnedWeaponIsEquipped(string damaged)
    {
        TestLog.Expect("The stored Equipment is damaged");
        TestLog.Expect("does not name exactly one owned weapon");
        UseShippedContent();
        Start();
        Storage.SetString(EquipmentManager.EquipmentKey, damaged);

        RestartWith(UseShippedContent);

        Assert.Contains(Errors, e => e.Contains("Equipment is damaged"));
        Assert.Equal(WeaponNames.Pistol, Assert.Single(Equipment.GetEquippedItems(SlotType.Weapon)!)!.ID);
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\"]}", Storage.GetStringOrEmpty(EquipmentManager.EquipmentKey));
    }
}
