/*
 * Checks the order in which the world calls into components through spawning, frames, activation,
 * destruction and application pause. Recorder components append a line for each call they receive
 * to one static list, and the tests compare that list with the expected sequence. MakeTree starts
 * a new list and spawns a parent with one child; tests that need another shape build it themselves
 * and replace the list first. Many tests clear the list after a first step, so that only the calls
 * under test remain.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every call-in it receives into a shared log.</summary>
internal sealed class Recorder : Component, IUpdate, ILateUpdate, IFixedUpdate
{
    /// <summary>
    /// Shared by all recorders, since the order between objects can only be seen in one list. It is
    /// static and outlives a test, so each test has to start with a new one.
    /// </summary>
    public static List<string> Events = new();
    /// <summary>
    /// Set through the AddComponent callback, before spawning, so that the Awake line already
    /// carries it.
    /// </summary>
    public string Id = "";

    protected internal override void Awake() => Events.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Events.Add($"{Id}.OnEnable");
    protected internal override void Start() => Events.Add($"{Id}.Start");
    public void FixedUpdate() => Events.Add($"{Id}.FixedUpdate");
    public void Update() => Events.Add($"{Id}.Update");
    public void LateUpdate() => Events.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Events.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Events.Add($"{Id}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Events.Add($"{Id}.Pause({paused})");
}

public class FrameOrderTests
{
    private static (HeadlessHost Host, SceneObject Parent, SceneObject Child) MakeTree()
    {
        // Replaced before the spawn, because spawning may already add lines.
        Recorder.Events = new();
        var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.AddComponent<Recorder>(r => r.Id = "P");
        var child = new SceneObject("C");
        child.AddComponent<Recorder>(r => r.Id = "C");
        // Attached before the spawn, so spawning the parent brings the child along.
        child.Transform.SetParent(parent.Transform);
        host.World.Spawn(parent);
        return (host, parent, child);
    }

    [Fact]
    public void Frame_RunsCallInsInDocumentedOrder_ForASpawnedTree()
    {
        var (host, _, _) = MakeTree();
        // 0.02 s is exactly one fixed step, so FixedUpdate appears once for each object.
        host.Step(1, 0.02f);
        Assert.Equal(new[]
        {
            "P.Awake", "C.Awake", "P.OnEnable", "C.OnEnable",
            "P.Start", "C.Start",
            "P.FixedUpdate", "C.FixedUpdate",
            "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
        }, Recorder.Events);
    }

    /// <summary>
    /// Time left over is carried to the next frame. For 0.03 twice, the first frame runs one step
    /// and keeps 0.01, and the second has 0.04 and runs two, making three.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 2, 1)]   // two half-steps make one
    [InlineData(0.05f, 1, 2)]   // 0.05 holds two whole steps, 0.01 carries over
    [InlineData(0.5f, 1, 5)]    // a long frame is clamped and capped
    [InlineData(0.03f, 2, 3)]
    public void FixedSteps_FollowTheAccumulator_ForFrameTimes(float dt, int frames, int expectedSteps)
    {
        var (host, _, _) = MakeTree();
        host.Step(frames, dt);
        Assert.Equal(expectedSteps, Recorder.Events.Count(e => e == "P.FixedUpdate"));
    }

    [Fact]
    public void SetActive_RunsDisableAndEnableDownTheTree_ParentsFirst()
    {
        var (host, parent, child) = MakeTree();
        host.Step();
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching the parent off leaves the child's own flag alone, which is why the child comes
        // back with the parent.
        Assert.True(child.ActiveSelf);
        // A whole frame passes while the tree is off, and the expected list below has no update
        // lines from it.
        host.Step();
        parent.SetActive(true);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnEnable", "C.OnEnable" }, Recorder.Events);
    }

    [Fact]
    public void SetActive_OnInactiveChild_DoesNotWakeIt_UntilSwitchedOn()
    {
        Recorder.Events = new();
        var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.AddComponent<Recorder>(r => r.Id = "C");
        child.SetActive(false);
        child.Transform.SetParent(parent.Transform);
        host.World.Spawn(parent);
        host.Step();
        // Even Awake is held back while the object is inactive; it runs at the first activation.
        Assert.Empty(Recorder.Events);
        child.SetActive(true);
        host.Step();
        // The two default frames add up to about 0.033 s, so the 0.02 s fixed step falls due in
        // the second, when the child is active.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "C.FixedUpdate", "C.Update", "C.LateUpdate" }, Recorder.Events.Take(6));
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndRunsOnDestroyChildrenFirst()
    {
        var (host, parent, child) = MakeTree();
        host.Step();
        Recorder.Events.Clear();
        SceneObject.Destroy(parent);
        Assert.True(parent.PendingDestroy);
        Assert.False(parent.IsDestroyed);
        // The tiny frame keeps the total at about 0.018 s, below one fixed step, so no FixedUpdate
        // lines appear in the list.
        host.Step(1, 0.001f);
        // Objects waiting for destruction still get their full frame. Disabling goes from parent
        // to child, destruction from child to parent.
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, Recorder.Events);
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.World.Roots);
        Recorder.Events.Clear();
        host.Step();
        Assert.Empty(Recorder.Events);
    }

    [Fact]
    public void DisabledComponent_IsSkippedAtOnce_AndRejoinsWithoutSecondStart()
    {
        var (host, parent, _) = MakeTree();
        host.Step();
        var rec = parent.GetComponent<Recorder>()!;
        rec.Enabled = false;
        Recorder.Events.Clear();
        host.Step(1, 0.001f);
        Assert.DoesNotContain("P.Update", Recorder.Events);
        rec.Enabled = true;
        host.Step(1, 0.001f);
        // One frame must give exactly one Update: a component registered twice on re-enabling
        // would give two.
        Assert.Equal(1, Recorder.Events.Count(e => e == "P.Update"));
        Assert.DoesNotContain("P.Start", Recorder.Events);
    }

    [Fact]
    public void ApplicationPause_ReachesActiveComponents()
    {
        var (host, _, child) = MakeTree();
        host.Step();
        // With the child off, only the parent may report the pause.
        child.SetActive(false);
        Recorder.Events.Clear();
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(new[] { "P.Pause(True)", "P.Pause(False)" }, Recorder.Events);
    }

    [Fact]
    public void Instantiate_NamesCloneAndWakesWholeTreeBeforeEnabling()
    {
        Recorder.Events = new();
        var host = new HeadlessHost();
        // The factory builds a new tree for each call. Its root is left unnamed, because the clone
        // takes its name from the prefab.
        var prefab = new Prefab("Bullet", () =>
        {
            var root = new SceneObject();
            root.AddComponent<Recorder>(r => r.Id = "R");
            var part = new SceneObject("Part");
            part.AddComponent<Recorder>(r => r.Id = "Part");
            part.Transform.SetParent(root.Transform);
            return root;
        });
        var a = SceneObject.Instantiate(prefab);
        var b = SceneObject.Instantiate(prefab);
        Assert.Equal("Bullet(Clone)", a.Name);
        Assert.NotSame(a, b);
        // Looks only at the first clone's lines: the second clone adds its own after them.
        Assert.Equal(new[] { "R.Awake", "Part.Awake", "R.OnEnable", "Part.OnEnable" }, Recorder.Events.Take(4));
    }
}
