using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// glFlush, which raylib does not expose: it hands the driver what has been drawn so far without
/// waiting for it. Mesa's software renderer only starts filling pixels at a flush, on its own
/// threads, while the game's thread goes on placing the next shapes; without one the whole frame's
/// pixels wait for the end of the frame. Found through raylib's own GL loader, else the system's GL
/// library; with neither it does nothing, and drawing is only less overlapped.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Find();

    public static void Now()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        try
        {
            // raylib keeps the GL entry points it loaded in exported pointers (glad's "glad_glFlush").
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
                return (delegate* unmanaged<void>)*(IntPtr*)slot;
            foreach (var name in SystemLibraries())
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
                    return (delegate* unmanaged<void>)flush;
        }
        catch (BadImageFormatException e)
        {
            Log.Info($"The GL library would not load ({e.Message})");
        }
        Log.Info("No glFlush found: the renderer gets a frame's shapes at its end");
        return null;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];
}
