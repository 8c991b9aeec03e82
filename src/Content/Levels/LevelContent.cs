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

    /// <summary>Registers one level scene; a layout that does not parse is logged and the level opens the first practice room instead.</summary>
    public static void RegisterLevel(World world, string levelName, string layoutText)
    {
        LevelLayout layout;
        try { layout = LevelLayout.Parse(levelName, layoutText); }
        catch (LevelLayoutException e)
        {
            Log.Error($"{e.Message} The level opens the first practice room until its layout is fixed.");
            layout = LevelLayout.Parse(levelName, LevelLayouts.FirstSteps);
        }
        world.Scenes.Register(levelName, w => LevelBuilder.Build(w, layout));
    }
}
