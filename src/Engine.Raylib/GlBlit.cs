using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies a framebuffer object's colour onto the window's own framebuffer (glBlitFramebuffer through
/// the entry points raylib loaded), pixel for pixel: the frame kept off screen is shown without being
/// drawn again. <see cref="Available"/> is false when raylib's library does not export them.
/// </summary>
internal static unsafe class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static readonly delegate* unmanaged<uint, uint, void> s_bind = (delegate* unmanaged<uint, uint, void>)Find("glad_glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glad_glBlitFramebuffer");

    public static bool Available => s_bind != null && s_blit != null;

    /// <summary>Copies <paramref name="width"/> x <paramref name="height"/> pixels of framebuffer
    /// <paramref name="source"/> onto the window's; the window's framebuffer stays bound.</summary>
    public static void ToWindow(uint source, int width, int height)
    {
        s_bind(ReadFramebuffer, source);
        s_bind(DrawFramebuffer, 0);
        s_blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        s_bind(Framebuffer, 0);
    }

    private static void* Find(string name)
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, name, out var slot))
                return (void*)*(IntPtr*)slot;
        }
        catch (BadImageFormatException) { }
        return null;
    }
}
