/*
 * Checks that a folder can have one lock holder at a time and that TryTake reports refusal through
 * its state instead of throwing. The tests cover a second taker in the same process, a separate
 * process that gets killed, and a folder that cannot be created.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Prefs;

public sealed class FolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FolderLock_RefusesASecondHolder_UntilTheFirstLetsGo()
    {
        using (var first = FolderLock.TryTake(_folder.Path, out var firstState, out _))
        {
            Assert.Equal(FolderLockState.Held, firstState);
            Assert.NotNull(first);

            // Being refused is a normal outcome: the result is null and the state tells why, but
            // no problem text is given.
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
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        // Another process holds the same kind of lock, as a second copy of the game would.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock",
            ["-n", "-o", Path.Combine(_folder.Path, FolderLock.FileName), "-c", "echo locked; exec sleep 30"])
        {
            RedirectStandardOutput = true,
        })!;
        try
        {
            // Reading this line waits until flock has the lock; without it TryTake could run first
            // and win.
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            Assert.Null(FolderLock.TryTake(_folder.Path, out var whileHeld, out _));
            Assert.Equal(FolderLockState.HeldByAnother, whileHeld);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            // The lock goes only when the process is really gone, so wait before taking it again.
            holder.WaitForExit();
        }

        using var taken = FolderLock.TryTake(_folder.Path, out var state, out _);
        Assert.Equal(FolderLockState.Held, state);
    }

    [Fact]
    public void FolderLock_IsUnavailableWithAReason_WhenTheFolderCannotBeMade()
    {
        // A plain file stands where the parent folder would be, so creating "save" beneath it must
        // fail.
        string blocked = _folder.File("a-file");
        File.WriteAllText(blocked, "");

        Assert.Null(FolderLock.TryTake(Path.Combine(blocked, "save"), out var state, out var problem));

        Assert.Equal(FolderLockState.Unavailable, state);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
