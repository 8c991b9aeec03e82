/*
 * Checks the practice run's two requests, a weapon by id and a level by name, in a game booted
 * from the fixture's folder. StartUp waits for the loader first, because the manager instances
 * read afterwards must exist. Unknown names must be logged and change nothing, and PrefsFile is
 * compared byte for byte to see whether a request reached the save.
 */
using Content.Levels;
using Engine;
using Game.Tests.Shell;
using Game.Tests.Storage;

namespace Game.Tests.Debug;

public sealed class PracticeRunWeaponTests : StorageFixture
{
    private void StartUp()
    {
        var host = HeadlessStart.Boot(Folder, () => { });
        Assert.True(host.StepUntil(() => Loader.IsDone, 300));
    }

    [Fact]
    public void EquipAskedWeapon_LogsAndLeavesTheSaveAlone_ForAnIdOutsideTheCatalogue()
    {
        TestLog.Expect("names no weapon of the catalogue");
        StartUp();
        // Read after start-up, so that anything start-up writes is not blamed on the request.
        byte[] before = File.ReadAllBytes(PrefsFile);

        PracticeRunScene.EquipAskedWeapon("laser_of_doom");

        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Null(ItemsManager.instance!.GetItemUnsafe("laser_of_doom"));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("'laser_of_doom' names no weapon"));
    }

    [Fact]
    public void EquipAskedWeapon_EquipsAWeaponOfTheCatalogue()
    {
        StartUp();

        PracticeRunScene.EquipAskedWeapon("grenade_launcher");

        Assert.Equal(["grenade_launcher"], EquipmentManager.instance!.equipment[SlotType.Weapon]);
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// City7.2 is read as location7 with level index 2. Index 0 is a real level, so -1 marks a name
    /// that is not on the map, and location1 then stays current.
    /// </summary>
    [Theory]
    [InlineData("City7.2", "location7", 2)]
    [InlineData("City1.0", "location1", 0)]
    [InlineData("City99.1", "location1", -1)]
    [InlineData("Arena2", "location1", -1)]
    public void SelectAskedLevel_MakesItsLocationCurrent_OrLogsAndKeepsTheYard(string name, string location, int index)
    {
        if (index < 0) TestLog.Expect("is no level of the world map");
        StartUp();
        byte[] before = File.ReadAllBytes(PrefsFile);

        Assert.Equal(index, PracticeRunScene.SelectAskedLevel(name));

        Assert.Equal(location, WorldMapManager.instance!.currentLocation.ID);
        // For this run only: the save keeps the player's own choice.
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
    }
}
