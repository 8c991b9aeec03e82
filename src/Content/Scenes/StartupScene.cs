using System.Collections;
using Engine;

namespace Content.Scenes;

/// <summary>
/// The first scene: a dark screen with the title for a moment, then the main menu. The game's own
/// loader, with its start-up sequence, takes this place later.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>(c => c.Background = Palette.Night);
        world.Spawn(camera);

        var root = new SceneObject("Startup");
        root.AddComponent<ScreenText>(t => { t.Text = Palette.Title; t.Size = 64f; t.FromTop = 0.45f; t.Color = Palette.TitleColor; });
        root.AddComponent<StartupLoader>();
        world.Spawn(root);
    }
}

/// <summary>Loads the main menu after a short pause of real time, so the first frames show something.</summary>
public sealed class StartupLoader : Component
{
    public float DelaySeconds { get; set; } = 0.6f;
    public string NextScene { get; set; } = MainMenuScene.Name;

    protected override void Start() => StartRoutine(LoadNext());

    private IEnumerator LoadNext()
    {
        yield return Wait.RealSeconds(DelaySeconds);
        SceneManager.LoadScene(NextScene);
    }
}
