using Engine;

namespace Desktop;

/// <summary>
/// One copy of the game per save. Two copies on one save would each rewrite the whole file from
/// their own memory, so the second loses the first one's progress; the second copy therefore says
/// so (on standard error and in a small notice window) and ends before it reads or writes anything
/// (the save, the log, the window size). Ending beats running without saving: a player who starts
/// the game twice has the first window already open, and a copy that silently drops progress is the
/// worse surprise.
/// </summary>
internal static class SaveGuard
{
    /// <summary>The exit code of a copy that found another one running.</summary>
    public const int AlreadyRunningExitCode = 2;

    /// <summary>Holds the save's folder; null with <paramref name="anotherCopy"/> when a copy already runs on it,
    /// or null with <paramref name="problem"/> when the folder cannot be locked (the run goes on).</summary>
    public static FolderLock? Take(out bool anotherCopy, out string? problem)
    {
        var held = FolderLock.TryTake(AppPaths.DataFolder, out var state, out var error);
        anotherCopy = state == FolderLockState.HeldByAnother;
        problem = state == FolderLockState.Unavailable
            ? $"Cannot lock the save's folder '{AppPaths.DataFolder}' ({error}); a second copy of the game would not be stopped. " +
              "Check the folder's permissions."
            : null;
        if (anotherCopy) SayAlreadyRunning();
        return held;
    }

    // On standard error for a terminal, and in a small window for a player who started the game from a menu.
    private static void SayAlreadyRunning()
    {
        Log.WriteToStandardError($"Holdfire is already running on the save in '{AppPaths.DataFolder}'; this copy closes without " +
                                 "touching it. Switch to the open window, or close it and start again.");
        Engine.RaylibBackend.NoticeWindow.Show("Holdfire is already running",
            ["Holdfire is already running.", "", "Switch to its window, or close it", "and start the game again."], seconds: 8f);
    }
}
