using Content.Scenes;
using Engine;

namespace Content;

/// <summary>
/// Everything the content offers by name: scenes and resources. One line per entry, so each subsystem
/// adds its own without touching the others.
/// </summary>
public static class ContentRegistry
{
    /// <summary>The scene the game boots into.</summary>
    public const string StartupScene = Scenes.StartupScene.Name;

    public static void RegisterAll(World world)
    {
        // Data documents first: the start-up scene reads the balance tables.
        Progression.ProgressionContent.Register(world);

        // Scenes
        Scenes.StartupScene.Register(world);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
#if DEBUG
        Debug.DebugScenes.RegisterAll(world);
#endif

        // Resources and the level scenes
        Player.PlayerContent.Register(world);
        Player.WeaponsContent.Register(world);
        Mobs.MobContent.Register(world);
        Levels.LevelContent.Register(world);
        Menu.WeaponIcons.Register(world);
    }
}
