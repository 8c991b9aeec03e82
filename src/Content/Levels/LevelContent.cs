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
        foreach (var name in LevelNames.All)
        {
            var plan = LevelLayouts.PlanFor(name);
            RegisterLevel(world, name, plan.Layout, chunk: plan.Chunk, mirror: plan.Mirror, boss: LevelBosses.For(name));
        }
    }

    /// <summary>The layout a level name of the map opens: its plan's layout, mirrored and peopled as its chunk has it.</summary>
    public static LevelLayout LayoutFor(string levelName)
    {
        var plan = LevelLayouts.PlanFor(levelName);
        return Variant(LevelLayout.Parse(levelName, plan.Layout), levelName, plan.Chunk, plan.Mirror);
    }

    private static LevelLayout Variant(LevelLayout layout, string levelName, int chunk, bool mirror) =>
        layout.Variant(levelName, mirror, LevelLayouts.MobsOfChunk(chunk));

    /// <summary>
    /// Registers one level scene: the layout (mirrored when asked) in the ground of its chunk, with the
    /// chunk's mobs in place of the layout's own, and the boss that ends it if it is a location's last. A layout that does not parse is logged and the level
    /// opens the fallback layout (the first practice room) instead, or a bare room when the fallback is
    /// broken too.
    /// </summary>
    public static void RegisterLevel(World world, string levelName, string layoutText, string fallbackText = LevelLayouts.FirstSteps,
        int chunk = 0, bool mirror = false, string? boss = null)
    {
        LevelLayout layout;
        try { layout = Variant(LevelLayout.Parse(levelName, layoutText), levelName, chunk, mirror); }
        catch (LevelLayoutException e)
        {
            Log.Error($"{e.Message} The level opens the first practice room until its layout is fixed.");
            layout = ParseFallback(levelName, fallbackText);
        }
        world.Scenes.Register(levelName, w => LevelBuilder.Build(w, layout, chunk, boss));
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
