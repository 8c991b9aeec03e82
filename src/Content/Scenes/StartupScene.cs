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

        // Joins as they land: the scenes manager, the sound controller and the configuration system.
        var global = new SceneObject("GlobalGameController");
        global.AddComponent<GlobalGameController>();
        world.Spawn(global);
    }
}
