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
/// system's own lock on an open file in that folder (flock on Linux and macOS, a sharing lock on
/// Windows), so it goes away with the process however the process ends: there is no stale lock to
/// clear after a kill. The file itself stays; only holding it open counts.
/// <para>
/// Whatever stands in the lock's place is treated as foreign unless it is a plain file that is empty
/// or holds a process id: a link is not followed (the file at its end could be anything of the
/// player's), and a file with other content is locked but never rewritten.
/// </para>
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    public const string FileName = "holdfire.lock";

    // A pid and its newline; anything longer is not a lock file this game wrote.
    private const int MaxHolderBytes = 24;

    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock on <paramref name="folder"/> (made when missing); null unless the state is <see cref="FolderLockState.Held"/>.
    /// <paramref name="problem"/> says why when the lock is unavailable.</summary>
    public static FolderLock? TryTake(string folder, out FolderLockState state, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(folder);
            stream = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? OpenWithoutFollowing(path) : OpenAfterLinkCheck(path);
            // A pipe or a device in the lock's place would take the pid as input.
            if (!stream.CanSeek) throw new IOException($"'{path}' is not a plain file");
            if (HoldsNothingButAPid(stream)) WriteHolder(stream);
            state = FolderLockState.Held;
            return new FolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            stream?.Dispose();
            state = FolderLockState.HeldByAnother;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stream?.Dispose();
            state = FolderLockState.Unavailable;
            problem = e.Message;
            return null;
        }
    }

    // EWOULDBLOCK from flock on Linux and macOS; ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    // Windows has no open flag that refuses a link, so the place is looked at first.
    private static FileStream OpenAfterLinkCheck(string path)
    {
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"'{path}' is a link, not the game's own lock file");
        // FileShare.None is what makes .NET take the exclusive system lock on the open file.
        // Unbuffered, so a pid that a full disk refuses fails here and not again when the lock is let go.
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
    }

    private static bool HoldsNothingButAPid(FileStream stream)
    {
        if (stream.Length == 0) return true;
        if (stream.Length > MaxHolderBytes) return false;
        var bytes = new byte[stream.Length];
        stream.Position = 0;
        stream.ReadExactly(bytes);
        int digits = bytes.Length - (bytes[^1] == (byte)'\n' ? 1 : 0);
        return digits > 0 && bytes.AsSpan(0, digits).IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0;
    }

    // The holder's process id, for whoever looks at the folder; the lock does not depend on it.
    private static void WriteHolder(FileStream stream)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Position = 0;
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
