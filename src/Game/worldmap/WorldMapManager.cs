/*
 * InitializeInternal walks the configured worlds once, flattening their chunks into one list,
 * numbering and linking the locations and merging in the stored ratings. A rating below 0 means
 * locked, 0 open, and above 0 the best result so far. CompleteCurrentLocation and
 * UnlockNewLocation change these ratings later and write them back through SaveLocationsRatings.
 * The current location is stored separately, under a world key and a location key. The location
 * objects are shared with the map configuration and the map screen, so a change here is seen
 * there.
 */
using System.Text.Json;
using Engine;
using Infrastructure.Storage;

/// <summary>
/// The world map's bookkeeping: gives each location its number over the whole map and the one after
/// it, and remembers what the player has done there (the chosen location, the open ones, and the best
/// stars won in each finished one).
/// </summary>
public sealed class WorldMapManager : InitializableSingleton<WorldMapManager>, IInitializable
{
    public const string CurrentWorldIDKey = "CurrentWorldID";
    public const string CurrentLocationIDKey = "CurrentLocationID";
    public const string CompletedLocationsKey = "ComletedLocations";

    public LocationConfiguration currentLocation = null!;
    private int _maxCompletedLocationNum = -1;

    /// <summary>
    /// Locations by world ID, then by location ID. Both loading the current location and saving
    /// ratings go through it, so a location missing here is not stored.
    /// </summary>
    public Dictionary<string, Dictionary<string, LocationConfiguration>> Worldlocations = new();
    public readonly List<ChunkConfiguration> chunks = new();

    /// <summary>The highest global number completed with at least one star; 0 when none.</summary>
    public int MaxCompletetdLocationNum => _maxCompletedLocationNum;

    public void InitializeInternal()
    {
        var map = WorldMapConfigurationStorage.Instance;
        var first = map?.worlds.FirstOrDefault()?.chunks.FirstOrDefault()?.locations.FirstOrDefault();
        // Set before the early return, so an empty map reports 0 and not the initial -1. In that
        // case currentLocation is left unset.
        _maxCompletedLocationNum = 0;
        if (map == null || first == null)
        {
            Log.Error("The world map has no location, so there is nothing to play. Register a map with at least one location.");
            return;
        }
        currentLocation = first;

        var saved = GetSavedLocationsRatings();
        Worldlocations = new Dictionary<string, Dictionary<string, LocationConfiguration>>();
        // locationBase counts the locations of all earlier chunks, so numbers start at 1 and run
        // on across chunks and worlds: after a first chunk of 5, the next chunk's first location
        // gets 5 + 0 + 1 = 6.
        int locationBase = 0, chunkCounter = 0;
        LocationConfiguration? previous = null;
        foreach (var world in map.worlds)
        {
            if (!Worldlocations.TryGetValue(world.ID, out var worldLocations))
                Worldlocations[world.ID] = worldLocations = new Dictionary<string, LocationConfiguration>();
            Dictionary<string, int>? savedWorld = null;
            saved?.TryGetValue(world.ID, out savedWorld);
            foreach (var chunk in world.chunks)
            {
                chunks.Add(chunk);
                for (int i = 0; i < chunk.locations.Count; i++)
                {
                    var location = chunk.locations[i];
                    location.globalNum = locationBase + i + 1;
                    location.chunkIdx = chunkCounter;
                    location.indexInChunk = i;
                    // previous outlives the chunk and world loops, so the last location of one
                    // world links to the first of the next. The map's very last location keeps a
                    // null link.
                    if (previous != null) previous.nextLocation = location;
                    previous = location;
                    location.worldID = world.ID;
                    if (savedWorld != null && savedWorld.TryGetValue(location.ID, out int savedRating))
                    {
                        location.rating = savedRating;
                        if (savedRating > 0 && _maxCompletedLocationNum < location.globalNum) _maxCompletedLocationNum = location.globalNum;
                    }
                    if (!worldLocations.TryAdd(location.ID, location))
                        Log.Error($"The world \"{world.ID}\" lists the location ID \"{location.ID}\" twice; its progress is kept for the first only. Give every location its own ID.");
                }
                locationBase += chunk.locations.Count;
                chunkCounter++;
            }
        }

        // Needs the filled dictionaries, so it comes after the loops. The line after it opens the
        // current location if it was locked and leaves a higher rating as it is.
        LoadAndApplyCurrentLocation();
        currentLocation.TryUpdateRating(0);

        foreach (var world in map.worlds)
            foreach (var chunk in world.chunks)
                foreach (var location in chunk.locations)
                {
                    // Opens everything up to one past the highest completed number: with 3
                    // completed, locations 1 to 4 are open, and with none, only location 1. The
                    // break leaves just this chunk, but later chunks hold higher numbers and stop
                    // at their first location.
                    if (location.globalNum > _maxCompletedLocationNum + 1) break;
                    location.TryUpdateRating(0);
                }
    }

    /// <summary>
    /// Rates the current location, then moves on to the next and opens it. Finishing number 4 with
    /// 2 stars leaves 4 rated 2 and makes 5 current with rating 0; on the map's last location the
    /// current one stays. A worse replay keeps the better rating.
    /// </summary>
    public void CompleteCurrentLocation(int rating)
    {
        // Must be checked before the rating is raised, since a rating of 0 or less is what marks a
        // first completion.
        if (currentLocation.rating <= 0) AnalyticsController.LogLocationComplete();
        currentLocation.TryUpdateRating(rating);
        if (_maxCompletedLocationNum < currentLocation.globalNum) _maxCompletedLocationNum = currentLocation.globalNum;
        AnalyticsEvents.RecordCompleteLocation(currentLocation.globalNum, rating);

        if (currentLocation.nextLocation != null)
        {
            currentLocation = currentLocation.nextLocation;
            currentLocation.TryUpdateRating(0);
        }
        SaveLocationsRatings();
        SaveCurrentLocation();
    }

    /// <summary>Unlocks the first locked location from the current one on; null when every one is unlocked.</summary>
    public LocationConfiguration? UnlockNewLocation()
    {
        for (var location = currentLocation; location != null; location = location.nextLocation)
        {
            if (location.rating >= 0) continue;
            // Only opens the location; making it current is left to the caller.
            location.rating = 0;
            SaveLocationsRatings();
            return location;
        }
        return null;
    }

    public void SaveCurrentLocation()
    {
        // Both IDs are stored because a location ID is looked up within its world only.
        Storage.Shared.SetString(CurrentWorldIDKey, currentLocation.worldID);
        Storage.Shared.SetString(CurrentLocationIDKey, currentLocation.ID);
    }

    public void LoadAndApplyCurrentLocation()
    {
        var worldID = Storage.Shared.GetStringOrDefault(CurrentWorldIDKey, "");
        var locationID = Storage.Shared.GetStringOrDefault(CurrentLocationIDKey, "");
        // If either stored ID is absent from the map, currentLocation keeps its value, which
        // during start-up is the map's first location.
        if (Worldlocations.TryGetValue(worldID, out var locations) && locations.TryGetValue(locationID, out var location))
            currentLocation = location;
    }

    public Dictionary<string, Dictionary<string, int>>? GetSavedLocationsRatings()
    {
        var text = Storage.Shared.GetStringOrDefault(CompletedLocationsKey, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var saved = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, int>>>(text, GameJson.Options);
            // JSON can put null where a world's ratings belong, despite the declared type.
            // Throwing here sends that case through the same handling as malformed text.
            if (saved != null && saved.Values.Any(v => v == null)) throw new JsonException("A world holds null instead of its ratings.");
            return saved;
        }
        catch (JsonException e)
        {
            // Left as it is on disk until the next completion rewrites it, so a repaired store can still recover it.
            Log.Error($"The stored {CompletedLocationsKey} is damaged and reads as empty ({GameJson.DescribePosition(e)}); " +
                      "only the first location is unlocked until the next completion rewrites it.");
            return null;
        }
    }

    public void SaveLocationsRatings()
    {
        var result = new Dictionary<string, Dictionary<string, int>>();
        foreach (var (worldID, locations) in Worldlocations)
            foreach (var (locationID, location) in locations)
            {
                // Locked locations are left out, and on loading, a missing entry means locked. The
                // result is built from the present map alone, so stored ratings for IDs no longer
                // in it disappear with this write.
                if (location.rating < 0) continue;
                if (!result.TryGetValue(worldID, out var ratings)) result[worldID] = ratings = new Dictionary<string, int>();
                ratings[locationID] = location.rating;
            }
        Storage.Shared.SetString(CompletedLocationsKey, GameJson.Write(result));
    }
}
