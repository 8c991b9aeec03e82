using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

// open(2) with O_NOFOLLOW and flock(2): .NET opens by following links, and takes its own flock only
// on files it opened by path, so both are done here.
public sealed partial class FolderLock
{
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int ErrorExists = 17;

    private static FileStream OpenWithoutFollowing(string path)
    {
        bool mac = OperatingSystem.IsMacOS();
        // Made when absent: O_CREAT | O_EXCL fails as "exists" on a link, so nothing at a link's end is made.
        try { using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { } }
        catch (IOException e) when (e.HResult == ErrorExists) { }
        // O_RDWR | O_NOFOLLOW | O_CLOEXEC | O_NONBLOCK (a pipe must not hold up the open). Without O_CREAT,
        // open takes no mode, so it is called with its two fixed arguments only (safe for a variadic call).
        int flags = 2 | (mac ? 0x100 | 0x1000000 | 0x4 : 0x20000 | 0x80000 | 0x800);
        int fd = Open(path, flags);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError(), mac);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"'{path}' cannot be locked: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
        return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
    }

    private static Exception OpenError(string path, int error, bool mac)
    {
        const int denied = 13, notPermitted = 1, isFolder = 21;
        int loop = mac ? 62 : 40;
        if (error == loop) return new IOException($"'{path}' is a link, not the game's own lock file", error);
        if (error == isFolder) return new IOException($"'{path}' is a folder, not the game's own lock file", error);
        string reason = $"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}";
        return error is denied or notPermitted ? new UnauthorizedAccessException(reason) : new IOException(reason, error);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
