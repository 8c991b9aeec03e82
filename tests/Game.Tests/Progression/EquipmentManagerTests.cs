/*
 * Checks which weapons are equipped, both through the manager and in the exact text it stores.
 * Changes go through IsEquipped on an item or through the manager, and RestartWith then shows what
 * a new start reads back from storage.
 */
using Content.Names;

namespace Game.Tests.Progression;

public sealed class EquipmentManagerTests : ProgressionFixture
{
    private string StoredEquipment => Storage.GetStringOrEmpty(EquipmentManager.EquipmentKey);

    [Fact]
    public void EquipItem_StoresARepeatedIDTwice_AndOneUnequipLeavesItEquipped()
    {
        UseShippedContent();
        Start();
        var pistol = (WeaponItem)Items.GetItem(WeaponNames.Pistol)!;

        // A fresh start has already equipped the pistol, so this adds a second entry. Unequipping
        // removes one entry at a time, which is why the pistol still counts as equipped
        // afterwards.
        pistol.IsEquipped = true;
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\",\"pistol\"]}", StoredEquipment);

        pistol.IsEquipped = false;
        Assert.True(pistol.IsEquipped);
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\"]}", StoredEquipment);

        // The laser is not in the slot, so unequipping it must leave the stored text as it was.
        Equipment.UnequipItem(ItemsManager.CreateItem("laser", ItemType.Weapon, 1));
        Assert.Equal("{\"None\":[],\"Weapon\":[\"pistol\"]}", StoredEquipment);
    }

    [Fact]
    public void SwitchingWeapons_AsTheArmoryDoes_LeavesOnlyTheNewID()
    {
        UseShippedContent();
        Start();
        // The shotgun must be granted before GetItem can find it, so the level is raised and the
        // unlock check run first.
        PlayerStats.CurrentLevel = 3;
        Items.CheckAndAddUnlockedWeapons();
        var shotgun = (WeaponItem)Items.GetItem(WeaponNames.Shotgun)!;

        Equipment.GetEquippedItems(SlotType.Weapon)![0]!.IsEquipped = false;
        shotgun.IsEquipped = true;

        Assert.Same(shotgun, Assert.Single(Equipment.GetEquippedItems(SlotType.Weapon)!));
        Assert.Equal("{\"None\":[],\"Weapon\":[\"shotgun\"]}", StoredEquipment);
        RestartWith(UseShippedContent);
        Assert.Equal(WeaponNames.Shotgun, Assert.Single(Equipment.GetEquippedItems(SlotType.Weapon)!)!.ID);
    }

    [Fact]
    public void GetEquippedItems_IsEmptyForADefaultSlot_AndNullForASlotMissingFromTheStoredMap()
    {
        UseShippedContent();
        Start();
        Assert.Empty(Equipment.GetEquippedItems(SlotType.None)!);

        // The slot None is left out of the map on purpose. Callers must tell a missing slot, which
        // gives null, from an empty one, which gives an empty list.
        Storage.SetString(EquipmentManager.EquipmentKey, "{\"Weapon\":[\"pistol\"]}");
        RestartWith(UseShippedContent);

        Assert.Null(Equipment.GetEquippedItems(SlotType.None));
        Assert.Equal(WeaponNames.Pistol, Assert.Single(Equipment.GetEquippedItems(SlotType.Weapon)!)!.ID);
    }
}
