/*
 * Checks how the back key travels through the stack of open windows, and the handles and dialog
 * state around it. Window builds a scene object that joins the stack when spawned, and the key
 * goes to the topmost entry, which closes, runs its action or swallows the key according to its
 * type. Actions write the window's name to _events, so a test can tell who reacted. Each test runs
 * on its own HeadlessHost, released in Dispose.
 */
using Engine;
using Tarnwick;

namespace Game.Tests.Ui;

public sealed class BackStackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    private SceneObject Window(string name, BackActionType type = BackActionType.Close, bool dialog = false)
    {
        var o = new SceneObject(name);
        // The callback sets name, type and action before the object is spawned, so the window is
        // fully configured when it registers. The order of Window calls is therefore the order on
        // the stack.
        o.AddComponent<SimpleBackWindow>(w =>
        {
            w.windowName = name;
            w.backActionType = type;
            w.action.Add(() => _events.Add(name));
        });
        if (dialog) o.AddComponent<DialogWindow>();
        _host.World.Spawn(o);
        _host.Step();
        return o;
    }

    [Fact]
    public void Back_ClosesOnlyTheTopmostWindow_ThenTheOneBelow()
    {
        var a = Window("A");
        var b = Window("B");
        // The text lists the stack from bottom to top, so the last name is the one that gets the
        // key.
        Assert.Equal("[\"A\",\"B\"]", BackSystem.Instance.ToString());

        _host.PressKey(Key.Escape);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        _host.PressKey(Key.Escape);
        Assert.False(a.ActiveSelf);
        Assert.Equal(0, BackSystem.Instance.Count);

        // An empty stack takes the key and does nothing.
        _host.PressKey(Key.Escape);
    }

    [Fact]
    public void Back_ReachesTheWindowBelow_WhenTheTopOneWasClosedByItsOwnButton()
    {
        var a = Window("A");
        var b = Window("B");
        // Switching a window off by any route must take it off the stack, or this key press would
        // be spent on a closed window.
        b.SetActive(false);
        _host.PressKey(Key.Escape);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void NoneWindow_SwallowsTheKey_AndNothingBelowReacts()
    {
        // The lower window would record its name if the key reached it, so an empty list after
        // three presses proves that the None window kept each one.
        var below = Window("Below", BackActionType.Action);
        var top = Window("Top", BackActionType.None);
        for (int i = 0; i < 3; i++) _host.PressKey(Key.Escape);
        Assert.True(top.ActiveSelf);
        Assert.True(below.ActiveSelf);
        Assert.Empty(_events);
    }

    [Fact]
    public void Window_SwitchedOffAndOn_IsOnTheStackOnce_AndBackOnTop()
    {
        var a = Window("A", BackActionType.Action);
        Window("B", BackActionType.Action);
        a.SetActive(false);
        a.SetActive(true);
        // It is already enabled, so this must not register it again; a second entry would show in
        // the text below.
        a.GetComponent<SimpleBackWindow>()!.Enabled = true;
        Assert.Equal("[\"B\",\"A\"]", BackSystem.Instance.ToString());
        _host.PressKey(Key.Escape);
        Assert.Equal(new[] { "A" }, _events);
    }

    [Fact]
    public void BackKey_IsTakenByTheStack_SoNoLaterReaderSeesItThatFrame()
    {
        Window("A", BackActionType.Action);
        var reader = new SceneObject("Reader");
        bool seen = false;
        // Spawned after the window, the reader polls the key in its own update and must find it
        // already consumed in that frame.
        reader.AddComponent<BackReader>(r => r.seen = () => seen = true);
        _host.World.Spawn(reader);
        _host.PressKey(Key.Escape);
        Assert.Equal(new[] { "A" }, _events);
        Assert.False(seen);
    }

    private sealed class BackReader : Component, IUpdate
    {
        public Action? seen;
        public void Update() { if (Input.BackReleased) seen?.Invoke(); }
    }

    [Fact]
    public void DisposedHandle_OnlyWarnsWhenInvoked_AndASecondDisposeDoesNothing()
    {
        // Log.Captured is static, so it is put back to null in the finally block even when an
        // assertion fails; otherwise later tests would keep writing into this list.
        Log.Captured = new();
        try
        {
            int calls = 0;
            // The cast gives access to Context, Disposed and Invoke. A null context is read back
            // as an empty string.
            var handle = (BackSystem.Subscription)BackSystem.Instance.Register(() => calls++, null!);
            Assert.Equal("", handle.Context);
            handle.Invoke();
            handle.Dispose();
            handle.Dispose();
            Assert.True(handle.Disposed);
            // Invoking after disposal must log a warning and leave calls at 1 from the first
            // Invoke, without throwing.
            handle.Invoke();
            Assert.Equal(1, calls);
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text == "Attempt to invoke disposed handler.");
        }
        finally { Log.Captured = null; }
    }

    [Fact]
    public void BackSystem_IsOnePerRun_FoundInTheSceneOrMade_AndSurvivesSceneLoads()
    {
        _host.World.Scenes.Register("Other", _ => { });
        var placed = new SceneObject("Placed");
        var own = placed.AddComponent<BackSystem>();
        _host.World.Spawn(placed);
        // An instance already placed in the scene is adopted, and the same object must still
        // answer after another scene is loaded.
        Assert.Same(own, BackSystem.Instance);
        _host.LoadScene("Other");
        Assert.Same(own, BackSystem.Instance);

        // A new host starts a new run, so the old instance must not leak into it; with none
        // placed, one is created under ObjectName.
        using var fresh = new HeadlessHost();
        var made = BackSystem.Instance;
        Assert.NotSame(own, made);
        Assert.Equal(BackSystem.ObjectName, made.SceneObject.Name);
    }

    [Fact]
    public void DialogWindow_IsAnyOpened_ExactlyWhileOneIsOn()
    {
        Assert.False(DialogWindow.IsAnyOpened);
        var a = Window("A", dialog: true);
        var b = Window("B", dialog: true);
        Assert.True(DialogWindow.IsAnyOpened);
        Assert.True(DialogWindow.IsWindowOpened(a.GetComponent<DialogWindow>()));
        // The key closes only B, the topmost, so the shared state must stay true until A is
        // switched off as well.
        _host.PressKey(Key.Escape);
        Assert.False(DialogWindow.IsWindowOpened(b.GetComponent<DialogWindow>()));
        Assert.True(DialogWindow.IsAnyOpened);
        a.SetActive(false);
        Assert.False(DialogWindow.IsAnyOpened);
    }
}
