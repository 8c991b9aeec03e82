/*
 * Gives the interface tests a world without a window and a record of what it draws. UIScene puts a
 * RecordingGraphics into the headless host's world, builds a root with a camera under it, and
 * spawns that tree; its helpers then hang objects and widgets beneath the root. Input goes in
 * through Host, and Draw renders once and hands back the recorded calls in paint order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Graphics that keeps every 2D draw so tests can check what the player would see.</summary>
internal sealed class RecordingGraphics(int width = 540, int height = 960) : IGraphics
{
    /// <summary>
    /// A and B change meaning with Kind: roundness for rect, thickness for outline, start and end
    /// angle for ring, first corner for triangle, and rim distance in A for text-rim.
    /// </summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, string Text = "", float Size = 0, float A = 0, float B = 0);

    public List<Call> Calls { get; } = new();
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>
    /// Leaves just the latest frame in the list. Clear keeps the list's capacity, so recording
    /// further frames of the same size needs no new array, which the allocation test relies on.
    /// </summary>
    public void BeginFrame() => Calls.Clear();
    public void EndFrame() { }
    public void BeginCamera(in CameraView view) { }
    public void EndCamera() { }
    public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material) { }
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
    public void DrawRect(Rect rect, Color color, float roundness = 0f) => Calls.Add(new("rect", rect, color, A: roundness));
    public void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f) => Calls.Add(new("outline", rect, color, A: thickness));
    /// <summary>
    /// Stored as the bounding square: radius 50 around (270, 480) becomes x 220, y 430, 100 by 100.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add(new("circle", Rect.FromCenter(center, new(radius * 2, radius * 2)), color));
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) =>
        Calls.Add(new("ring", Rect.FromCenter(center, new(outerRadius * 2, outerRadius * 2)), color, A: startDeg, B: endDeg));
    /// <summary>A triangle keeps its bounding rectangle and its first corner (the apex of the sprites' pointers) in A, B.</summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Taking the smallest and largest coordinates makes the rectangle independent of the order
        // and turn of the corners.
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        Calls.Add(new("triangle", new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), color, A: a.X, B: a.Y));
    }
    /// <summary>
    /// Keeps only the colour; the end points and thickness are not recorded.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new("line", default, color));
    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        Calls.Add(new("text", new Rect(topLeft.X, topLeft.Y, MeasureText(text, size).X, size), color, text, size));
    public void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance)
    {
        // Records the rim first and lets DrawText record the text, so one outlined draw gives two
        // calls, back to front.
        Calls.Add(new("text-rim", new Rect(topLeft.X, topLeft.Y, MeasureText(text, size).X, size), outline, text, size, A: distance));
        DrawText(text, topLeft, size, color);
    }
    // Same fixed advance as the headless graphics, so layout matches between the two.
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) => Calls.Add(new("clip", rect, Color.Clear));
    public void PopClip() => Calls.Add(new("unclip", default, Color.Clear));
}

/// <summary>
/// A headless world with one interface root. The screen is 540 × 960 and the root's active height 960,
/// so one interface unit is one pixel: world (x, y) is screen (270 + x, 480 + y).
/// </summary>
internal sealed class UIScene
{
    public HeadlessHost Host { get; }
    public RecordingGraphics Graphics { get; } = new();
    public SceneObject Root { get; }
    public UICamera Camera { get; }

    public UIScene(int activeHeight = 960)
    {
        Host = new HeadlessHost();
        // Must come before anything is drawn, or the calls would go to the host's own graphics and
        // never be recorded.
        Host.World.Graphics = Graphics;
        Root = new SceneObject("UI Root");
        Root.AddComponent<UIRoot>(r => r.ActiveHeight = activeHeight);
        var cam = new SceneObject("UI Camera");
        Camera = cam.AddComponent<UICamera>();
        // The camera is attached before the root is spawned, so the tree is complete when it
        // enters the world.
        cam.Transform.SetParent(Root.Transform, worldPositionStays: false);
        Host.World.Spawn(Root);
    }

    public World World => Host.World;

    /// <summary>
    /// For pointer positions, whose y counts up from the bottom. Recorded rectangles count y down
    /// from the top: (0, 100) is y 580 here but 380 in a draw call. It assumes one pixel per unit,
    /// so it does not fit a scene with another active height.
    /// </summary>
    public static Vector2 Screen(float x, float y) => new(270 + x, 480 + y);

    public SceneObject Add(string name, SceneObject? parent = null, Vector3? at = null)
    {
        var o = new SceneObject(name);
        // Without a parent the object goes under the root. Its local position is kept, so the
        // offset passed in is relative to the parent.
        o.Transform.SetParent((parent ?? Root).Transform, worldPositionStays: false);
        if (at is { } p) o.Transform.LocalPosition = p;
        return o;
    }

    public T AddWidget<T>(string name, float w, float h, Vector3? at = null, SceneObject? parent = null, int depth = 0) where T : UIWidget, new()
    {
        var o = Add(name, parent, at);
        var widget = o.AddComponent<T>();
        // Sizes are set once the component exists; a label that fits itself to its text may change
        // them later.
        widget.Width = w;
        widget.Height = h;
        widget.Depth = depth;
        return widget;
    }

    public UIButton AddButton(string name, float w, float h, Vector3? at = null, SceneObject? parent = null, int depth = 0)
    {
        // The sprite comes first and the button joins it on the same object, so tests can reach
        // the sprite through the button.
        var sprite = AddWidget<UISprite>(name, w, h, at, parent, depth);
        return sprite.SceneObject.AddComponent<UIButton>();
    }

    public IReadOnlyList<RecordingGraphics.Call> Draw()
    {
        World.Draw();
        // This is the live list, not a copy: the next frame clears it, so read it before drawing
        // again.
        return Graphics.Calls;
    }
}
