namespace Engine;

/// <summary>What <see cref="FolderLock.TryTake"/> found.</summary>
public enum FolderLockState
{
    /// <summary>This process holds the folder until the lock is disposed or the process ends.</summary>
    Held,
    /// <summary>Another process holds it: another copy of the game is running on the same folder.</summary>
    HeldByAnother,
    /// <summary>The lock file cannot be made (a read-only or missing folder); nobody holds anything.</summary>
    Unavailable,
}

/// <summary>
/// Keeps a second copy of the game off a folder that one copy already uses. The lock is the operating
/// system's own lock on an open file in that folder (flock on Linux, a sharing lock on Windows), so it
/// goes away with the process however the process ends: there is no stale lock to clear after a kill.
/// The file itself stays; only holding it open counts.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "holdfire.lock";

    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock on <paramref name="folder"/> (made when missing); null unless the state is <see cref="FolderLockState.Held"/>.
    /// <paramref name="problem"/> says why when the lock is unavailable.</summary>
    public static FolderLock? TryTake(string folder, out FolderLockState state, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is what makes .NET take the exclusive system lock on the open file.
            // Unbuffered, so a pid that a full disk refuses fails here and not again when the lock is let go.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            WriteHolder(stream);
            state = FolderLockState.Held;
            return new FolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            state = FolderLockState.HeldByAnother;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            state = FolderLockState.Unavailable;
            problem = e.Message;
            return null;
        }
    }

    // EWOULDBLOCK from flock on Linux and macOS; ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    // The holder's process id, for whoever looks at the folder; the lock does not depend on it.
    private static void WriteHolder(FileStream stream)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(text);
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { }
    }
}
