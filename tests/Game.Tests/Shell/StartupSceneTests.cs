using Content;
using Content.Scenes;
using Engine;
using Game.Tests.Storage;

namespace Game.Tests.Shell;

/// <summary>The real start-up road, on a temporary data folder.</summary>
public sealed class StartupSceneTests : StorageFixture
{
    private static HeadlessHost Boot()
    {
        var host = new HeadlessHost { DrawFrames = true };
        ContentRegistry.RegisterAll(host.World);
        host.LoadScene(ContentRegistry.StartupScene);
        return host;
    }

    [Fact]
    public void Startup_ShowsTheTitle_ThenOpensTheMainMenu()
    {
        var host = Boot();
        // The menu is built as soon as the fade is opaque (about 0.1 s), then waits 2 s behind it.
        host.StepSeconds(0.05f);
        Assert.Equal(StartupScene.Name, host.World.Scenes.ActiveScene);
        Assert.True(Shows(host, "Holdfire"));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == MainMenuScene.Name, maxFrames: 200));
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void MainMenu_ShowsTheTitleOverTheMap_ThroughTheMainCamera()
    {
        var host = Boot();
        host.StepUntil(() => host.World.Scenes.ActiveScene == MainMenuScene.Name, maxFrames: 200);
        host.Step();
        Assert.NotNull(Camera.Main);
        Assert.True(host.Graphics.MeshDraws > 5);
        Assert.True(Shows(host, "Holdfire"));
        Assert.True(host.Graphics.TextDraws > 5);
    }

    [Fact]
    public void MainMenu_LeavesNoTextBehind_WhenReloaded()
    {
        var host = Boot();
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        int count = host.World.GetSystem<UISystem>().Roots.Count;
        host.LoadScene(MainMenuScene.Name);
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        Assert.Equal(count, host.World.GetSystem<UISystem>().Roots.Count);
    }

    // The titles are interface labels now, read from the frame's draw list.
    private static bool Shows(HeadlessHost host, string text) =>
        host.World.GetSystem<UISystem>().LastDrawn.Any(i => i.Widget is UILabel l && l.Text == text);

    [Fact]
    public void Registry_ListsTheDebugScenes_InDebugBuildsOnly()
    {
        var host = new HeadlessHost();
        ContentRegistry.RegisterAll(host.World);
#if DEBUG
        Assert.True(host.World.Scenes.Exists("Debug/Axes"));
#else
        Assert.DoesNotContain(host.World.Scenes.Names, n => n.StartsWith("Debug/", StringComparison.Ordinal));
#endif
    }
}
