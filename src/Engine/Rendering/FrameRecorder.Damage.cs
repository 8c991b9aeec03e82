using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A backend that can draw a frame again inside a part of it, over what it drew before.</summary>
public interface IPartialGraphics
{
    /// <summary>True while the backend still holds the last frame it drew, so a part can be drawn over it.</summary>
    bool HoldsLastFrame { get; }

    /// <summary>Set before <see cref="IGraphics.BeginFrame"/>: the frame pixels the frame is drawn into
    /// (cleared there only, every clip within it); null draws the whole frame.</summary>
    Rect? RedrawArea { set; }

    /// <summary>Set before a whole frame: whether to keep it for parts drawn over it later. Keeping one
    /// may cost a copy at the present; a frame that changes all over (a moving camera) is not kept.</summary>
    bool KeepFrame { set; }
}

public sealed partial class FrameRecorder
{
    /// <summary>Most parts a frame is drawn again in; nearby parts beyond it are joined.</summary>
    public const int MaxAreas = 4;

    /// <summary>Share of the frame past which the parts are drawn as one whole frame.</summary>
    public const float WholeFrameShare = 0.5f;

    // A shape's edge, outline and rounding may reach this far beyond its own box.
    private const float MarginPixels = 3f, MarginWorld = 0.1f;

    private readonly List<Rect> _areas = new();
    private float _damageSum;

    /// <summary>
    /// The parts of the frame where the recorded frame differs from the one shown: the places of the
    /// calls that changed, where they were and where they are. False when the whole frame must be drawn
    /// (nothing shown yet, another camera, calls added or removed, a clip moved, or too much changed).
    /// </summary>
    public bool TryFindDamage(out IReadOnlyList<Rect> areas)
    {
        areas = _areas;
        _areas.Clear();
        _damageSum = 0f;
        WholeFrameReason = WholeReason.NothingShown;
        if (!_hasShown) return false;
        WholeFrameReason = WholeReason.CameraMoved;
        if (!CollectionsMarshal.AsSpan(_views).SequenceEqual(CollectionsMarshal.AsSpan(_shownViews))) return false;
        if (!TryWalkDamage()) return false;
        WholeFrameReason = WholeReason.TooMuchChanged;
        if (!Settle()) return false;
        WholeFrameReason = WholeReason.None;
        return true;
    }

    private bool Same(int now, int shown)
    {
        var (a, b) = (_commands[now], _shown[shown]);
        // The index into the matrices or views moves when a call before it came or went: compare what it points at.
        if (a.Op == Op.Mesh) return a with { Index = 0 } == b with { Index = 0 } && _matrices[a.Index] == _shownMatrices[b.Index];
        if (a.Op == Op.BeginCamera) return b.Op == Op.BeginCamera && _views[a.Index] == _shownViews[b.Index];
        return a == b;
    }

    /// <summary>Calls looked ahead for, past a call that came or went, to find the two frames in step again.</summary>
    public const int Lookahead = 16;

    // The two frames are walked side by side. Calls alike in both are skipped; a call that came or went
    // (a burst of particles, a shape leaving the view) is found by looking ahead for the frames to fall
    // in step again; a call of the same kind in both places changed in place. Whatever is not alike is
    // damage where it was and where it is. Calls alike keep their order, so everything outside the damage
    // is drawn by the same calls in the same order as before.
    private bool TryWalkDamage()
    {
        int n = _commands.Count, m = _shown.Count, i = 0, j = 0, view = -1;
        while (i < n || j < m)
        {
            if (i < n && j < m && Same(i, j))
            {
                if (_commands[i].Op == Op.BeginCamera) view = _commands[i].Index;
                i++;
                j++;
                continue;
            }
            // The nearest place where the frames are in step again: the fewest calls skipped on both sides.
            int came = 0, went = 0;
            for (int d = 1; d <= 2 * Lookahead && came + went == 0; d++)
                for (int a = Math.Max(0, d - Lookahead); a <= Math.Min(d, Lookahead); a++)
                    if (i + a < n && j + d - a < m && Same(i + a, j + d - a))
                    {
                        (came, went) = (a, d - a);
                        break;
                    }
            if (came + went == 0)
            {
                if (i < n && j < m && _commands[i].Op == _shown[j].Op)
                    (came, went) = (1, 1);
                else if (j >= m) came = n - i;
                else if (i >= n) went = m - j;
                else
                {
                    WholeFrameReason = WholeReason.CallsAddedOrRemoved;
                    return false;
                }
            }
            for (int k = 0; k < came; k++, i++)
                if (!TryChanged(_commands[i], _matrices, view)) return false;
            for (int k = 0; k < went; k++, j++)
                if (!TryChanged(_shown[j], _shownMatrices, view)) return false;
        }
        return true;
    }

    private bool TryChanged(in Command c, List<Matrix4x4> matrices, int view)
    {
        // A clip or a camera bounds everything after it: a change there is a new frame.
        WholeFrameReason = c.Op is Op.PushClip or Op.PopClip ? WholeReason.ClipMoved : WholeReason.CallsAddedOrRemoved;
        if (!IsDrawing(c.Op)) return false;
        WholeFrameReason = WholeReason.BehindTheEye;
        if (!TryBounds(c, matrices, view, out var r)) return false;
        // Past twice the frame in parts the whole frame is drawn anyway: the walk stops.
        _damageSum += r.Width * r.Height;
        WholeFrameReason = WholeReason.TooMuchChanged;
        if (_damageSum > 2f * Width * Height) return false;
        AddArea(r);
        return true;
    }

    /// <summary>Why the whole frame must be drawn.</summary>
    public enum WholeReason { None, NothingShown, CallsAddedOrRemoved, CameraMoved, ClipMoved, BehindTheEye, TooMuchChanged }

    /// <summary>Why the last <see cref="TryFindDamage"/> answered false (None when it found parts): for censuses.</summary>
    public WholeReason WholeFrameReason { get; private set; }

    /// <summary>Draws again only what touches <paramref name="areas"/>, each part as a frame of its own
    /// over the last one, into a backend that holds it.</summary>
    public void Replay(IReadOnlyList<Rect> areas)
    {
        if (Inner is not IPartialGraphics partial) throw new InvalidOperationException("Only a backend that keeps its last frame can draw parts of one; replay the whole frame instead.");
        var g = Inner;
        ChangedMaterialsAtReplay = 0;
        // By index: the list's enumerator through its interface would be a new object a frame.
        for (int a = 0; a < areas.Count; a++)
        {
            var area = areas[a];
            partial.RedrawArea = area;
            int view = -1;
            foreach (ref readonly var c in CollectionsMarshal.AsSpan(_commands))
            {
                if (c.Op == Op.BeginCamera) view = c.Index;
                if (!IsDrawing(c.Op) || !TryBounds(c, _matrices, view, out var r) || Overlaps(r, area)) Play(g, c);
            }
        }
        partial.RedrawArea = null;
    }

    private static bool IsDrawing(Op op) => op is not (Op.BeginFrame or Op.EndFrame or Op.BeginCamera or Op.EndCamera or Op.PushClip or Op.PopClip);

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private void AddArea(Rect r)
    {
        // Only what lies on the frame needs drawing.
        var clipped = Intersect(r, new Rect(0, 0, Width, Height));
        if (clipped.Width > 0 && clipped.Height > 0) _areas.Add(clipped);
    }

    // Overlapping parts join; past MaxAreas the pair whose join adds least joins; too large a total is a whole frame.
    private bool Settle()
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < _areas.Count && !joined; i++)
                for (int j = i + 1; j < _areas.Count && !joined; j++)
                    if (Overlaps(Grow(_areas[i], 8f), _areas[j]))
                    {
                        _areas[i] = Union(_areas[i], _areas[j]);
                        _areas.RemoveAt(j);
                        joined = true;
                    }
        }
        while (_areas.Count > MaxAreas)
        {
            int bi = 0, bj = 1;
            float best = float.MaxValue;
            for (int i = 0; i < _areas.Count; i++)
                for (int j = i + 1; j < _areas.Count; j++)
                {
                    float added = Area(Union(_areas[i], _areas[j])) - Area(_areas[i]) - Area(_areas[j]);
                    if (added < best) (best, bi, bj) = (added, i, j);
                }
            _areas[bi] = Union(_areas[bi], _areas[bj]);
            _areas.RemoveAt(bj);
        }
        float total = 0f;
        foreach (var r in _areas) total += Area(r);
        return total <= WholeFrameShare * Width * Height;
    }

    /// <summary>Where a call may put pixels, in frame pixels (origin top left); false when it cannot be told
    /// (a shape reaching behind the camera), which means anywhere.</summary>
    private bool TryBounds(in Command c, List<Matrix4x4> matrices, int view, out Rect bounds)
    {
        bounds = default;
        switch (c.Op)
        {
            case Op.Rect: bounds = Grow(ToRect(c.A), MarginPixels); return true;
            case Op.RectOutline: bounds = Grow(ToRect(c.A), c.B.X + MarginPixels); return true;
            case Op.Circle: bounds = Around(Xy(c.A), c.F); return true;
            case Op.Ring: bounds = Around(Xy(c.A), MathF.Max(c.A.Z, c.A.W)); return true;
            case Op.Triangle:
            {
                var min = Vector2.Min(Xy(c.A), Vector2.Min(new Vector2(c.A.Z, c.A.W), Xy(c.B)));
                var max = Vector2.Max(Xy(c.A), Vector2.Max(new Vector2(c.A.Z, c.A.W), Xy(c.B)));
                bounds = Grow(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), MarginPixels);
                return true;
            }
            case Op.Line:
            {
                var min = Vector2.Min(Xy(c.A), new Vector2(c.A.Z, c.A.W));
                var max = Vector2.Max(Xy(c.A), new Vector2(c.A.Z, c.A.W));
                bounds = Grow(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), c.F + MarginPixels);
                return true;
            }
            case Op.Text:
            case Op.TextOutlined:
            {
                var size = Inner.MeasureText(c.Text!, c.F);
                float rim = c.Op == Op.TextOutlined ? c.B.X : 0f;
                // Glyphs may hang a little past the measured box (italics, accents).
                bounds = Grow(new Rect(c.A.X, c.A.Y, size.X, MathF.Max(size.Y, c.F)), rim + MarginPixels + c.F * 0.25f);
                return true;
            }
            case Op.Mesh:
                return view >= 0 && TryProject(_views[view], UnitCorners((PrimitiveMesh)(int)c.F, matrices[c.Index]), out bounds);
            case Op.Line3D:
                return view >= 0 && TryProject(_views[view], Span(Xyz(c.A), Xyz(c.B)), out bounds);
        }
        return false;
    }

    private static Vector3[] Span(Vector3 a, Vector3 b)
    {
        var box = t_box ??= new Vector3[2];
        box[0] = Vector3.Min(a, b) - new Vector3(MarginWorld);
        box[1] = Vector3.Max(a, b) + new Vector3(MarginWorld);
        return box;
    }

    [ThreadStatic] private static Vector3[]? t_box;

    // The world box round a unit shape (the capsule two units tall), grown by what an outline adds.
    private static Vector3[] UnitCorners(PrimitiveMesh mesh, in Matrix4x4 m)
    {
        float h = mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -h : h, (k & 4) == 0 ? -0.5f : 0.5f), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var box = t_box ??= new Vector3[2];
        box[0] = min - new Vector3(MarginWorld);
        box[1] = max + new Vector3(MarginWorld);
        return box;
    }

    /// <summary>The frame-pixel rectangle round a world box { min, max } seen by <paramref name="view"/>,
    /// as the backend projects it (the frame's aspect, a vertical field of view, Y down on screen).</summary>
    internal bool TryProject(in CameraView view, Vector3[] box, out Rect bounds)
    {
        bounds = default;
        var forward = Vector3.Normalize(view.Forward);
        var right = Vector3.Normalize(Vector3.Cross(view.Up, forward));
        var up = Vector3.Cross(forward, right);
        float aspect = Width / (float)Height;
        float tan = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(box[k & 1].X, box[(k >> 1) & 1].Y, box[(k >> 2) & 1].Z) - view.Position;
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up), z = Vector3.Dot(p, forward);
            float nx, ny;
            if (view.Orthographic)
            {
                nx = x / (view.OrthographicSize * aspect);
                ny = y / view.OrthographicSize;
            }
            else
            {
                // Behind or at the eye the shape spreads over everything: the whole frame.
                if (z <= MathF.Max(view.Near, 1e-3f)) return false;
                nx = x / (z * tan * aspect);
                ny = y / (z * tan);
            }
            float sx = (nx * 0.5f + 0.5f) * Width, sy = (0.5f - ny * 0.5f) * Height;
            minX = MathF.Min(minX, sx);
            maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy);
            maxY = MathF.Max(maxY, sy);
        }
        bounds = Grow(new Rect(minX, minY, maxX - minX, maxY - minY), MarginPixels);
        return true;
    }

    private static Rect Around(Vector2 c, float radius) => new(c.X - radius - MarginPixels, c.Y - radius - MarginPixels, 2f * (radius + MarginPixels), 2f * (radius + MarginPixels));

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static float Area(Rect r) => r.Width * r.Height;

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }
}
