/*
 * Lets drawing code run without a display: a draw call ignores its arguments and raises one of
 * three counters, for meshes, shapes or text. BeginFrame zeroes these counters, so a frame's
 * totals stay readable until the next one begins.
 */
using System.Numerics;

namespace Engine;

/// <summary>Headless graphics: drops every draw but counts them, and measures text by a fixed advance.</summary>
public sealed class NullGraphics(int width = 540, int height = 960) : IGraphics
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public int MeshDraws { get; private set; }
    public int ShapeDraws { get; private set; }
    public int TextDraws { get; private set; }
    /// <summary>
    /// Pushes minus pops. BeginFrame leaves it alone, so an unmatched push carries over into later
    /// frames, and an extra pop takes it below zero.
    /// </summary>
    public int ClipDepth { get; private set; }

    public void BeginFrame() { MeshDraws = ShapeDraws = TextDraws = 0; }
    public void EndFrame() { }
    public void BeginCamera(in CameraView view) { }
    public void EndCamera() { }
    public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material) => MeshDraws++;
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => ShapeDraws++;
    public void DrawRect(Rect rect, Color color, float roundness = 0f) => ShapeDraws++;
    public void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f) => ShapeDraws++;
    public void DrawCircle(Vector2 center, float radius, Color color) => ShapeDraws++;
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => ShapeDraws++;
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => ShapeDraws++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => ShapeDraws++;
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => TextDraws++;
    /// <summary>
    /// Counts once, whereas DrawTextCentered with its outline on counts five: four rim copies and
    /// the text.
    /// </summary>
    public void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance) => TextDraws++;
    /// <summary>
    /// Each char is half the size wide, so "abcd" at size 20 measures 40 by 20; empty text has zero
    /// width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) => ClipDepth++;
    public void PopClip() => ClipDepth--;
}
