using Content.Names;

namespace Game.Tests.Menu;

/// <summary>The armory's line about the selected weapon: its DPS and, beside it, its reach and fan in words.</summary>
public sealed class ArmoryWeaponWordsTests : MenuFixture
{
    public ArmoryWeaponWordsTests()
    {
        Press("AcceptButton");
        // The golden revolver is listed only while owned.
        Items.AddItem(ItemsManager.CreateItem(WeaponNames.GoldenRevolver, ItemType.Weapon, 1), save: true);
    }

    /// <summary>Every weapon of the catalogue and what the armory must say of it.</summary>
    public static TheoryData<string, string> Catalogue => new()
    {
        { WeaponNames.Pistol, "long reach" },
        { WeaponNames.Shotgun, "short reach, wide fan" },
        { WeaponNames.AssaultRifle, "long reach" },
        { WeaponNames.MarksmanRifle, "long reach" },
        { WeaponNames.GrenadeLauncher, "long reach" },
        { WeaponNames.DoubleBarrel, "short reach, wide fan" },
        { WeaponNames.Minigun, "long reach" },
        { WeaponNames.GoldenRevolver, "long reach" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void ASelectedWeapon_ShowsItsReachBesideItsDps_InWordsThatMatchHowFarItsRoundsGo(string id, string words)
    {
        Press("ArmoryButton");
        var window = Find("ArmoryWindow");
        var weapon = Items.allWeapons.Single(w => w.ID == id);
        ArmoryController.instance!.OnItemSelected(weapon);
        Host.Step();

        Assert.StartsWith("DPS ", LabelText(FindIn(window, "WeaponDamage")));
        Assert.Equal(words, LabelText(FindIn(window, "WeaponReach")));
        // The split the level tests hold in play: these rounds hit a mob at the far corner of the view,
        // the others (the shotguns) fly only a few steps.
        bool far = FarReachingWeapons.Contains(id);
        var traits = ArmoryController.TraitsOf(weapon.Info!)!;
        Assert.True(far ? traits.ReachUnits >= WeaponTraits.LongReachFromUnits : traits.ReachUnits < WeaponTraits.ShortReachBelowUnits, traits.ToString());
    }

    [Fact]
    public void TheTable_CoversEveryWeaponOfTheCatalogue()
    {
        var listed = Catalogue.Select(row => (string)row[0]).OrderBy(id => id);
        Assert.Equal(Items.allWeapons.Select(w => w.ID).OrderBy(id => id), listed);
    }
}
