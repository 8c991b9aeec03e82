using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Replaces a file so that after a kill at any moment it holds either the old or the new content,
/// never a mix: the whole content goes to a temporary file in the same folder, is flushed to the
/// disk, renamed over the target, and then the folder itself is flushed so the rename survives a
/// power cut. Temporary files are named "&lt;target&gt;.&lt;random&gt;.tmp" and swept by <see cref="SweepTemporaries"/>.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(content));

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> atomically. Raises the IO error
    /// on failure; the target is then untouched and the temporary file removed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = full + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>Removes temporaries left by a write that was killed before its rename.</summary>
    public static void SweepTemporaries(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*.tmp")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AtomicFile.SweepTemporaries] Could not sweep temporary files. Folder: {folder}, Error: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // .NET has no call to flush a folder; on Linux open it read-only and fsync it.
    // Elsewhere this is skipped: the rename is already atomic, only its durability is weaker.
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Native.open(folder, Native.DirectoryFlags);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc under that name (an unusual distribution): the rename stands, without the folder flush.
        }
    }

    private static class Native
    {
        // O_RDONLY | O_DIRECTORY | O_CLOEXEC; O_DIRECTORY differs between the x86 and Arm families.
        public static readonly int DirectoryFlags =
            (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000) | 0x80000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
