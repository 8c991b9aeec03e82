using Content.Scenes;
using Engine;
using Harrowen.Storing;

namespace Game.Tests.Shell;

/// <summary>A fresh application start on a data folder (a new world is a new run): the start-up scene booted headless with the shipped documents.</summary>
internal static class HeadlessStart
{
    /// <summary>Boots the start-up scene; <paramref name="onMainMenu"/> runs when the main menu scene is built.</summary>
    /// <param name="recorder">When true, the run's analytics go to a <see cref="Game.Tests.Analytics.RecordingAnalytics"/>.</param>
    public static HeadlessHost Boot(string folder, Action onMainMenu, bool recorder = true)
    {
        Engine.Prefs.Open(folder);
        var host = new HeadlessHost();
        if (recorder) Game.Tests.Analytics.RecordingAnalytics.Install();
        Content.Progression.ProgressionContent.Register(host.World);
        StartupScene.Register(host.World);
        host.World.Scenes.Register(Loader.MainMenuScene, _ => onMainMenu());
        host.LoadScene(StartupScene.Name);
        return host;
    }
}
