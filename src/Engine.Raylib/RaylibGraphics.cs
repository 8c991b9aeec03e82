using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The engine's draw calls through raylib, into a fixed portrait render texture that the platform
/// letterboxes into the window. 2D calls are in render-texture pixels, origin top left.
/// Needs an open window (a GL context); the 3D half is in RaylibGraphics.World.cs.
/// </summary>
public sealed partial class RaylibGraphics : IGraphics, IDisposable
{
    private readonly FontSet _fonts;
    private readonly List<Rect> _clips = new();
    private bool _inFrame;

    public RaylibGraphics(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        _fonts = new FontSet();
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _batch = new SolidBatch();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>What a frame was drawn into; the platform shows it letterboxed.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>Colour of everything before the first camera clears (and of a frame with no camera).</summary>
    public Engine.Color Background { get; set; } = Engine.Color.FromBytes(12, 14, 18);

    public int DrawCallsThisFrame { get; private set; }

    /// <summary>Vertices and triangles the merged shape draws sent to the renderer this frame.</summary>
    public int ShapeVerticesThisFrame { get; private set; }
    public int ShapeTrianglesThisFrame { get; private set; }

    public void BeginFrame()
    {
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ToRaylib(Background));
        _inFrame = true;
        DrawCallsThisFrame = 0;
        ShapeVerticesThisFrame = 0;
        ShapeTrianglesThisFrame = 0;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        // A clip left open by a faulty widget must not leak into the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        _inFrame = false;
    }

    // ---------------------------------------------------------------- 2D

    public void DrawRect(Rect rect, Engine.Color color, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness > 0f) Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), RaylibChoosesCornerSegments, ToRaylib(color));
        else Raylib.DrawRectangleRec(r, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawRectOutline(Rect rect, Engine.Color color, float thickness, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(roundness, 0f, 1f), RaylibChoosesCornerSegments, thickness, ToRaylib(color));
        else Raylib.DrawRectangleLinesEx(r, thickness, ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawCircle(Vector2 center, float radius, Engine.Color color)
    {
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Segments(radius * 2f), ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Engine.Color color)
    {
        // raylib measures angles the same way: 0 to the right, clockwise on a Y-down screen.
        int segments = Math.Max(4, (int)(Segments(outerRadius * 2f) * MathF.Abs(endDeg - startDeg) / 360f));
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
        Raylib.DrawTextEx(_fonts.For(size), text, topLeft, size, _fonts.Spacing(size), ToRaylib(color));
        DrawCallsThisFrame++;
    }

    public void DrawTextOutlined(string text, Vector2 topLeft, float size, Engine.Color color, Engine.Color outline, float distance)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        if (!_fonts.TryRimFont(size, distance, out var rimFont))
        {
            this.DrawTextOutlinedByCopies(text, topLeft, size, color, outline, distance);
            return;
        }
        // One grown copy under the text. The stack of offset copies it stands in for reads about three
        // layers deep, so a see-through rim is made as dense as three layers would be.
        var rim = outline with { A = 1f - MathF.Pow(1f - Math.Clamp(outline.A, 0f, 1f), 3f) };
        float spacing = _fonts.Spacing(size);
        Raylib.DrawTextEx(rimFont, text, topLeft, size, spacing, ToRaylib(rim));
        Raylib.DrawTextEx(_fonts.For(size), text, topLeft, size, spacing, ToRaylib(color));
        DrawCallsThisFrame += 2;
    }

    public Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) || size <= 0f ? new Vector2(0f, MathF.Max(size, 0f)) : _fonts.Measure(text, size);

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count == 0 ? rect : Intersect(_clips[^1], rect);
        _clips.Add(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips[^1]);
    }

    private static void ApplyClip(Rect clip)
    {
        // BeginScissorMode flushes the batch, so what was drawn under the previous clip keeps it.
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    // Under 4 segments a corner, raylib picks as many as keep the corner within half a pixel of its
    // circle. A health bar's 2-pixel corners took 12 segments each before, and a crowd's hundred bars
    // sent the renderer 17,000 triangles a frame.
    private const int RaylibChoosesCornerSegments = 0;

    private static int Segments(float diameterPx) => Math.Clamp((int)(diameterPx / 3f), 12, 96);

    // ---------------------------------------------------------------- conversions

    internal static RlColor ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _batch.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
        _fonts.Dispose();
        Raylib.UnloadRenderTexture(Target);
    }
}
