/*
 * Checks the lock that keeps two holders out of one folder: who gets it, when it comes free, and
 * what it does to whatever already stands at its file's path. FolderLock.TryTake returns the lock
 * object, or null with a state and sometimes a reason, and disposing that object lets the folder
 * go. The tests therefore pair every null result with the expected state, and scope the taken
 * locks with using so that the next attempt or file read happens after release.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Prefs;

[Collection(ProcessWide.Name)]
public sealed class FolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// case sees another's lock file.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FolderLock_RefusesASecondHolder_UntilTheFirstLetsGo()
    {
        using (var first = FolderLock.TryTake(_folder.Path, out var firstState, out _))
        {
            Assert.Equal(FolderLockState.Held, firstState);
            Assert.NotNull(first);

            // Refused even within the same process. Being held by another is an ordinary outcome,
            // so it comes with no problem text, unlike Unavailable.
            Assert.Null(FolderLock.TryTake(_folder.Path, out var secondState, out var problem));
            Assert.Equal(FolderLockState.HeldByAnother, secondState);
            Assert.Null(problem);
        }

        using var again = FolderLock.TryTake(_folder.Path, out var againState, out _);
        Assert.Equal(FolderLockState.Held, againState);
    }

    [Fact]
    public void FolderLock_IsFreedByTheSystem_WhenItsHolderIsKilled()
    {
        // Without Linux and the flock tool the test returns early and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        // Another process holds the same kind of lock, as a second copy of the game would.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock",
            ["-n", "-o", Path.Combine(_folder.Path, FolderLock.FileName), "-c", "echo locked; exec sleep 30"])
        {
            RedirectStandardOutput = true,
        })!;
        try
        {
            // ReadLine blocks until the holder prints, which it does only once it has the lock, so
            // no sleep is needed. With -n flock gives up at once if it cannot lock, and the line
            // would then be null.
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            Assert.Null(FolderLock.TryTake(_folder.Path, out var whileHeld, out _));
            Assert.Equal(FolderLockState.HeldByAnother, whileHeld);
        }
        finally
        {
            // The whole tree is killed because flock has a child sleeping for 30 seconds. Waiting
            // for the exit makes sure the system has dropped the lock before the next attempt.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        using var taken = FolderLock.TryTake(_folder.Path, out var state, out _);
        Assert.Equal(FolderLockState.Held, state);
    }

    [Fact]
    public void FolderLock_IsUnavailableWithAReason_WhenTheFolderCannotBeMade()
    {
        // A plain file stands where the parent folder should be, so no folder "save" can be
        // created below it.
        string blocked = _folder.File("a-file");
        File.WriteAllText(blocked, "");

        Assert.Null(FolderLock.TryTake(Path.Combine(blocked, "save"), out var state, out var problem));

        Assert.Equal(FolderLockState.Unavailable, state);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    private string LockPath => _folder.File(FolderLock.FileName);
    /// <summary>
    /// What a lock file holds once written: the process id in digits and a newline.
    /// </summary>
    private string Holder => Environment.ProcessId + "\n";

    // What stands in the lock's place, made in the folder; the part of the refusal that says what it is.
    public static TheoryData<string, string> NotALockFile => new()
    {
        { "a link to a file of the player's", "is a link" },
        { "a link to nothing", "is a link" },
        { "a folder", "is a folder" },
        { "a pipe", "is not a plain file" },
    };

    /// <summary>
    /// The cases must match the names in NotALockFile letter for letter. There is no default, so an
    /// unknown shape would leave the folder empty.
    /// </summary>
    private void Make(string shape)
    {
        switch (shape)
        {
            case "a link to a file of the player's":
                File.WriteAllText(_folder.File("notes.txt"), "the player's own notes");
                File.CreateSymbolicLink(LockPath, _folder.File("notes.txt"));
                break;
            case "a link to nothing":
                // The target is never created. Opening the lock through the link could create it,
                // which the folder listing in the test would show.
                File.CreateSymbolicLink(LockPath, _folder.File("nowhere"));
                break;
            case "a folder":
                Directory.CreateDirectory(LockPath);
                break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [LockPath])) mkfifo.WaitForExit();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotALockFile))]
    public void FolderLock_IsUnavailableWithAReason_AndTouchesNothing_WhenItsPlaceHoldsSomethingElse(string shape, string reason)
    {
        if (OperatingSystem.IsWindows() && shape == "a pipe") return;
        Make(shape);
        // Sorted, because the order in which a folder is listed is not guaranteed.
        var before = Directory.GetFileSystemEntries(_folder.Path).Order().ToArray();

        Assert.Null(FolderLock.TryTake(_folder.Path, out var state, out var problem));

        Assert.Equal(FolderLockState.Unavailable, state);
        Assert.Contains(reason, problem);
        Assert.Contains(LockPath, problem);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order().ToArray());
        // The listing compares names only, so the linked file's text is checked separately. It
        // exists only in the first shape.
        if (File.Exists(_folder.File("notes.txt"))) Assert.Equal("the player's own notes", File.ReadAllText(_folder.File("notes.txt")));
    }

    /// <summary>
    /// Null means no file at all. Empty content or a lone number counts as the lock's own and is
    /// replaced. The 30-digit case is all digits but too large even for a 64-bit integer, so it is
    /// kept like any other text. The lock is held in every case, whether or not the file is
    /// rewritten.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("4242\n", true)]
    [InlineData("4242", true)]
    [InlineData("keep me\n", false)]
    [InlineData("4242\nand more", false)]
    [InlineData("123456789012345678901234567890\n", false)]
    public void FolderLock_WritesItsPid_OnlyOverALockFileOfItsOwn(string? content, bool rewritten)
    {
        if (content != null) File.WriteAllText(LockPath, content);

        using (FolderLock.TryTake(_folder.Path, out var state, out _)) Assert.Equal(FolderLockState.Held, state);

        // Read once let go: .NET's own readers take the system lock too.
        Assert.Equal(rewritten ? Holder : content, File.ReadAllText(LockPath));
    }
}
