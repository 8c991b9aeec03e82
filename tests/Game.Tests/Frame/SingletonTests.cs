/*
 * Checks two singleton bases that treat a second instance in opposite ways. SingletonBeahaviour is
 * a scene component: the first copy stays through scene loads, and a later one logs an error and
 * removes itself. InitializableSingleton holds a plain object that exists only after Initialize,
 * and each further call puts a new, loaded one in its place.
 */
using Engine;

namespace Game.Tests.Frame;

public class SingletonTests
{
    private sealed class Music : SingletonBeahaviour<Music> { }

    private sealed class Manager : IInitializable
    {
        public static int Made;
        public bool Loaded;
        public Manager() => Made++;
        public void InitializeInternal() => Loaded = true;
    }

    private sealed class ManagerSingleton : InitializableSingleton<Manager> { }

    [Fact]
    public void SecondCopy_LogsAndRemovesItself_FirstStaysAndSurvivesSceneLoads()
    {
        TestLog.Expect("an instance already exists");
        var host = new HeadlessHost();
        // The builder runs on every load, so loading "Level" again spawns a second SoundController
        // beside the one that survived.
        host.World.Scenes.Register("Level", w =>
        {
            var o = new SceneObject("SoundController");
            o.AddComponent<Music>();
            w.Spawn(o);
        });
        host.LoadScene("Level");
        var first = Music.instance;
        Assert.NotNull(first);

        Log.Captured = new();
        try
        {
            host.LoadScene("Level");
            // The extra copy needs this step to be gone before the roots are counted.
            host.Step();
            Assert.Same(first, Music.instance);
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("Music") && l.Text.Contains("already exists"));
            Assert.Single(host.World.Roots, r => r.Name == "SoundController");
        }
        finally { Log.Captured = null; }
    }

    [Fact]
    public void InitializableSingleton_IsNoneUntilInitialized_AndInitializeReplacesIt()
    {
        // Holds because ManagerSingleton is private to this class and no other test initializes
        // it.
        Assert.Null(ManagerSingleton.instance);
        ManagerSingleton.Initialize();
        var first = ManagerSingleton.instance;
        Assert.True(first!.Loaded);
        ManagerSingleton.Initialize();
        Assert.NotSame(first, ManagerSingleton.instance);
        Assert.True(ManagerSingleton.instance!.Loaded);
    }
}
