using System.Text.Json.Serialization;
using Engine;

/// <summary>The campaign map as design data: worlds of chunks of locations, in play order.</summary>
public sealed class WorldMapConfigurationStorage
{
    public const string ResourcePath = "WorldMapConfigurationStorage";

    private sealed class Loaded { public WorldMapConfigurationStorage? Map; }

    public List<WorldConfiguration> worlds = new();
    public int hpPercentForThreeStars = 100;
    public int hpPercentForTwoStars = 50;

    /// <summary>The map asset, loaded from the resources on first use; null (logged) when none is registered.</summary>
    public static WorldMapConfigurationStorage? Instance =>
        RunLocal<Loaded>.State.Map ??= World.Current?.Resources.Load<WorldMapConfigurationStorage>(ResourcePath);
}

public sealed class WorldConfiguration
{
    public string ID = "NewWorld";
    public string name = "New world";
    public List<ChunkConfiguration> chunks = new();
}

public sealed class ChunkConfiguration
{
    /// <summary>The pool the world map screen takes this chunk's scenery from.</summary>
    public string name = "GreenCity1";
    public List<LocationConfiguration> locations = new();
}

/// <summary>One location. The numbering, links and rating are filled in by <see cref="WorldMapManager"/> at start-up.</summary>
public sealed class LocationConfiguration
{
    [JsonIgnore] public string worldID = "";
    [JsonIgnore] public int globalNum;
    [JsonIgnore] public int chunkIdx;
    /// <summary>Its place within its chunk, 0 for the chunk's first.</summary>
    [JsonIgnore] public int indexInChunk;
    public string ID = "";
    public string name = "";
    public List<string> levelNames = new();
    [JsonIgnore] public int rating = -1;
    [JsonIgnore] public LocationConfiguration? nextLocation;

    /// <summary>Raises the rating, never lowers it; 0 unlocks a locked location.</summary>
    public void TryUpdateRating(int rating)
    {
        if (rating > this.rating) this.rating = rating;
    }

    public override string ToString() => $"{worldID}/{ID} #{globalNum}";
}
