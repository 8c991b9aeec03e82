namespace Content.Names;

/// <summary>
/// Every level scene the world map names. The world map document and the level layouts both take
/// their names from here, so a level that the map enters always has a layout.
/// </summary>
public static class LevelNames
{
    public const int CampaignLocations = 12;
    public const int LevelsPerLocation = 5;
    public const string Arena = "Arena";

    /// <summary>"City1.0" ... "City12.4": location number, then the level's index within it.</summary>
    public static string City(int locationNum, int levelIdx) => $"City{locationNum}.{levelIdx}";

    public static IReadOnlyList<string> All { get; } = Build();

    private static List<string> Build()
    {
        var names = new List<string>();
        for (int location = 1; location <= CampaignLocations; location++)
            for (int level = 0; level < LevelsPerLocation; level++)
                names.Add(City(location, level));
        names.Add(Arena);
        return names;
    }
}
