using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

/// <summary>
/// A location that names content the build does not have: a level scene that is not there, one whose
/// build fails, a hero resource that is missing or is not a hero. Each is logged and the player is
/// taken back to the main menu, whether it happens entering the location or on the way to its next level.
/// </summary>
public sealed class MissingContentTests : LevelFixture
{
    public static TheoryData<string, string, string> Faults => new()
    {
        { "a level scene that is not registered", "NoSuchLevel", "Scene 'NoSuchLevel' is not registered" },
        { "a level whose build fails", "Broken", "Building scene 'Broken' failed" },
        { "no hero resource", "NoHero", "Resource 'Player' is a String" },
        { "a hero resource without a hero", "HeroWithoutController", "has no PlayerController" },
    };

    private void Break(string what)
    {
        var world = Host.World;
        switch (what)
        {
            case "Broken":
                world.Scenes.Register("Broken", _ => throw new InvalidOperationException("a layout names a prefab that is gone"));
                break;
            case "NoHero":
                LevelContent.RegisterLevel(world, "NoHero", EmptyRoom);
                break;
            case "HeroWithoutController":
                LevelContent.RegisterLevel(world, "HeroWithoutController", EmptyRoom);
                break;
        }
    }

    // The hero resource is taken away only when the broken level loads, so the good level before it still has one.
    private void BreakHeroOnLoad(string what)
    {
        if (what == "NoHero") Host.World.Resources.Register(GameController.PlayerResource, "not a prefab");
        if (what == "HeroWithoutController")
            Host.World.Resources.Register(GameController.PlayerResource, new Prefab("Player", () => new SceneObject("Player")));
    }

    private static void ExpectTheFault(string message)
    {
        TestLog.Expect(message);
        TestLog.Expect("back to the main menu");
        TestLog.Expect("a layout names a prefab that is gone");
    }

    private void AssertBackInTheMainMenu(string what, string message)
    {
        Assert.True(Host.StepUntil(() => { PassPerkChoice(); return ActiveScene == MainMenu && Scenes.SceneLoaded; }, 900), $"{what}: stayed in '{ActiveScene}'");
        Assert.Contains(Errors, e => e.Contains(message));
        Assert.Contains(Errors, e => e.Contains("back to the main menu"));
        Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception && !l.Text.Contains("a layout names a prefab that is gone"));
        // The menu is usable again: a good location still starts.
        Host.World.Resources.Register(GameController.PlayerResource, Content.Player.PlayerContent.Prefab);
        Enter(EmptyRoom);
        Assert.NotNull(Hero);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void EnteringALocation_GoesBackToTheMainMenu_WhenItsFirstLevelIsBroken(string what, string level, string message)
    {
        ExpectTheFault(message);
        Break(level);
        BreakHeroOnLoad(level);
        var location = new LocationConfiguration { ID = "test", name = "Test", levelNames = { level } };
        Map.currentLocation = location;

        Scenes.EnterCurrentLocation();

        AssertBackInTheMainMenu(what, message);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheNextLevel_GoesBackToTheMainMenu_WhenItIsBroken(string what, string level, string message)
    {
        ExpectTheFault(message);
        Break(level);
        LevelContent.RegisterLevel(Host.World, "Good", EmptyRoom);
        Map.currentLocation = new LocationConfiguration { ID = "test", name = "Test", levelNames = { "Good", level } };
        Scenes.EnterCurrentLocation();
        WaitForLevel("Good");
        var trigger = WorldController.instance!.nextLevelTriggerObj!;
        Assert.True(Host.StepUntil(() => trigger.ActiveInHierarchy, 300), "the exit did not open");
        BreakHeroOnLoad(level);

        Hero.Transform.Position = trigger.Transform.Position;

        AssertBackInTheMainMenu(what, message);
    }
}
