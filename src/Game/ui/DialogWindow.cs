using Engine;

/// <summary>Marks a dialog window; the game asks whether any is open (no pause window over one, no map taps under one).</summary>
public sealed class DialogWindow : Component
{
    private sealed class Opened { public readonly List<DialogWindow> openedWindows = new(); }

    private static List<DialogWindow> OpenedWindows => RunLocal<Opened>.State.openedWindows;

    public static bool IsAnyOpened
    {
        get
        {
            var list = OpenedWindows;
            // A window of a destroyed scene that never got its switch-off does not count.
            list.RemoveAll(static w => w.IsDestroyed);
            return list.Count > 0;
        }
    }

    public static bool IsWindowOpened(DialogWindow? window) => window != null && OpenedWindows.Contains(window);

    protected override void OnEnable()
    {
        if (!OpenedWindows.Contains(this)) OpenedWindows.Add(this);
    }

    protected override void OnDisable() => OpenedWindows.Remove(this);
}
