using System.Numerics;
using Engine;

/// <summary>
/// The part of the screen the interface leaves to the fight: the screen less the band at the top (the
/// level's strip, a shown hint, the arena's counters) and the band at the bottom (the potion and the
/// buffs). The level's interface publishes the bands every frame (<see cref="PlayAreaBands"/>); the
/// camera frames the hero and its target inside what is left, and the hero only fires at what is in it.
/// With no bands published (a scene without the level's interface) the play area is the whole screen.
/// </summary>
public static class PlayArea
{
    private sealed class Bands
    {
        public float topUnits, bottomUnits;
        public UIRoot? root;
    }

    private static Bands State => RunLocal<Bands>.State;

    /// <summary>Sets the bands, in the interface units of <paramref name="root"/>; the next frame's framing uses them.</summary>
    public static void SetBands(UIRoot root, float topUnits, float bottomUnits)
    {
        var s = State;
        s.root = root;
        s.topUnits = MathF.Max(0f, topUnits);
        s.bottomUnits = MathF.Max(0f, bottomUnits);
    }

    /// <summary>The band heights in screen pixels of a screen <paramref name="screenHeight"/> tall.</summary>
    public static (float Top, float Bottom) BandPixels(float screenHeight)
    {
        var s = State;
        if (s.root == null || s.root.IsDestroyed || !s.root.IsActiveAndEnabled) return (0f, 0f);
        float ppu = s.root.PixelsPerUnit(screenHeight);
        // Never more than the screen: at a silly interface size the fight keeps a strip of its own.
        float top = MathF.Min(s.topUnits * ppu, screenHeight * 0.45f);
        float bottom = MathF.Min(s.bottomUnits * ppu, screenHeight * 0.45f);
        return (top, bottom);
    }

    /// <summary>The play area in screen pixels (origin bottom left, Y up).</summary>
    public static Rect ScreenRect(float screenWidth, float screenHeight)
    {
        var (top, bottom) = BandPixels(screenHeight);
        return new Rect(0f, bottom, screenWidth, MathF.Max(1f, screenHeight - top - bottom));
    }

    /// <summary>
    /// True when <paramref name="world"/> shows inside the play area through <paramref name="camera"/>,
    /// at least <paramref name="marginPixels"/> from its edges.
    /// </summary>
    public static bool Shows(Camera camera, Vector3 world, float marginPixels = 0f)
    {
        var input = camera.SceneObject.World?.Input;
        float w = input?.ScreenWidth ?? 540, h = input?.ScreenHeight ?? 960;
        var area = ScreenRect(w, h);
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X >= area.X + marginPixels && p.X <= area.XMax - marginPixels
            && p.Y >= area.Y + marginPixels && p.Y <= area.YMax - marginPixels;
    }
}
