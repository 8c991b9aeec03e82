using System.Numerics;

namespace Engine;

/// <summary>
/// The draw calls a backend receives. 3D calls come between BeginCamera and EndCamera. 2D calls are in
/// render-target pixels with the origin at the TOP left and Y down (unlike screen points of input and
/// cameras, which have Y up: flip with Height - y). Width and Height are the fixed portrait render size.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }

    void BeginFrame();
    void EndFrame();

    void BeginCamera(in CameraView view);
    void EndCamera();
    void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material);
    void DrawLine3D(Vector3 from, Vector3 to, Color color);

    void DrawRect(Rect rect, Color color, float roundness = 0f);
    void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>A ring or pie slice; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
    void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Text with its top left at <paramref name="topLeft"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>Text with a rim <paramref name="distance"/> pixels wide in <paramref name="outline"/> around it, drawn behind it.</summary>
    void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance);
    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to a rectangle until the matching PopClip; clips nest by intersection.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

public static class GraphicsExtensions
{
    /// <summary>
    /// An outline as copies of the text moved around it, for backends without anything better: eight
    /// offsets read as a solid rim at every size, four leave gaps at the corners.
    /// </summary>
    public static void DrawTextOutlinedByCopies(this IGraphics g, string text, Vector2 topLeft, float size, Color color, Color outline, float distance)
    {
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4f;
            g.DrawText(text, topLeft + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * distance, size, outline);
        }
        g.DrawText(text, topLeft, size, color);
    }

    /// <summary>Text centred on a point, with an optional dark outline for reading over the world.</summary>
    public static void DrawTextCentered(this IGraphics g, string text, Vector2 center, float size, Color color, bool outline = false)
    {
        var m = g.MeasureText(text, size);
        var at = center - m / 2f;
        if (outline)
        {
            // Titles and world labels, a few per screen: four offset copies give their blocky rim.
            var dark = new Color(0, 0, 0, color.A * 0.8f);
            float o = MathF.Max(1f, size / 14f);
            g.DrawText(text, at + new Vector2(-o, 0), size, dark);
            g.DrawText(text, at + new Vector2(o, 0), size, dark);
            g.DrawText(text, at + new Vector2(0, -o), size, dark);
            g.DrawText(text, at + new Vector2(0, o), size, dark);
        }
        g.DrawText(text, at, size, color);
    }
}
