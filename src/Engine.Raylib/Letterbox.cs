using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Where the portrait frame lands inside a window of any size: scaled to fit whole, centred, with bars
/// on the two spare sides. The picture is a whole number of window pixels placed on whole pixels, so the
/// viewport and scissor that draw it are exact and text can sit on the pixel grid. The same transform
/// draws and maps the mouse back, so a click lands on the frame point drawn under it.
/// </summary>
public readonly record struct Letterbox(int RenderWidth, int RenderHeight, int X, int Y, int Width, int Height)
{
    /// <summary>The fit of a <paramref name="renderWidth"/> x <paramref name="renderHeight"/> frame into a window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        renderWidth = Math.Max(renderWidth, 1);
        renderHeight = Math.Max(renderHeight, 1);
        // A minimised window reports 0 x 0; keep a usable scale instead of dividing by zero later.
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(renderWidth, renderHeight, 0, 0, renderWidth, renderHeight);
        float scale = MathF.Min(windowWidth / (float)renderWidth, windowHeight / (float)renderHeight);
        int w = Math.Clamp((int)MathF.Round(renderWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(renderHeight * scale), 1, windowHeight);
        return new Letterbox(renderWidth, renderHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixels per frame pixel (across; down differs by less than a pixel's rounding).</summary>
    public float Scale => Width / (float)RenderWidth;

    private float ScaleY => Height / (float)RenderHeight;

    public Vector2 Offset => new(X, Y);

    /// <summary>The drawn area in window pixels, origin top left.</summary>
    public Rect Destination => new(X, Y, Width, Height);

    /// <summary>True when a window point (origin top left) falls on the drawn area, not on a bar.</summary>
    public bool Contains(Vector2 window) => Destination.Contains(window);

    /// <summary>
    /// A window point (pixels, origin top left, Y down) as a frame point (origin bottom left, Y up),
    /// the form the engine's touches use. Points on the bars are clamped to the nearest edge, so a drag
    /// that leaves the picture keeps a position on it.
    /// </summary>
    public Vector2 ToRenderPoint(Vector2 window)
    {
        var p = new Vector2((window.X - X) / Scale, (window.Y - Y) / ScaleY);
        p = Vector2.Clamp(p, Vector2.Zero, new Vector2(RenderWidth, RenderHeight));
        return new Vector2(p.X, RenderHeight - p.Y);
    }

    /// <summary>A frame point (origin bottom left) back to window pixels (origin top left).</summary>
    public Vector2 ToWindowPoint(Vector2 render) => FromTopLeft(new Vector2(render.X, RenderHeight - render.Y));

    /// <summary>A frame pixel (origin top left, as drawing uses) in window pixels: what the viewport does.</summary>
    public Vector2 FromTopLeft(Vector2 frame) => new(X + frame.X * Scale, Y + frame.Y * ScaleY);

    /// <summary>A window pixel back to a frame pixel (origin top left).</summary>
    public Vector2 ToTopLeft(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / ScaleY);

    /// <summary>
    /// The whole window pixels a frame rectangle (origin top left) covers, cut to the picture: the
    /// scissor box of a clip, which never lets drawing reach the bars.
    /// </summary>
    public (int X, int Y, int Width, int Height) ToWindowPixels(Rect frame)
    {
        var min = FromTopLeft(new Vector2(frame.X, frame.Y));
        var max = FromTopLeft(new Vector2(frame.XMax, frame.YMax));
        // Rounded, not floored and ceiled: a clip that ends on a frame pixel's edge must not take in a
        // sliver of the next one (a scrolled list would show a line of its hidden rows).
        int x0 = Math.Clamp((int)MathF.Round(min.X), X, X + Width), y0 = Math.Clamp((int)MathF.Round(min.Y), Y, Y + Height);
        int x1 = Math.Clamp((int)MathF.Round(max.X), x0, X + Width), y1 = Math.Clamp((int)MathF.Round(max.Y), y0, Y + Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Frame pixels per inch. A frame pixel covers <see cref="Scale"/> monitor pixels, so physical
    /// sizes (a joystick of an inch) stay the same size on the glass whatever the window size.
    /// </summary>
    public float RenderDpi(float monitorDpi) => Scale > 0f ? monitorDpi / Scale : monitorDpi;
}
