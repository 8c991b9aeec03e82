using Engine;

namespace Desktop;

/// <summary>
/// One copy of the game per save. Two copies on one save would each rewrite the whole file from
/// their own memory, so the second loses the first one's progress; the second copy therefore says
/// so (on standard error and in a small notice window) and ends before it reads or writes anything
/// (the save, the log, the window size). Ending beats running without saving: a player who starts
/// the game twice has the first window already open, and a copy that silently drops progress is the
/// worse surprise. A lock that cannot be taken at all ends the run the same way: without it nothing
/// would keep a second copy off the save.
/// </summary>
internal static class SaveGuard
{
    /// <summary>The exit code of a copy that found another one running.</summary>
    public const int AlreadyRunningExitCode = 2;

    /// <summary>The exit code of a copy that could not lock the save's folder.</summary>
    public const int LockUnavailableExitCode = 4;

    /// <summary>Holds the save's folder; null when this copy must end, with <paramref name="exitCode"/> to end with
    /// (it has said why already).</summary>
    public static FolderLock? Take(out int exitCode)
    {
        var held = FolderLock.TryTake(AppPaths.DataFolder, out var state, out var problem);
        exitCode = 0;
        if (state == FolderLockState.HeldByAnother)
        {
            exitCode = AlreadyRunningExitCode;
            Say($"Holdfire is already running on the save in '{AppPaths.DataFolder}'; this copy closes without " +
                "touching it. Switch to the open window, or close it and start again.",
                "Holdfire is already running", ["Holdfire is already running.", "", "Switch to its window, or close it", "and start the game again."]);
        }
        else if (state == FolderLockState.Unavailable)
        {
            exitCode = LockUnavailableExitCode;
            Say($"Holdfire cannot lock its save's folder ({problem}), so nothing would keep a second copy off the save; " +
                $"it closes without touching it. The folder must be writable, and '{FolderLock.FileName}' in it a plain file " +
                "or absent: remove whatever else stands there (the game makes the file again).",
                "Holdfire cannot lock its save", ["Holdfire cannot lock its save folder.", "", $"Remove {FolderLock.FileName} from", "the save folder and start again."]);
        }
        return held;
    }

    // On standard error for a terminal, and in a small window for a player who started the game from a menu.
    private static void Say(string text, string title, string[] lines)
    {
        Log.WriteToStandardError(text);
        Engine.RaylibBackend.NoticeWindow.Show(title, lines, seconds: 8f);
    }
}
