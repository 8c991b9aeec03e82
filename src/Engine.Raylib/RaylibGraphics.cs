using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The engine's draw calls through raylib, straight into the window at its own resolution: the portrait
/// frame of <see cref="Width"/> x <see cref="Height"/> frame pixels is letterboxed into the window by a
/// viewport and a scissor of its shape, so 3D, shapes and text come out at the window's real pixel size
/// while every caller keeps drawing in frame pixels (origin top left). The bars beside the frame are
/// cleared to <see cref="BarColor"/>. Needs an open window (a GL context); the 3D half is in
/// RaylibGraphics.World.cs.
/// </summary>
public sealed partial class RaylibGraphics : IGraphics, IPartialGraphics, IDisposable
{
    private readonly FontSet _fonts;
    private readonly List<Rect> _clips = new();
    private bool _inFrame;
    private Letterbox _box;

    public RaylibGraphics(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
        _box = Letterbox.Fit(width, height, width, height);
        _fonts = new FontSet();
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _batch = new SolidBatch();
    }

    /// <summary>The frame's size in frame pixels, whatever the window's size.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Where the frame sits in the window this frame (or the last one drawn).</summary>
    public Letterbox Letterbox => _box;

    // Between BeginFrame and the present that shows it: raylib's drawing is begun.
    private bool _frameOpen;

    /// <summary>Colour of everything before the first camera clears (and of a frame with no camera).</summary>
    public Engine.Color Background { get; set; } = Engine.Color.FromBytes(12, 14, 18);

    /// <summary>Colour of the bars beside the frame.</summary>
    public Engine.Color BarColor { get; set; } = Engine.Color.Black;

    public int DrawCallsThisFrame { get; private set; }

    /// <summary>The frame drew text with a stand-in while the right atlas or rim is still to come.</summary>
    public bool FrameIsProvisional => _fonts.StandInsThisFrame;

    /// <summary>Text atlases and outline rims held now, and their bytes (textures and coverage copies).</summary>
    public (int Atlases, int Rims, long Bytes) TextAtlasesHeld => _fonts.Held();

    /// <summary>Vertices and triangles the merged shape draws sent to the renderer this frame.</summary>
    public int ShapeVerticesThisFrame { get; private set; }
    public int ShapeTrianglesThisFrame { get; private set; }

    // The frame is drawn into a texture of the window's size that outlives the present, so a later
    // frame can draw again only a part of it; the window shows a copy. Without one (no framebuffer
    // objects) frames go straight to the window and are always drawn whole.
    private RenderTexture2D _target;
    private bool _targetHoldsFrame, _inTarget, _noTarget;
    private Rect? _area;

    /// <summary>True while the kept frame is the last one drawn, at the window's current size.</summary>
    public bool HoldsLastFrame =>
        _targetHoldsFrame && _target.Id != 0 && _target.Texture.Width == Raylib.GetRenderWidth() && _target.Texture.Height == Raylib.GetRenderHeight();

    /// <summary>The frame being drawn (or the last one) is drawn over the kept one in parts.</summary>
    public bool FrameWasPartial { get; private set; }

    /// <summary>Whether whole frames go into the kept texture or straight to the window (at first: straight).</summary>
    public bool KeepFrame { set => _keepFrame = value; }
    private bool _keepFrame;

    /// <summary>Frame pixels the next frame is drawn into, over the kept frame; null: the whole frame.</summary>
    public Rect? RedrawArea { set => _area = value; }

    public void BeginFrame()
    {
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        // The framebuffer's own size: the same as the window's without high-DPI scaling, which stays off.
        _box = Letterbox.Fit(renderW, renderH, Width, Height);
        // Once a presented frame, however many parts it is drawn in: the text cache counts frames.
        if (!_frameOpen)
        {
            _fonts.BeginFrame(_box.Scale);
            Raylib.BeginDrawing();
        }
        _frameOpen = true;
        var area = _area is { } part && HoldsLastFrame ? part : (Rect?)null;
        FrameWasPartial = area != null;
        BeginTarget(renderW, renderH);
        Rlgl.DisableScissorTest();
        // Bars only where the letterbox leaves any.
        if (area == null && (_box.Width < renderW || _box.Height < renderH)) Raylib.ClearBackground(ToRaylib(BarColor));
        // Frame pixels map onto the letterbox: the viewport places it, the projection counts in frame pixels.
        Rlgl.Viewport(_box.X, renderH - (_box.Y + _box.Height), _box.Width, _box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _frameClip = area ?? new Rect(0, 0, Width, Height);
        ScissorTo(_box.ToWindowPixels(_frameClip));
        Raylib.ClearBackground(ToRaylib(Background));
        _inFrame = true;
        DrawCallsThisFrame = 0;
        ShapeVerticesThisFrame = 0;
        ShapeTrianglesThisFrame = 0;
    }

    // Every clip lies within this: the whole frame, or the part being drawn again.
    private Rect _frameClip;

    private void BeginTarget(int width, int height)
    {
        if (_noTarget || _inTarget) return;
        if (!_keepFrame)
        {
            _targetHoldsFrame = false;
            return;
        }
        if (_target.Id != 0 && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_target.Id == 0)
        {
            _targetHoldsFrame = false;
            if (!GlBlit.Available || width <= 0 || height <= 0) { _noTarget = true; return; }
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0)
            {
                _noTarget = true;
                Log.Info("No framebuffer object for the frame: every frame is drawn whole");
                return;
            }
        }
        Raylib.BeginTextureMode(_target);
        _inTarget = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        // A clip left open by a faulty widget must not leak into the next frame.
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        // Back to raylib's own whole-window set-up, which its screenshot and the next frame's start expect.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _inFrame = false;
    }

    /// <summary>Shows the frame (swapping buffers); a frame that was never begun shows the bars' colour.
    /// With <paramref name="screenshotFile"/> the finished frame is also saved there first;
    /// <paramref name="beforeSwap"/> runs just before the swap (the frame's wait).</summary>
    public void Present(string? screenshotFile = null, Action? beforeSwap = null)
    {
        if (!_frameOpen)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(BarColor));
        }
        EndFrame();
        _frameOpen = false;
        if (_inTarget)
        {
            Raylib.EndTextureMode();
            _inTarget = false;
            _targetHoldsFrame = true;
            GlBlit.ToWindow(_target.Id, _target.Texture.Width, _target.Texture.Height);
        }
        // Read before the swap: after it the back buffer holds nothing worth keeping.
        if (screenshotFile != null) Raylib.TakeScreenshot(screenshotFile);
        // The renderer's threads fill what was flushed while the loop waits.
        if (beforeSwap != null)
        {
            GlFlush.Now();
            beforeSwap();
        }
        Raylib.EndDrawing();
    }

    // ---------------------------------------------------------------- 2D

    public void DrawRect(Rect rect, Engine.Color color, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness > 0f) Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), CornerSegments(rect, roundness), ToRaylib(color));
        else Raylib.DrawRectangleRec(r, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawRectOutline(Rect rect, Engine.Color color, float thickness, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(roundness, 0f, 1f), CornerSegments(rect, roundness), thickness, ToRaylib(color));
        else Raylib.DrawRectangleLinesEx(r, thickness, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawCircle(Vector2 center, float radius, Engine.Color color)
    {
        // Segments by the size in window pixels, so a circle stays round in a large window.
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Segments(radius * 2f * _box.Scale), ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Engine.Color color)
    {
        // raylib measures angles the same way: 0 to the right, clockwise on a Y-down screen.
        int segments = Math.Max(4, (int)(Segments(outerRadius * 2f * _box.Scale) * MathF.Abs(endDeg - startDeg) / 360f));
        if (innerRadius <= 0f) Raylib.DrawCircleSector(center, outerRadius, startDeg, endDeg, segments, ToRaylib(color));
        else Raylib.DrawRing(center, innerRadius, outerRadius, startDeg, endDeg, segments, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Engine.Color color)
    {
        // raylib draws only counter-clockwise triangles (as seen on screen); accept either order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Engine.Color color)
    {
        Raylib.DrawLineEx(from, to, thickness, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawText(string text, Vector2 topLeft, float size, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        // Text of a camera pass (3D text) is screen text: it waits until the 3D mode is over.
        if (_inCamera)
        {
            _cameraTexts.Add((text, topLeft, size, color));
            return;
        }
        _fonts.Draw(text, topLeft, size, ToRaylib(color), _box);
        DrawCallsThisFrame++;
    }

    public void DrawTextOutlined(string text, Vector2 topLeft, float size, Engine.Color color, Engine.Color outline, float distance)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        // One grown copy under the text. The stack of offset copies it stands in for reads about three
        // layers deep, so a see-through rim is made as dense as three layers would be.
        var rim = outline with { A = 1f - MathF.Pow(1f - Math.Clamp(outline.A, 0f, 1f), 3f) };
        if (_fonts.TryDrawOutlined(text, topLeft, size, ToRaylib(color), ToRaylib(rim), distance, _box))
        {
            DrawCallsThisFrame += 2;
            return;
        }
        this.DrawTextOutlinedByCopies(text, topLeft, size, color, outline, distance);
    }

    public Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) || size <= 0f ? new Vector2(0f, MathF.Max(size, 0f)) : _fonts.Measure(text, size);

    public void PushClip(Rect rect)
    {
        var clip = Intersect(_clips.Count == 0 ? _frameClip : _clips[^1], rect);
        _clips.Add(clip);
        ScissorTo(_box.ToWindowPixels(clip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        // With no clip left the frame itself is the clip: nothing may spill onto the bars.
        ScissorTo(_box.ToWindowPixels(_clips.Count == 0 ? _frameClip : _clips[^1]));
    }

    // A scissor in window pixels (origin top left); GL counts from the bottom. What was drawn under the
    // previous scissor goes out first, so it keeps that one.
    private static void ScissorTo((int X, int Y, int Width, int Height) box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, Raylib.GetRenderHeight() - (box.Y + box.Height), box.Width, box.Height);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    /// <summary>
    /// Segments of a rounded corner. Asked for fewer than 4, raylib picks as many as keep the corner
    /// within half a pixel of its circle, but of the frame pixels it is given: right up to scale 1; in
    /// a larger window the corner gets what its window pixels need. A health bar's 2-pixel corners
    /// took 12 segments each before, and a crowd's hundred bars sent 17,000 triangles a frame.
    /// </summary>
    private int CornerSegments(Rect rect, float roundness)
    {
        if (_box.Scale <= 1f) return 0;
        float radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(rect.Width, rect.Height) / 2f * _box.Scale;
        return Math.Max(4, ArcSegments(radius, MathF.PI / 2f));
    }

    /// <summary>The fewest chords that keep an arc of <paramref name="radiusPx"/> within half a pixel.</summary>
    internal static int ArcSegments(float radiusPx, float arc)
    {
        if (!(radiusPx > 0.5f)) return 1;
        float step = 2f * MathF.Acos(1f - 0.5f / radiusPx);
        return Math.Max(1, (int)MathF.Ceiling(arc / step - 1e-4f));
    }

    private static int Segments(float diameterPx) => Math.Clamp((int)(diameterPx / 3f), 12, 96);

    // ---------------------------------------------------------------- conversions

    internal static RlColor ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _batch.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
        _fonts.Dispose();
    }
}
