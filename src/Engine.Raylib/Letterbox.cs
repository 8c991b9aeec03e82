using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>
/// Where the fixed portrait render target lands inside a window of any size: scaled to fit whole,
/// centred, with bars on the two spare sides. The same transform maps the mouse back, so a click
/// lands on the render pixel that is drawn under it.
/// </summary>
public readonly record struct Letterbox(int RenderWidth, int RenderHeight, float Scale, Vector2 Offset)
{
    /// <summary>The fit of a <paramref name="renderWidth"/> x <paramref name="renderHeight"/> target into a window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        // A minimised window reports 0 x 0; keep a usable scale instead of dividing by zero later.
        if (windowWidth <= 0 || windowHeight <= 0 || renderWidth <= 0 || renderHeight <= 0)
            return new Letterbox(Math.Max(renderWidth, 1), Math.Max(renderHeight, 1), 1f, Vector2.Zero);
        float scale = MathF.Min(windowWidth / (float)renderWidth, windowHeight / (float)renderHeight);
        var size = new Vector2(renderWidth * scale, renderHeight * scale);
        var offset = (new Vector2(windowWidth, windowHeight) - size) / 2f;
        return new Letterbox(renderWidth, renderHeight, scale, offset);
    }

    /// <summary>The drawn area in window pixels, origin top left.</summary>
    public Rect Destination => new(Offset.X, Offset.Y, RenderWidth * Scale, RenderHeight * Scale);

    /// <summary>True when a window point (origin top left) falls on the drawn area, not on a bar.</summary>
    public bool Contains(Vector2 window) => Destination.Contains(window);

    /// <summary>
    /// A window point (pixels, origin top left, Y down) as a render point (origin bottom left, Y up),
    /// the form the engine's touches use. Points on the bars are clamped to the nearest edge, so a drag
    /// that leaves the picture keeps a position on it.
    /// </summary>
    public Vector2 ToRenderPoint(Vector2 window)
    {
        var p = (window - Offset) / Scale;
        p = Vector2.Clamp(p, Vector2.Zero, new Vector2(RenderWidth, RenderHeight));
        return new Vector2(p.X, RenderHeight - p.Y);
    }

    /// <summary>A render point (origin bottom left) back to window pixels (origin top left).</summary>
    public Vector2 ToWindowPoint(Vector2 render) =>
        new Vector2(render.X, RenderHeight - render.Y) * Scale + Offset;

    /// <summary>
    /// Render pixels per inch. A render pixel covers <see cref="Scale"/> monitor pixels, so physical
    /// sizes (a joystick of an inch) stay the same size on the glass whatever the window size.
    /// </summary>
    public float RenderDpi(float monitorDpi) => Scale > 0f ? monitorDpi / Scale : monitorDpi;
}
