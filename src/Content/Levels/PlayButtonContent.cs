using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>The main menu's way into the arena: the world map's arena location, entered beside the campaign.</summary>
public static class PlayButtonContent
{
    /// <summary>Enters the world map's arena location (the one whose level is the arena), beside the campaign.</summary>
    public static void EnterArena()
    {
        SoundController.instance?.PlayClickSound();
        var scenes = ScenesManager.instance;
        if (scenes == null)
        {
            Log.Error("Arena: no ScenesManager is running; start the game from the start-up scene.");
            return;
        }
        var arena = ArenaLocation();
        if (arena == null)
        {
            Log.Error($"Arena: the world map has no location with the level '{Names.LevelNames.Arena}'; add one to the world map document.");
            return;
        }
        scenes.EnterLocation(arena);
    }

    private static LocationConfiguration? ArenaLocation()
    {
        var map = WorldMapManager.instance;
        if (map == null) return null;
        foreach (var chunk in map.chunks)
            foreach (var location in chunk.locations)
                if (location.levelNames.Contains(Names.LevelNames.Arena)) return location;
        return null;
    }
}
