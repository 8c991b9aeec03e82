using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Takes a frame's draw calls as a list instead of drawing them, so a host can tell whether the frame
/// looks exactly like the last one shown (<see cref="MatchesShown"/>) before any pixel is filled, and
/// then either draw it (<see cref="Replay()"/>), draw again only the parts that changed (<see cref="TryFindDamage"/>) or keep the picture on screen. Materials are kept by
/// reference with their <see cref="Material.Version"/>; text, sizes and clips are measured by
/// <see cref="Inner"/>. Nothing is allocated once the lists have grown to a frame's size.
/// </summary>
public sealed partial class FrameRecorder(IGraphics inner) : IGraphics
{
    private enum Op : byte
    {
        BeginFrame, EndFrame, BeginCamera, EndCamera, Mesh, Line3D,
        Rect, RectOutline, Circle, Ring, Triangle, Line, Text, TextOutlined, PushClip, PopClip,
    }

    // One call; the fields mean what each Op's replay reads. Equality is field by field: strings by
    // content, materials by reference (their version rides along).
    private readonly record struct Command(Op Op, Vector4 A, Vector4 B, Color Color, Color Other, float F, string? Text,
        Material? Material, int Version, int Index);

    private List<Command> _commands = new(), _shown = new();
    private List<Matrix4x4> _matrices = new(), _shownMatrices = new();
    private List<CameraView> _views = new(), _shownViews = new();
    private bool _hasShown;

    /// <summary>The backend the frame is replayed into and text is measured by.</summary>
    public IGraphics Inner { get; } = inner;

    public int Width => Inner.Width;
    public int Height => Inner.Height;

    /// <summary>Calls taken for the frame being recorded (or the last one).</summary>
    public int CommandCount => _commands.Count;

    /// <summary>Materials whose look changed between their draw and the replay (a shared material
    /// recoloured within the frame): those are drawn as they are at the replay.</summary>
    public int ChangedMaterialsAtReplay { get; private set; }

    /// <summary>True when the recorded frame is call for call the one last marked shown.</summary>
    public bool MatchesShown =>
        _hasShown
        && CollectionsMarshal.AsSpan(_commands).SequenceEqual(CollectionsMarshal.AsSpan(_shown))
        && CollectionsMarshal.AsSpan(_matrices).SequenceEqual(CollectionsMarshal.AsSpan(_shownMatrices))
        && CollectionsMarshal.AsSpan(_views).SequenceEqual(CollectionsMarshal.AsSpan(_shownViews));

    /// <summary>
    /// Where the recorded frame first departs from the one shown, in words (the call and its number), or
    /// null when they match: for a census of what keeps a still-looking screen redrawing.
    /// </summary>
    public string? DescribeDifference()
    {
        if (!_hasShown) return "nothing shown yet";
        int n = Math.Min(_commands.Count, _shown.Count);
        for (int i = 0; i < n; i++)
        {
            var (a, b) = (_commands[i], _shown[i]);
            bool same = a == b
                && (a.Op != Op.Mesh || _matrices[a.Index] == _shownMatrices[b.Index])
                && (a.Op != Op.BeginCamera || _views[a.Index] == _shownViews[b.Index]);
            if (!same) return $"call {i}: {a.Op} {a.Text ?? a.Material?.Name} now, {b.Op} {b.Text ?? b.Material?.Name} shown";
        }
        return _commands.Count != _shown.Count ? $"{_commands.Count} calls now, {_shown.Count} shown"
            : MatchesShown ? null : "the same calls in another order of matrices or views";
    }

    /// <summary>The recorded frame is what the screen shows now; the next frame is compared with it.</summary>
    public void MarkShown()
    {
        (_shown, _commands) = (_commands, _shown);
        (_shownMatrices, _matrices) = (_matrices, _shownMatrices);
        (_shownViews, _views) = (_views, _shownViews);
        _hasShown = true;
    }

    /// <summary>The screen no longer holds the last frame (resized, uncovered): the next one is drawn.</summary>
    public void ForgetShown() => _hasShown = false;

    /// <summary>Draws the recorded frame into <see cref="Inner"/>, in the order it was recorded.</summary>
    public void Replay()
    {
        var g = Inner;
        ChangedMaterialsAtReplay = 0;
        if (g is IPartialGraphics partial) partial.RedrawArea = null;
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(_commands)) Play(g, c);
    }

    private void Play(IGraphics g, in Command c)
    {
        switch (c.Op)
        {
            case Op.BeginFrame: g.BeginFrame(); break;
            case Op.EndFrame: g.EndFrame(); break;
            case Op.BeginCamera: g.BeginCamera(_views[c.Index]); break;
            case Op.EndCamera: g.EndCamera(); break;
            case Op.Mesh:
                if (c.Material!.Version != c.Version) ChangedMaterialsAtReplay++;
                g.DrawMesh((PrimitiveMesh)(int)c.F, _matrices[c.Index], c.Material);
                break;
            case Op.Line3D: g.DrawLine3D(Xyz(c.A), Xyz(c.B), c.Color); break;
            case Op.Rect: g.DrawRect(ToRect(c.A), c.Color, c.F); break;
            case Op.RectOutline: g.DrawRectOutline(ToRect(c.A), c.Color, c.B.X, c.F); break;
            case Op.Circle: g.DrawCircle(Xy(c.A), c.F, c.Color); break;
            case Op.Ring: g.DrawRing(Xy(c.A), c.A.Z, c.A.W, c.B.X, c.B.Y, c.Color); break;
            case Op.Triangle: g.DrawTriangle(Xy(c.A), new Vector2(c.A.Z, c.A.W), Xy(c.B), c.Color); break;
            case Op.Line: g.DrawLine(Xy(c.A), new Vector2(c.A.Z, c.A.W), c.F, c.Color); break;
            case Op.Text: g.DrawText(c.Text!, Xy(c.A), c.F, c.Color); break;
            case Op.TextOutlined: g.DrawTextOutlined(c.Text!, Xy(c.A), c.F, c.Color, c.Other, c.B.X); break;
            case Op.PushClip: g.PushClip(ToRect(c.A)); break;
            case Op.PopClip: g.PopClip(); break;
        }
    }

    private void Add(in Command c) => _commands.Add(c);

    public void BeginFrame()
    {
        _commands.Clear();
        _matrices.Clear();
        _views.Clear();
        Add(new Command { Op = Op.BeginFrame });
    }

    public void EndFrame() => Add(new Command { Op = Op.EndFrame });

    public void BeginCamera(in CameraView view)
    {
        Add(new Command { Op = Op.BeginCamera, Index = _views.Count });
        _views.Add(view);
    }

    public void EndCamera() => Add(new Command { Op = Op.EndCamera });

    public void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Material material)
    {
        Add(new Command { Op = Op.Mesh, F = (int)mesh, Material = material, Version = material.Version, Index = _matrices.Count });
        _matrices.Add(localToWorld);
    }

    public void DrawLine3D(Vector3 from, Vector3 to, Color color) =>
        Add(new Command { Op = Op.Line3D, A = new Vector4(from, 0f), B = new Vector4(to, 0f), Color = color });

    public void DrawRect(Rect rect, Color color, float roundness = 0f) =>
        Add(new Command { Op = Op.Rect, A = Of(rect), Color = color, F = roundness });

    public void DrawRectOutline(Rect rect, Color color, float thickness, float roundness = 0f) =>
        Add(new Command { Op = Op.RectOutline, A = Of(rect), B = new Vector4(thickness, 0f, 0f, 0f), Color = color, F = roundness });

    public void DrawCircle(Vector2 center, float radius, Color color) =>
        Add(new Command { Op = Op.Circle, A = new Vector4(center, 0f, 0f), Color = color, F = radius });

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) =>
        Add(new Command { Op = Op.Ring, A = new Vector4(center.X, center.Y, innerRadius, outerRadius), B = new Vector4(startDeg, endDeg, 0f, 0f), Color = color });

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new Command { Op = Op.Triangle, A = new Vector4(a.X, a.Y, b.X, b.Y), B = new Vector4(c, 0f, 0f), Color = color });

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new Command { Op = Op.Line, A = new Vector4(from.X, from.Y, to.X, to.Y), Color = color, F = thickness });

    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        Add(new Command { Op = Op.Text, Text = text, A = new Vector4(topLeft, 0f, 0f), F = size, Color = color });

    public void DrawTextOutlined(string text, Vector2 topLeft, float size, Color color, Color outline, float distance) =>
        Add(new Command { Op = Op.TextOutlined, Text = text, A = new Vector4(topLeft, 0f, 0f), B = new Vector4(distance, 0f, 0f, 0f), F = size, Color = color, Other = outline });

    public Vector2 MeasureText(string text, float size) => Inner.MeasureText(text, size);

    public void PushClip(Rect rect) => Add(new Command { Op = Op.PushClip, A = Of(rect) });

    public void PopClip() => Add(new Command { Op = Op.PopClip });

    private static Vector4 Of(Rect r) => new(r.X, r.Y, r.Width, r.Height);
    private static Rect ToRect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector2 Xy(Vector4 v) => new(v.X, v.Y);
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
