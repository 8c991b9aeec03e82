/*
 * Runs the built game as a child process and checks its exit code, its message on stderr and that
 * the save folder is left as it was. Each case first puts an obstacle at the lock's path, then
 * lists the folder tree, runs the game and lists the tree again. RunTheGame points the child at
 * the temporary folders through its environment, so DataFolder and StateFolder must agree with the
 * paths set there.
 */
using System.Diagnostics;
using Desktop;
using Engine.Tests.Prefs;

namespace Engine.Tests.Desktop;

/// <summary>The desktop game started as a process on a save folder whose lock it cannot have.</summary>
[Collection(ProcessWide.Name)]
public sealed class SaveGuardTests : IDisposable
{
    private readonly TempFolder _root = new();
    private string DataFolder => Path.Combine(_root.Path, "data", AppPaths.GameFolderName);
    private string StateFolder => Path.Combine(_root.Path, "state");
    private string Notes => _root.File("notes.txt");

    public void Dispose() => _root.Dispose();

    public static TheoryData<string, int, string> Refusals => new()
    {
        { "another copy", SaveGuard.AlreadyRunningExitCode, "is already running" },
        { "a folder", SaveGuard.LockUnavailableExitCode, "is a folder" },
        { "a link to a file of the player's", SaveGuard.LockUnavailableExitCode, "is a link" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheGame_SaysWhyAndEnds_TouchingNothing_WhenTheSavesLockIsNotToBeHad(string inTheWay, int exitCode, string said)
    {
        // The XDG folders steer the save's place on Linux and macOS only.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(StateFolder);
        File.WriteAllText(Notes, "the player's own notes");
        string lockPath = Path.Combine(DataFolder, FolderLock.FileName);
        if (inTheWay == "a folder") Directory.CreateDirectory(lockPath);
        if (inTheWay == "a link to a file of the player's") File.CreateSymbolicLink(lockPath, Notes);
        // Held until the test returns, so the lock is still taken while the game runs; the other
        // cases get null, which using accepts.
        using var otherCopy = inTheWay == "another copy" ? FolderLock.TryTake(DataFolder, out _, out _) : null;
        // Listed after the obstacle is in place, so only the game's own changes can differ. Sorted
        // because the file system promises no order.
        var before = Directory.GetFileSystemEntries(_root.Path, "*", SearchOption.AllDirectories).Order().ToArray();

        var (code, stderr) = RunTheGame();

        Assert.Equal(exitCode, code);
        Assert.Contains(said, stderr);
        Assert.Equal(before, Directory.GetFileSystemEntries(_root.Path, "*", SearchOption.AllDirectories).Order().ToArray());
        // The listing compares names only; a write through the link would show up just here.
        Assert.Equal("the player's own notes", File.ReadAllText(Notes));
    }

    private (int Code, string Stderr) RunTheGame()
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Holdfire")) { RedirectStandardError = true, RedirectStandardOutput = true };
        // No display: a notice window would wait for the player.
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "HOLDFIRE_SCENE", "HOLDFIRE_AUTOPLAY", "HOLDFIRE_LEVEL", "HOLDFIRE_WEAPON" })
            start.Environment.Remove(name);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root.Path, "data");
        start.Environment["XDG_STATE_HOME"] = StateFolder;
        using var game = Process.Start(start)!;
        // Read alongside stdout: if one pipe filled while only the other was being drained, the
        // game would block and never end.
        var stderr = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30_000), "the game did not end");
        return (game.ExitCode, stderr.Result);
    }
}
