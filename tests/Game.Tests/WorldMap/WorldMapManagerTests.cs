/*
 * Checks how WorldMapManager numbers the map's locations, unlocks them, records ratings and
 * restores progress from storage. A test first writes stored values if it needs them, then
 * supplies the small map through StartSmallMap, and then calls Start, which initializes the
 * manager from both. Afterwards it compares the ratings of all nine locations, the current
 * location and the stored strings. A rating of -1 means locked, 0 means unlocked but not
 * completed, and 1 or more means completed.
 */
using Engine;
using Game.Tests.Progression;

namespace Game.Tests.WorldMap;

public sealed class WorldMapManagerTests : ProgressionFixture
{
    private const string RatingsKey = WorldMapManager.CompletedLocationsKey;

    // World "W": chunks of 3 and 4 locations (w1..w7); world "V": one chunk of 2 (v1, v2).
    private const string SmallMap = """
        {"worlds":[
          {"ID":"W","chunks":[
            {"name":"C0","locations":[{"ID":"w1","levelNames":["City1.0"]},{"ID":"w2","levelNames":["City2.0"]},{"ID":"w3","levelNames":["City3.0"]}]},
            {"name":"C1","locations":[{"ID":"w4","levelNames":["City4.0"]},{"ID":"w5","levelNames":["City5.0"]},{"ID":"w6","levelNames":["City6.0"]},{"ID":"w7","levelNames":["City7.0"]}]}]},
          {"ID":"V","chunks":[
            {"name":"C2","locations":[{"ID":"v1","levelNames":["City8.0"]},{"ID":"v2","levelNames":["Arena"]}]}]}
        ]}
        """;

    /// <summary>
    /// Only supplies the map, so a test still has to call Start. It is a method of its own so that
    /// it can also be passed to RestartWith.
    /// </summary>
    private void StartSmallMap() => UseDocuments(worldMap: SmallMap);

    /// <summary>
    /// Built anew from the current configuration on each read, in map order, so after a restart it
    /// gives the newly loaded locations.
    /// </summary>
    private List<LocationConfiguration> All =>
        WorldMapConfigurationStorage.Instance!.worlds.SelectMany(w => w.chunks).SelectMany(c => c.locations).ToList();

    /// <summary>
    /// Takes the 1-based number that runs across both worlds: 4 is w4, the first of the second
    /// chunk, and 8 is v1.
    /// </summary>
    private LocationConfiguration At(int globalNum) => All[globalNum - 1];

    private int[] Ratings => All.Select(l => l.rating).ToArray();

    /// <summary>
    /// Starting up must not write anything; the storage keys appear once a location is completed or
    /// unlocked.
    /// </summary>
    [Fact]
    public void FreshInstall_SelectsAndUnlocksTheFirstLocationOnly_AndStoresNothing()
    {
        StartSmallMap();
        Start();

        Assert.Same(At(1), Map.currentLocation);
        Assert.Equal(new[] { 0, -1, -1, -1, -1, -1, -1, -1, -1 }, Ratings);
        Assert.Equal(0, Map.MaxCompletetdLocationNum);
        Assert.False(Storage.ContainsString(RatingsKey));
        Assert.False(Storage.ContainsString(WorldMapManager.CurrentWorldIDKey));
        Assert.False(Storage.ContainsString(WorldMapManager.CurrentLocationIDKey));
    }

    /// <summary>
    /// Numbers do not start again in a new world, so the single chunk of V has index 2. The links
    /// cross a chunk border from 3 to 4 and a world border from 7 to 8, and end with null at 9.
    /// </summary>
    [Fact]
    public void Initialize_NumbersLocationsAndChunksAcrossTheWholeMap_AndLinksEachToTheNext()
    {
        StartSmallMap();
        Start();

        Assert.Equal(Enumerable.Range(1, 9), All.Select(l => l.globalNum));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 2, 2 }, All.Select(l => l.chunkIdx));
        Assert.Equal(new[] { "W", "W", "W", "W", "W", "W", "W", "V", "V" }, All.Select(l => l.worldID));
        Assert.Equal(new[] { "C0", "C1", "C2" }, Map.chunks.Select(c => c.name));
        Assert.Same(At(4), At(3).nextLocation);
        Assert.Same(At(8), At(7).nextLocation);
        Assert.Null(At(9).nextLocation);
        Assert.Same(At(8), Map.Worldlocations["V"]["v1"]);
    }

    [Fact]
    public void CompleteCurrentLocation_RecordsTheRatingMovesOnAndStores_AndARatingNeverGoesDown()
    {
        StartSmallMap();
        Start();

        Map.CompleteCurrentLocation(2);

        Assert.Equal(2, At(1).rating);
        Assert.Same(At(2), Map.currentLocation);
        Assert.Equal(0, At(2).rating);
        Assert.Equal(1, Map.MaxCompletetdLocationNum);
        // Locked locations are left out of the stored text; w2 is there with 0 because completing
        // w1 unlocked it.
        Assert.Equal("{\"W\":{\"w1\":2,\"w2\":0}}", Storage.GetStringOrEmpty(RatingsKey));
        Assert.Equal("W", Storage.GetStringOrEmpty(WorldMapManager.CurrentWorldIDKey));
        Assert.Equal("w2", Storage.GetStringOrEmpty(WorldMapManager.CurrentLocationIDKey));

        Map.currentLocation = At(1);
        Map.CompleteCurrentLocation(1);
        Assert.Equal(2, At(1).rating);
        // Completing a location moves on to the next one, so the first must be selected again
        // before each repeat. A rating of 1 leaves the 2 in place, and 3 raises it.
        Map.currentLocation = At(1);
        Map.CompleteCurrentLocation(3);
        Assert.Equal(3, At(1).rating);

        // Reads the progress back from storage, which shows that both the better rating and the
        // current location were saved.
        RestartWith(StartSmallMap);
        Assert.Same(At(2), Map.currentLocation);
        Assert.Equal(new[] { 3, 0, -1, -1, -1, -1, -1, -1, -1 }, Ratings);
    }

    /// <summary>
    /// The last location has no next one, so it stays current. The highest completed number becomes
    /// 9 even though the eight before it were not completed, since it is a maximum and not a count.
    /// </summary>
    [Fact]
    public void CompleteCurrentLocation_KeepsTheLastLocationCurrent_AtTheEndOfTheMap()
    {
        StartSmallMap();
        Start();
        Map.currentLocation = At(9);

        Map.CompleteCurrentLocation(1);

        Assert.Same(At(9), Map.currentLocation);
        Assert.Equal(9, Map.MaxCompletetdLocationNum);
        Assert.Equal("v2", Storage.GetStringOrEmpty(WorldMapManager.CurrentLocationIDKey));
    }

    /// <summary>
    /// A completed w5 has number 5, so locations 1 to 6 are unlocked. A w5 stored as 0 is not
    /// completed and opens nothing else, but keeps its own 0. IDs missing from the map are ignored,
    /// and completing w7 unlocks v1 in the next world.
    /// </summary>
    [Theory]
    [InlineData("{\"W\":{\"w5\":1}}", 5, new[] { 0, 0, 0, 0, 1, 0, -1, -1, -1 })]
    [InlineData("{\"W\":{\"w5\":0}}", 0, new[] { 0, -1, -1, -1, 0, -1, -1, -1, -1 })]
    [InlineData("{\"W\":{\"w1\":3,\"gone\":2},\"Nowhere\":{\"x\":3}}", 1, new[] { 3, 0, -1, -1, -1, -1, -1, -1, -1 })]
    [InlineData("{\"W\":{\"w7\":2}}", 7, new[] { 0, 0, 0, 0, 0, 0, 2, 0, -1 })]
    public void Initialize_UnlocksUpToOnePastTheHighestCompleted_FromStoredRatings(string stored, int maxCompleted, int[] ratings)
    {
        Storage.SetString(RatingsKey, stored);
        StartSmallMap();
        Start();

        Assert.Equal(maxCompleted, Map.MaxCompletetdLocationNum);
        Assert.Equal(ratings, Ratings);
    }

    /// <summary>
    /// World and location must match as a pair: w2 exists, but not in V. A pair that does not match
    /// falls back to the first location without logging an error.
    /// </summary>
    [Theory]
    [InlineData("Nope", "w2")]
    [InlineData("W", "nothing")]
    [InlineData("V", "w2")]
    [InlineData("", "")]
    public void Initialize_KeepsTheFirstLocationCurrent_WhenTheStoredOneNamesNothing(string worldID, string locationID)
    {
        Storage.SetString(WorldMapManager.CurrentWorldIDKey, worldID);
        Storage.SetString(WorldMapManager.CurrentLocationIDKey, locationID);
        StartSmallMap();
        Start();

        Assert.Same(At(1), Map.currentLocation);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The stored current location is unlocked even though no ratings are stored, and the first
    /// location is unlocked as usual.
    /// </summary>
    [Fact]
    public void Initialize_SelectsAndUnlocksTheStoredCurrentLocation()
    {
        Storage.SetString(WorldMapManager.CurrentWorldIDKey, "V");
        Storage.SetString(WorldMapManager.CurrentLocationIDKey, "v1");
        StartSmallMap();
        Start();

        Assert.Same(At(8), Map.currentLocation);
        Assert.Equal(0, At(8).rating);
        Assert.Equal(0, At(1).rating);
    }

    /// <summary>
    /// The stored JSON is cut off in the middle. It must count as no progress, and its text must
    /// stay unchanged in storage after the start.
    /// </summary>
    [Fact]
    public void Initialize_TreatsDamagedRatingsAsNoneAndLogs_WithoutOverwritingThem()
    {
        TestLog.Expect("The stored ComletedLocations is damaged");
        Storage.SetString(RatingsKey, "{\"W\":{\"w1\":");
        StartSmallMap();
        Start();

        Assert.Equal(new[] { 0, -1, -1, -1, -1, -1, -1, -1, -1 }, Ratings);
        Assert.Contains(Errors, e => e.Contains("ComletedLocations is damaged"));
        Assert.Equal("{\"W\":{\"w1\":", Storage.GetStringOrEmpty(RatingsKey));
    }

    /// <summary>
    /// Unlocking stores the ratings but does not move the current location.
    /// </summary>
    [Fact]
    public void UnlockNewLocation_UnlocksTheNextLockedOne_AndGivesNullWhenNoneIsLeft()
    {
        StartSmallMap();
        Start();

        var unlocked = Map.UnlockNewLocation();
        Assert.Same(At(2), unlocked);
        Assert.Equal(0, At(2).rating);
        Assert.Same(At(1), Map.currentLocation);
        Assert.Equal("{\"W\":{\"w1\":0,\"w2\":0}}", Storage.GetStringOrEmpty(RatingsKey));

        // Selects and unlocks the last location while 3 to 8 are still locked. The result must be
        // null, so the method does not go back to look for earlier locked ones.
        Map.currentLocation = At(9);
        Map.currentLocation.TryUpdateRating(0);
        // Read after the rating was changed by hand, so a difference later could only come from
        // UnlockNewLocation.
        var before = Storage.GetStringOrEmpty(RatingsKey);
        Assert.Null(Map.UnlockNewLocation());
        Assert.Equal(before, Storage.GetStringOrEmpty(RatingsKey));
    }
}
