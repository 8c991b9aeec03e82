using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// glDepthFunc, which raylib does not expose: the show-through pass draws only where something nearer
/// already stands. Found as <see cref="GlFlush"/> finds glFlush; without it the pass is skipped.
/// </summary>
internal static unsafe class GlDepth
{
    public const int Less = 0x0201, LessOrEqual = 0x0203, Greater = 0x0204;

    private static readonly delegate* unmanaged<int, void> s_depthFunc = Find();

    public static bool Available => s_depthFunc != null;

    public static void Func(int func)
    {
        if (s_depthFunc != null) s_depthFunc(func);
    }

    private static delegate* unmanaged<int, void> Find()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glDepthFunc", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
                return (delegate* unmanaged<int, void>)*(IntPtr*)slot;
        }
        catch (BadImageFormatException e)
        {
            Log.Info($"The GL library would not load ({e.Message})");
        }
        Log.Info("No glDepthFunc found: the hero and the mobs do not show through what stands in front of them");
        return null;
    }
}
