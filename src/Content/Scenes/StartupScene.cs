using Engine;

namespace Content.Scenes;

/// <summary>
/// The first scene: the title on a dark screen while the loader runs the start-up sequence, and the
/// application-wide objects that live from then on.
/// </summary>
public static class StartupScene
{
    public const string Name = "StartupScene";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c => c.Background = Palette.Night);
        world.Spawn(camera);

        var title = new SceneObject("Title");
        title.AddComponent<UIRoot>(r => r.ActiveHeight = Levels.InGameGuiContent.ActiveHeight);
        var label = new SceneObject("Name");
        label.Transform.SetParent(title.Transform, worldPositionStays: false);
        label.Transform.LocalPosition = new System.Numerics.Vector3(0f, 60f, 0f);
        label.AddComponent<UILabel>(l => { l.Text = Palette.Title; l.FontSize = 110f; l.Color = Palette.TitleColor; });
        world.Spawn(title);

        var loader = new SceneObject("Loader");
        loader.AddComponent<Loader>();
        world.Spawn(loader);

        // Needs the progression documents registered (ProgressionContent.Register).
        var configs = new SceneObject("ConfigsSystem");
        Content.Progression.ProgressionContent.AddConfigsSystem(configs, world);
        world.Spawn(configs);

        // The loader's last step hands the main menu to it, so it must be there from the first frame.
        world.Spawn(Content.Levels.ScenesManagerContent.Build());

        world.Spawn(Content.Audio.SoundContent.BuildSoundController());

        Content.Menu.AdsContent.BuildUnavailableWindow(world);

        var global = new SceneObject("GlobalGameController");
        global.AddComponent<GlobalGameController>();
        world.Spawn(global);
    }
}
