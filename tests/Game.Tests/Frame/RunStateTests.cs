using Engine;
using Game.Tests.Progression;
using Harrowen.Storing;

namespace Game.Tests.Frame;

/// <summary>The game's class-wide state lives in the world: a new host is a new run, with nothing to reset by hand.</summary>
public sealed class RunStateTests : ProgressionFixture
{
    [Fact]
    public void ANewHost_StartsACleanRun_AndTheOldWorldKeepsItsOwn()
    {
        UseShippedContent();
        Start();
        PlayerStats.CurrentLevel = 3;
        ScenesManager.playerSavedHP = 42f;
        GlobalGameController.FirstOpen = false;
        var loader = Host.World.Spawn(new SceneObject("Loader"));
        loader.AddComponent<Loader>();
        SceneObject.Destroy(loader);
        Host.Step();
        Assert.True(Loader.IsDone);
        Assert.NotNull(ItemsManager.instance);
        Assert.NotNull(ItemsInfoStorage.GetInfo("pistol"));
        var first = Host;

        using var next = new HeadlessHost();
        // The new world has no documents registered: its catalogue and map look-ups find nothing and say so.
        TestLog.Expect("is not registered");

        Assert.Same(EncryptedPrefs.Sentinel, EncryptedPrefs.Shared);
        Assert.False(Loader.IsDone);
        Assert.Null(ItemsManager.instance);
        Assert.Null(EquipmentManager.instance);
        Assert.Null(WorldMapManager.instance);
        Assert.Null(WorldMapConfigurationStorage.Instance);
        Assert.Null(ItemsInfoStorage.GetInfo("pistol"));
        Assert.Equal(-1f, ScenesManager.playerSavedHP);
        Assert.True(GlobalGameController.FirstOpen);
        Assert.False(ConfigsSystem.devConfigsUpdated);

        first.World.MakeCurrent();
        Assert.True(Loader.IsDone);
        Assert.Equal(42f, ScenesManager.playerSavedHP);
        Assert.Equal(3, PlayerStats.CurrentLevel);
    }
}
