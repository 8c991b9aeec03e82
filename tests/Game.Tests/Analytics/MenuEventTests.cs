/*
 * Presses through the real menu, armory and end-of-run windows and compares the events these leave
 * behind. The recorder is installed before the first press, and each test then works on through
 * button names, waiting for levels and windows to appear before it goes on.
 */
using Content.Names;
using Game.Tests.Menu;

namespace Game.Tests.Analytics;

/// <summary>The events of the armory and the end of a run, through the real menu and windows.</summary>
public sealed class MenuEventTests : MenuFixture
{
    private readonly RecordingAnalytics _recorder;

    public MenuEventTests()
    {
        _recorder = RecordingAnalytics.Install();
        Press("AcceptButton");
    }

    private List<string> Shown() => _recorder.Events.Select(e => e.ToString()).ToList();

    [Fact]
    public void BuyingALevel_RecordsTheNewLevel_AndTellsTheSocialNetworkItsOwnName()
    {
        Items.AddCoins(500);
        Press("ArmoryButton");
        // Three frames for the armory to come up before its button is looked for.
        Host.Step(3);
        Press("BuyButton");

        Assert.Equal(2, PlayerStats.CurrentLevel);
        // The event carries the level after the purchase, 2, not the one it was bought at.
        Assert.Equal(new[] { "levelUp(maxLocationNum: 0, userLevel: 2)" }, Shown());
        Assert.Equal(new[] { "Character_level-up" }, _recorder.Of("facebook"));
    }

    [Fact]
    public void LeavingAfterDeath_RecordsTheLevelOfTheDeath()
    {
        Press("PlayButton");
        WaitForLevel(LevelNames.City(1, 0));
        Hero.Kill();
        // This Shown is the inherited check on a window, not the list of events above. The window
        // may take up to 600 steps to appear.
        Assert.True(Host.StepUntil(() => Shown(Find("ReviveWindow")), 600));
        Press("NoThanks");
        Press(FindIn(Find("DeadWindow"), "MainMenuButton"));

        // Shared by three events: leaving must report the same level and weapon as the death,
        // although it is recorded from a later window.
        string inLevel = $"maxLocationNum: 0, locationNum: 1, levelNum: 1, userLevel: 1, weaponID: {WeaponNames.Pistol}";
        Assert.Equal(new[]
        {
            $"enterLocation(maxLocationNum: 0, locationNum: 1, userLevel: 1, weaponID: {WeaponNames.Pistol})",
            $"enterLevel({inLevel})",
            $"playerDead({inLevel}, deathReason: Unknown)",
            $"leaveLocationByDeath({inLevel})",
        }, Shown());
    }

    [Fact]
    public void FinishingLocationOne_RecordsItsCompletionWithItsStars_AndTheFirstCompletion()
    {
        Press("PlayButton");
        // The loop counts levels from 0, while the events number them from 1.
        for (int i = 0; i < LevelNames.LevelsPerLocation; i++)
        {
            WaitForLevel(LevelNames.City(1, i));
            ClearLevel();
            TakeExit();
        }
        Assert.True(Host.StepUntil(() => _recorder.EventNames.Contains(AnalyticsEvents.CompleteLocation), 600));

        Assert.Equal($"completeLocation(maxLocationNum: 1, locationNum: 1, userLevel: 1, weaponID: {WeaponNames.Pistol}, locationRating: 3)", Shown()[^1]);
        // The level number is the third parameter, after the highest and the current location.
        // Each level must be entered once and in order.
        Assert.Equal(Enumerable.Range(1, LevelNames.LevelsPerLocation).Select(n => "levelNum: " + n),
            _recorder.Events.Where(e => e.Name == AnalyticsEvents.EnterLevel).Select(e => "levelNum: " + e.Parameters[2]));
        Assert.Equal(new[] { "New_location_complete" }, _recorder.Of("facebook"));
    }
}
