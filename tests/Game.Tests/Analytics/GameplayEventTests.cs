/*
 * Plays rooms through the level fixture and compares the recorded analytics events, written out as
 * text, with the expected ones. The constructor installs a recorder, steps the host once and
 * clears it, so a test starts from an empty list. The tests then enter rooms, walk to the exit,
 * kill the hero or go to the menu, and look events up by position, which makes the order of these
 * steps part of what is asserted. The last test adds the Flurry and AppsFlyer adapters and turns
 * development analytics on to check which receivers stay empty.
 */
using Game.Tests.Levels;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The gameplay events of a played location, through the real level flow.</summary>
public sealed class GameplayEventTests : LevelFixture
{
    private const string Empty = EmptyRoom;

    private readonly RecordingAnalytics _recorder;

    // After the fixture's constructor: the recorder belongs to the run it has started. The run's own
    // start-up events come a frame later and are not what these tests look at.
    public GameplayEventTests()
    {
        _recorder = RecordingAnalytics.Install();
        Host.Step();
        _recorder.Clear();
    }

    private const string Pistol = Content.Names.WeaponNames.Pistol;

    /// <summary>
    /// The index counts from the Clear in the constructor; a missing event throws here and so fails
    /// the test.
    /// </summary>
    private string Shown(int index) => _recorder.Events[index].ToString();

    /// <summary>
    /// Waits up to 60 steps for the exit's trigger to become active, then holds an upward drag for
    /// up to 600 more. The pointer is released at the end, so the drag is not still held in the
    /// test's next step.
    /// </summary>
    private void WalkIntoExit()
    {
        var door = WorldController.instance!;
        Assert.True(Host.StepUntil(() => door.nextLevelTriggerObj!.ActiveSelf, 60));
        HoldDrag(new System.Numerics.Vector2(0, 150));
        Assert.True(Host.StepUntil(() => Game.levelCompleted, 600), $"hero stuck at {Hero.Transform.Position}");
        Host.PointerUp();
    }

    [Fact]
    public void APlayedLocation_RecordsItsEntries_ThePerkTaken_TheDeath_AndTheLeave_WithTheirParametersInOrder()
    {
        Equip(Content.Names.WeaponNames.Pistol);
        Enter(Empty, Empty);
        int location = Map.currentLocation.globalNum;
        int level = PlayerStats.CurrentLevel;
        // Built once and reused in the expected texts, so the highest and current location numbers
        // must also stay the same after the death and the second Enter.
        string head = $"maxLocationNum: 0, locationNum: {location}";

        Assert.Equal($"enterLocation({head}, userLevel: {level}, weaponID: {Pistol})", Shown(0));
        Assert.Equal($"enterLevel({head}, levelNum: 1, userLevel: {level}, weaponID: {Pistol})", Shown(1));
        Assert.Equal(1, _recorder.Uploads); // one upload for the pair

        WalkIntoExit();
        var perks = WaitForPerkChoice();
        Assert.Equal(2, _recorder.Events.Count); // nothing until a card is taken
        // Read before Choose, while the offer is still at hand, to be compared with the recorded
        // perk.
        string taken = perks.Offers[1].Id;
        perks.Choose(1);
        WaitForLevel("Test.1");
        Assert.Equal($"perkTaken({head}, levelNum: 1, userLevel: {level}, weaponID: {Pistol}, perk: {taken})", Shown(2));
        Assert.Equal($"enterLevel({head}, levelNum: 2, userLevel: {level}, weaponID: {Pistol})", Shown(3));

        // One point above the current health kills whatever that health is.
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Assert.Equal($"playerDead({head}, levelNum: 2, userLevel: {level}, weaponID: {Pistol}, deathReason: Unknown)", Shown(4));

        Enter(Empty);
        InGameGUI.instance!.OnPauseClick();
        InGameGUI.instance.GoToMainMenu();
        Assert.Equal($"leaveLocationByPause({head}, levelNum: 1, userLevel: {level}, weaponID: {Pistol})", _recorder.Events[^1].ToString());
        // The two entry pairs each save one upload: eight events would mean six uploads.
        Assert.Equal(_recorder.Events.Count - 2, _recorder.Uploads); // one a record, one for each entry pair
    }

    [Fact]
    public void CompletingALocation_RecordsItWithTheNewHighest_AndTheFirstCompletionOnlyOnce()
    {
        Equip(Content.Names.WeaponNames.Pistol);
        var first = Map.currentLocation;
        Map.CompleteCurrentLocation(2);
        // Going back to the same location makes the second call a repeat completion: the rating
        // goes from 2 to 3 while the highest stays 1.
        Map.currentLocation = first;
        Map.CompleteCurrentLocation(3);

        Assert.Equal(new[]
        {
            $"completeLocation(maxLocationNum: 1, locationNum: 1, userLevel: {PlayerStats.CurrentLevel}, weaponID: {Pistol}, locationRating: 2)",
            $"completeLocation(maxLocationNum: 1, locationNum: 1, userLevel: {PlayerStats.CurrentLevel}, weaponID: {Pistol}, locationRating: 3)",
        }, _recorder.Events.Select(e => e.ToString()));
        Assert.Equal(new[] { "New_location_complete" }, _recorder.Of("facebook"));
    }

    [Fact]
    public void DevelopmentAnalytics_KeepsEveryEventFromTheEventServiceTheSocialNetworkAndAppsFlyer_ButFlurryGetsItsDevKey()
    {
        GlobalGameController.DevAnalytics = true;
        // The flag is already on when FlurryApiKey is read, and the last assert expects Flurry to
        // have received the development key.
        new Harrowen.Analytics.FlurryAdapter.Builder().SetShared(AnalyticsMediator.FlurryApiKey);
        AnalyticsMediator.Adapters.Add(Harrowen.Analytics.FlurryAdapter.Shared);
        new Harrowen.Analytics.AppsFlyerAdapter.Builder().SetShared(AnalyticsMediator.AppsFlyerKey, AnalyticsMediator.AppId);
        AnalyticsMediator.Adapters.Add(Harrowen.Analytics.AppsFlyerAdapter.Shared);
        AnalyticsController.InitializeFB();

        Enter(Empty, Empty);
        WalkIntoExit();
        WaitForLevel("Test.1");
        Hero.ApplyDamage(Hero.CurrentHealth + 1f, false, null);
        Host.SetFocus(false);
        Host.SetFocus(true);
        InGameGUI.instance!.GoToMainMenu();
        Map.CompleteCurrentLocation(1);
        AnalyticsEvents.RecordGameStarted();
        AnalyticsEvents.RecordLevelUp();
        AnalyticsEvents.RecordLeaveLocationByDeath();
        AnalyticsController.LogCharacterLevelUp();
        AnalyticsController.LogSession_startEvent();

        Assert.Empty(_recorder.Events);
        Assert.Equal(0, _recorder.Uploads);
        Assert.Empty(_recorder.Of("facebook"));
        Assert.Empty(_recorder.Of("appsflyer"));
        // The whole list is compared, so the room played, the death and the focus change must add
        // nothing to it.
        Assert.Equal(new[] { "New_location_complete", "Character_level_up", "Session_start" }, _recorder.Of("flurry"));
        Assert.Equal(AnalyticsSettings.FlurryAndroidDevKey, _recorder.FlurryKey);
    }
}
