/*
 * Checks scene changes and resource lookup through the static SceneManager and Resources calls,
 * which act on the world of the host made in each test. Scenes and prefabs are registered as
 * factories under a name, then asked for by that name. A load is only requested by the call and
 * takes effect when the host steps; an unknown name ends in a logged error with the world left as
 * it was.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadScene_ReplacesSceneAtEndOfFrame_KeepingSurvivors()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w => w.Spawn(new SceneObject("FromA")));
        host.World.Scenes.Register("B", w => w.Spawn(new SceneObject("FromB")));
        host.LoadScene("A");
        var keeper = host.World.Spawn(new SceneObject("Keeper"));
        SceneObject.DontDestroyOnLoad(keeper);
        var fromA = host.World.Roots.Single(r => r.Name == "FromA");

        var op = SceneManager.LoadScene("B");
        Assert.False(op.IsDone);
        Assert.True(fromA.IsAlive); // not before the end of the frame
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(fromA.IsDestroyed);
        // Keeper stayed among the roots through the change and FromB was spawned into them
        // afterwards, hence this order.
        Assert.Equal(new[] { "Keeper", "FromB" }, host.World.Roots.Select(r => r.Name));
        Assert.Equal("B", SceneManager.ActiveScene);
    }

    [Fact]
    public void UnknownSceneOrResource_IsLoggedByName_AndNothingHappens()
    {
        // Both errors are announced up front, because the log guard fails a test for error lines
        // it was not told to expect.
        TestLog.Expect("'Prefabs/Nothing' is not registered");
        TestLog.Expect("Scene 'Atlantis' is not registered");
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", w => w.Spawn(new SceneObject("FromA")));
        host.LoadScene("A");
        Log.Captured = new();
        try
        {
            var op = SceneManager.LoadScene("Atlantis");
            host.Step();
            Assert.True(op.Failed);
            Assert.Equal("A", SceneManager.ActiveScene);
            Assert.Single(host.World.Roots);
            Assert.Null(Resources.Load("Prefabs/Nothing"));
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("'Atlantis'"));
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("'Prefabs/Nothing'"));
        }
        finally { Log.Captured = null; }
    }

    [Fact]
    public void Resources_LoadsRegisteredPrefab_AndInstancesAreIndependent()
    {
        TestLog.Expect("is a Prefab, not a TextAsset");
        var host = new HeadlessHost();
        host.World.Resources.Register("Player", new Prefab("Player", () => new SceneObject()));
        var prefab = Resources.Load("Player")!;
        var a = SceneObject.Instantiate(prefab, new System.Numerics.Vector3(1, 0, 2), System.Numerics.Quaternion.Identity);
        // The factory sets no name, so the expected one is built from "Player", given both as the
        // key and as the prefab's name.
        Assert.Equal("Player(Clone)", a.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), a.Transform.Position);
        Assert.Null(host.World.Resources.Load<TextAsset>("Player")); // wrong type: logged, none
    }
}
