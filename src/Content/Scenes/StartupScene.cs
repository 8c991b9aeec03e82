using Engine;

namespace Content.Scenes;

/// <summary>The first scene: the loader and the application-wide controller.</summary>
public static class StartupScene
{
    public const string Name = "StartupScene";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var loader = new SceneObject("Loader");
        loader.AddComponent<Loader>();
        world.Spawn(loader);

        // Needs the progression documents registered (ProgressionContent.Register).
        var configs = new SceneObject("ConfigsSystem");
        Content.Progression.ProgressionContent.AddConfigsSystem(configs, world);
        world.Spawn(configs);

        // The loader's last step hands the main menu to it, so it must be there from the first frame.
        world.Spawn(Content.Levels.ScenesManagerContent.Build());

        // Joins when it lands: the sound controller.
        var global = new SceneObject("GlobalGameController");
        global.AddComponent<GlobalGameController>();
        world.Spawn(global);
    }
}
