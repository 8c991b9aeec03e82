using Content;
using Engine;
using Game.Tests.Storage;
using Harrowen.Storing;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The real game from its start-up scene, played headless by the automatic playthrough with the
/// hero's real health, at fixed 60 Hz steps as fast as they run.
/// </summary>
[Collection(Playthroughs.Name)]
public sealed class PlaythroughTests : StorageFixture
{
    public PlaythroughTests() : base(freshNumbering: true) { }

    private AutoPlay Boot(AutoPlayMode mode = AutoPlayMode.Campaign)
    {
        ContentRegistry.RegisterAll(Host.World);
        Host.LoadScene(ContentRegistry.StartupScene);
        return AutoPlay.Begin(Host.World, mode);
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds, for at most <paramref name="gameSeconds"/> of game time.
    /// Before every frame the pointer is put back where a window's backend would put it, up and at the
    /// resting mouse, so the playthrough's taps must hold their place for themselves as in a window.
    /// </summary>
    private void PlayUntil(AutoPlay auto, Func<bool> done, float gameSeconds, string what)
    {
        bool held = false;
        for (int frame = 0; frame < gameSeconds * 60 && !(held = done()); frame++)
        {
            Host.Input.PointerDown = false;
            Host.Input.PointerPosition = new System.Numerics.Vector2(3f, 3f);
            Host.Step();
        }
        held = held || done();
        Assert.True(held, $"{what} within {gameSeconds} s; scene {Host.World.Scenes.ActiveScene}, doing '{auto.Doing}', " +
            $"levels {auto.LevelsCleared}, locations {auto.LocationsCompleted}, deaths {auto.Deaths}, unsticks {auto.Unsticks}; {SeedNote}");
    }

    // A failure names the run's seed: HOLDFIRE_SEED=<seed> dotnet test replays the same draws.
    private string SeedNote => $"seed {Host.World.Random.Seed} (HOLDFIRE_SEED={Host.World.Random.Seed} repeats it)";

    private static WorldMapManager Map => WorldMapManager.instance!;

    [Fact]
    public void APlaythroughStartedWithTheGame_LeavesTheStoredPlayerLevelAlone_UntilStorageIsThere()
    {
        CopyFixture("SaveOf2026");
        Engine.Prefs.Open(Folder);
        // As the desktop game does it: the playthrough is on before the start-up scene's first frame.
        var auto = Boot();

        PlayUntil(auto, () => Loader.IsDone, 10, "the start-up finished");

        Assert.Equal(3, PlayerStats.CurrentLevel);
        Assert.DoesNotContain(LogLines, l => l.Text.Contains("The map is not initialized. Key: " + PlayerStats.PlayerLevelKey));
    }

    [Fact]
    public void FirstLocation_IsPlayedToItsReward_ThenTheArmoryLevelsUp_AndTheSecondLocationStarts_AllStored()
    {
        var auto = Boot();
        PlayUntil(auto, () => Host.World.Scenes.ActiveScene == "City1.4", 120, "the fifth level of the first location opened");
        PlayUntil(auto, () => auto.LocationsCompleted == 1, 120, "the first location was completed");
        Assert.Equal(5, auto.LevelsCleared);
        int coinsPaid = ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID);
        Assert.True(coinsPaid >= 80, $"the reward paid {coinsPaid} coins");

        PlayUntil(auto, () => Host.World.Scenes.ActiveScene == "City2.0" && GameController.instance is { RoundStarted: true }, 60, "the second location started");
        Assert.True(auto.LevelUps >= 1, "no level was bought in the armory");
        Assert.True(auto.Deaths == 0, $"{auto.Deaths} deaths; {SeedNote}");

        // What the save holds, read back as a fresh start reads it.
        int level = PlayerStats.CurrentLevel;
        int coins = ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID);
        var weapon = EquipmentManager.instance!.equipment[SlotType.Weapon][0];
        Assert.True(level >= 2);
        Assert.True(coins < coinsPaid, "the levels bought cost nothing");
        var completed = Storage.GetStringOrDefault("ComletedLocations", "");
        Assert.Equal("location2", Storage.GetStringOrDefault("CurrentLocationID", ""));

        Restart();
        Assert.Equal(completed, Storage.GetStringOrDefault("ComletedLocations", ""));
        Assert.Contains("\"location1\":", completed);
        Assert.Contains("\"location2\":0", completed);
        Assert.Equal(level, Storage.GetInt32OrDefault("PlayerLevel", 1));
        Boot();
        Host.StepUntil(() => MainMenuController.instance != null, 600);
        Assert.Equal("location2", Map.currentLocation.ID);
        Assert.InRange(Map.Worldlocations["NewWorld"]["location1"].rating, 1, 3);
        Assert.Equal(level, PlayerStats.CurrentLevel);
        Assert.Equal(coins, ItemsManager.instance!.GetItemCount(ItemsManager.CoinsID));
        Assert.Equal(weapon, EquipmentManager.instance!.equipment[SlotType.Weapon][0]);
    }

    [Fact]
    public void APausedLevel_IsResumed_AndACampaignSetToTurn_GoesToTheArenaAfterItsLocations()
    {
        var auto = Boot();
        auto.ArenaAfterLocations = 1;
        PlayUntil(auto, () => GameController.instance is { RoundStarted: true }, 60, "the first level started");
        // What a window's lost focus does: the pause window over the level.
        InGameGUI.instance!.OnPauseClick();
        PlayUntil(auto, () => auto.LevelsCleared >= 1, 120, "the paused level was resumed and cleared");
        PlayUntil(auto, () => BattleRoyaleController.instance != null, 300, "the arena opened after the first location");
        Assert.Equal(1, auto.LocationsCompleted);
        Assert.Equal(AutoPlayMode.Arena, auto.Mode);
    }

    [Fact]
    public void EveryLocationOfTheFirstChunk_IsPlayedThrough_AndRated_AndSoIsTheRestOfTheMap()
    {
        var auto = Boot();
        PlayUntil(auto, () => MainMenuController.instance != null, 60, "the main menu opened");
        var first = Map.chunks[0];
        PlayUntil(auto, () => auto.LocationsCompleted == first.locations.Count, 20 * 60, $"the {first.locations.Count} locations of the first chunk were completed");
        foreach (var location in first.locations) Assert.True(location.rating is >= 1 and <= 3, $"{location.ID} rated {location.rating}");
        Assert.Same(first.locations[^1].nextLocation, Map.currentLocation);
        Assert.True(auto.Deaths == 0, $"{auto.Deaths} deaths in the first chunk; {SeedNote}");
        Assert.Equal(first.locations.Count * Content.Names.LevelNames.LevelsPerLocation, auto.LevelsCleared);

        // On through the harbour and the works to the last campaign location, with the levels and
        // weapons the coins buy on the way.
        int campaign = Content.Names.LevelNames.CampaignLocations;
        PlayUntil(auto, () => auto.LocationsCompleted == campaign, 40 * 60, $"the {campaign} campaign locations were completed");
        foreach (var chunk in Map.chunks)
            foreach (var location in chunk.locations.Where(l => l.globalNum <= campaign))
                Assert.True(location.rating is >= 1 and <= 3, $"{location.ID} rated {location.rating}");
        Assert.True(auto.LevelUps >= 10, $"only {auto.LevelUps} levels bought");
    }

    [Fact]
    public void Arena_FiveWavesArePlayed_FromTheMainMenu_ByTheHeroOfTheFirstChunk()
    {
        // A fresh level-1 hero with the starting pistol falls in the fourth wave: the arena is played
        // here as a player comes to it, with the levels and weapon the first chunk paid for.
        var auto = Boot();
        PlayUntil(auto, () => auto.LocationsCompleted == 4, 20 * 60, "the first chunk was played");
        auto.Mode = AutoPlayMode.Arena;
        PlayUntil(auto, () => BattleRoyaleController.instance != null, 120, "the arena opened");
        // The sixth wave's start is the fifth one's end; after five waves a new phase begins.
        PlayUntil(auto, () => BattleRoyaleController.instance is { PhaseNum: >= 2 }, 10 * 60, "five waves were played");
        Assert.True(auto.Deaths == 0, $"{auto.Deaths} deaths; {SeedNote}");
        Assert.True(ArenonHudController.instance!.killsCount > 5, $"{ArenonHudController.instance.killsCount} kills");
    }

    [Fact]
    public void FirstLocationAndTheArena_ShowNothingUnderTheInterface_AndTheHeroFiresOnlyAtWhatShows()
    {
        var auto = Boot();
        var check = new PlayAreaCheck();
        void Watch(Func<bool> done, float gameSeconds, string what)
        {
            for (int frame = 0; frame < gameSeconds * 60 && !done(); frame++)
            {
                Host.Step();
                check.Sample(Host.World);
            }
            Assert.True(done(), $"{what}; doing '{auto.Doing}'; {SeedNote}");
        }
        Watch(() => auto.LocationsCompleted == 1, 240, "the first location was completed");
        auto.Mode = AutoPlayMode.Arena;
        Watch(() => BattleRoyaleController.instance is { WaveNum: >= 3 }, 300, "two arena waves were played");

        var total = check.Total;
        Assert.True(total.FightFrames > 1000 && total.Shots > 20, $"too little fight to judge: {total}");
        Assert.True(total.CoveredFrames == 0, $"{total}; covers: {string.Join(", ", check.Covers.Select(c => c.Key + " " + c.Value))}");
        Assert.True(total.OffScreenShots == 0, total.ToString());
    }
}
