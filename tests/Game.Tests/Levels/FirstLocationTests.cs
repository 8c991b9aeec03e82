using Content.Levels;
using Content.Names;

namespace Game.Tests.Levels;

/// <summary>The first location, as shipped: it must teach aiming by letting go, not hiding dummies.</summary>
public sealed class FirstLocationTests : LevelFixture
{
    public static TheoryData<int> FirstLocationLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelNames.LevelsPerLocation; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLocationLevels))]
    public void StandingHero_ClearsEveryFirstLocationLevel_FromItsSpawnPoint(int levelIdx)
    {
        string name = LevelNames.City(1, levelIdx);
        Map.currentLocation = new LocationConfiguration { ID = "first", levelNames = { name } };
        Host.LoadScene(name);
        Assert.True(Host.StepUntil(() => GameController.instance is { RoundStarted: true }, 10));
        var spawn = Hero.Transform.Position;
        int dummies = Targets().Count;
        Assert.True(dummies > 0);

        // No input at all: the hero turns to what it sees and fires.
        bool cleared = Host.StepUntil(() => WorldController.instance!.worldCleared, 60 * 60);

        Assert.True(cleared, $"{name}: {Game.targets.Count} of {dummies} dummies still stand after a minute");
        Assert.Equal(spawn.X, Hero.Transform.Position.X, 2);
        Assert.Equal(spawn.Z, Hero.Transform.Position.Z, 2);
    }
}
