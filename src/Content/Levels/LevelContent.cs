using Content.Names;
using Engine;

namespace Content.Levels;

/// <summary>Registers a scene for every level name and the level's "InGameGUI" and "PlayerCamera" resources.</summary>
public static class LevelContent
{
    public static void Register(World world)
    {
        world.Resources.Register(InGameGuiContent.Resource, InGameGuiContent.Prefab);
        world.Resources.Register(PlayerCameraContent.Resource, PlayerCameraContent.Prefab);
        foreach (var name in LevelNames.All) RegisterLevel(world, name, LevelLayouts.For(name));
    }

    /// <summary>Registers one level scene; a layout that does not parse is logged and the level opens the
    /// fallback layout (the first practice room) instead, or a bare room when the fallback is broken too.</summary>
    public static void RegisterLevel(World world, string levelName, string layoutText, string fallbackText = LevelLayouts.FirstSteps)
    {
        LevelLayout layout;
        try { layout = LevelLayout.Parse(levelName, layoutText); }
        catch (LevelLayoutException e)
        {
            Log.Error($"{e.Message} The level opens the first practice room until its layout is fixed.");
            layout = ParseFallback(levelName, fallbackText);
        }
        world.Scenes.Register(levelName, w => LevelBuilder.Build(w, layout));
    }

    // The room of last resort: small enough to check by eye, and a test keeps it parsing.
    internal const string BareRoom = """
        title: Bare room
        ---
        ##E##
        #...#
        #.T.#
        #...#
        #.S.#
        #####
        """;

    private static LevelLayout ParseFallback(string levelName, string fallbackText)
    {
        try { return LevelLayout.Parse(levelName, fallbackText); }
        catch (LevelLayoutException e)
        {
            Log.Error($"{e.Message} The fallback layout is broken too; the level opens a bare room.");
            return LevelLayout.Parse(levelName, BareRoom);
        }
    }
}
