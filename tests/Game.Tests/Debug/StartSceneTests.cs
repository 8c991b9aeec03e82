#if DEBUG
using Content;
using Content.Levels;
using Engine;
using Game.Tests.Storage;

namespace Game.Tests.Debug;

/// <summary>The scene a debug run asks to start in (HOLDFIRE_SCENE), on the real content and a fresh save.</summary>
public sealed class StartSceneTests : StorageFixture
{
    public static TheoryData<string, string, string?> Asked => new()
    {
        // asked, the scene the run stands in, the error it logs
        { "City1.0", "City1.0", null },
        { "City7.2", "City7.2", null },
        { "Arena", "Arena", null },
        { "MainMenuScene", "MainMenuScene", null },
        { "Debug/Sandbox", "Debug/Sandbox", null },
        { "City99.9", "MainMenuScene", "'City99.9' is not a registered scene" },
    };

    [Theory]
    [MemberData(nameof(Asked))]
    public void LoadFirst_StandsInTheAskedScene_WithTheStartUpBeforeALevel(string asked, string standsIn, string? error)
    {
        if (error != null) TestLog.Expect(error);
        ContentRegistry.RegisterAll(Host.World);

        PracticeRunScene.LoadFirst(Host.World, asked);
        bool level = Content.Names.LevelNames.All.Contains(asked);
        Assert.True(Host.StepUntil(() => Host.World.Scenes.ActiveScene == standsIn &&
            (!level || GameController.instance is { RoundStarted: true, MyPlayer: not null }), 60 * 30),
            $"standing in {Host.World.Scenes.ActiveScene}, not {standsIn}");
        Host.Step(30);

        Assert.Equal(standsIn, Host.World.Scenes.ActiveScene);
        if (error != null) Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(error));
        else Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
        // A level entered this way is the player's own: the hero has the stored level's health.
        if (level) Assert.Equal(ConfigsSystem.playerLevelingBalance.GetHP(PlayerStats.CurrentLevel), GameController.instance!.MyPlayer!.MaxHealth);
    }

    [Fact]
    public void LoadFirst_EntersTheArenaBesideTheCampaign_SoTheMenuKeepsThePlayersLocation()
    {
        ContentRegistry.RegisterAll(Host.World);
        PracticeRunScene.LoadFirst(Host.World, Content.Names.LevelNames.Arena);
        Assert.True(Host.StepUntil(() => GameController.instance is { RoundStarted: true }, 60 * 30));

        ScenesManager.instance!.RestoreCampaignLocation();

        Assert.Equal("location1", WorldMapManager.instance!.currentLocation.ID);
    }
}
#endif
