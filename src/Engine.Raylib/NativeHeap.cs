using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The C heap that raylib, Mesa and the font worker share (glibc's malloc on Linux). Text atlases and
/// their images are megabytes each and come and go with the scenes; glibc would serve them from its
/// heaps once the first one was freed (its mmap threshold rises to the largest block freed) and keep
/// the pages after they are freed, so the resident memory kept every atlas ever made. Elsewhere, or on
/// a C library without these calls, nothing changes.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    // Blocks this large are mapped on their own and go back to the system when freed.
    private const int LargeBlockBytes = 1 << 20;
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Large blocks mapped on their own from now on (before the window opens, so the renderer's are too).</summary>
    public static void MapLargeBlocks()
    {
        if (s_unavailable) return;
        try { if (MallOpt(MmapThreshold, LargeBlockBytes) != 1) Log.Info("The C heap kept its own mmap threshold; freed text atlases may stay resident."); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    /// <summary>Gives the free pages of every heap back to the system (after textures were freed).</summary>
    public static void ReturnFreePages()
    {
        if (s_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
