using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// Lays out the middle of the level's top strip after the interface size: the level label between the
/// hero's health and the pause button, the progress pips beside the coins. A piece keeps the middle of
/// its row while it clears its neighbours and slides aside when it does not; the label, which a large
/// interface makes too wide for the first row, then takes a row of its own under the strip, and the
/// top band grows by that row (<see cref="PlayAreaBands.stripUnits"/>). The corner pieces stay on their
/// own <see cref="ScreenAnchor"/>s; this reads where those put them. Runs before the bands, on their object.
/// </summary>
internal sealed class TopStrip : Component, ILateUpdate
{
    /// <summary>Units between two pieces of a row, and from a piece to the screen's side, at 100 %.</summary>
    public const float Gap = 14f;
    /// <summary>The label's own row, at 100 %: its text and a margin above and below.</summary>
    public const float LabelRowUnits = 58f;

    public ScreenAnchor? health, pause, coins;
    public UILabel? label;
    public Transform? pips;
    /// <summary>Rows from the top of the screen, in units at 100 %.</summary>
    public float firstRow = 70f, secondRow = 142f;

    private UIRoot? _root;
    private PlayAreaBands? _bands;
    private Rect _healthExtent, _pauseExtent, _coinsExtent, _pipsExtent;
    private bool _measured;

    /// <summary>True while the label sits on a row of its own (for tests).</summary>
    public bool LabelOnOwnRow { get; private set; }

    protected override void Awake()
    {
        _root = GetComponentInParent<UIRoot>();
        _bands = GetComponent<PlayAreaBands>();
    }

    public void LateUpdate()
    {
        if (_root == null) return;
        if (!_measured) Measure();
        float s = Settings.InterfaceScaleFactor;
        var half = _root.Size * 0.5f;

        bool ownRow = false;
        if (label != null && label.SceneObject.ActiveSelf)
        {
            var text = new Rect(-label.Width * 0.5f, -label.Height * 0.5f, label.Width, label.Height);
            float? x = Between(RightEdge(health, _healthExtent, half, s), LeftEdge(pause, _pauseExtent, half, s), text, s);
            ownRow = x == null;
            // On its own row it may still be wider than the screen at a narrow window: it shrinks to fit.
            float k = ownRow ? MathF.Min(s, (2f * half.X - 2f * Gap * s) / MathF.Max(1f, text.Width)) : s;
            float y = ownRow ? half.Y - (PlayAreaBands.TopUnits + LabelRowUnits * 0.5f) * s : half.Y - firstRow * s;
            Set(label.Transform, x ?? 0f, y, k);
        }
        LabelOnOwnRow = ownRow;

        if (pips != null && pips.SceneObject.ActiveSelf)
        {
            float x = Between(RightEdge(coins, _coinsExtent, half, s), half.X, _pipsExtent, s)
                // Wider than the room beside the coins: against the right side, where nothing else sits in that row.
                ?? half.X - (Gap + _pipsExtent.XMax) * s;
            Set(pips, x, half.Y - secondRow * s, s);
        }

        if (_bands != null)
        {
            float units = ownRow ? LabelRowUnits : 0f;
            if (_bands.stripUnits != units) _bands.stripUnits = units;
        }
    }

    /// <summary>
    /// The middle for a piece of <paramref name="extent"/> (its own units, scaled by <paramref name="s"/>)
    /// between two edges with a gap to each: the row's middle when that clears both, else as near to it
    /// as clears them; null when there is no room.
    /// </summary>
    internal static float? Between(float leftEdge, float rightEdge, Rect extent, float s)
    {
        float min = leftEdge + Gap * s - extent.X * s;
        float max = rightEdge - Gap * s - extent.XMax * s;
        if (min > max) return null;
        return Math.Clamp(0f, min, max);
    }

    private static void Set(Transform t, float x, float y, float scale)
    {
        var p = new Vector3(x, y, t.LocalPosition.Z);
        if (t.LocalPosition != p) t.LocalPosition = p;
        var k = new Vector3(scale, scale, 1f);
        if (t.LocalScale != k) t.LocalScale = k;
    }

    private static float RightEdge(ScreenAnchor? a, Rect extent, Vector2 half, float s) =>
        a == null || !a.SceneObject.ActiveSelf ? -half.X : ScreenAnchor.Place(a.anchor.X, a.offset.X, half.X, s) + extent.XMax * s;

    private static float LeftEdge(ScreenAnchor? a, Rect extent, Vector2 half, float s) =>
        a == null || !a.SceneObject.ActiveSelf ? half.X : ScreenAnchor.Place(a.anchor.X, a.offset.X, half.X, s) + extent.X * s;

    // The pieces' widgets do not change size; their footprints are measured once, in their own units.
    private void Measure()
    {
        _measured = true;
        _healthExtent = Extent(health?.Transform);
        _pauseExtent = Extent(pause?.Transform);
        _coinsExtent = Extent(coins?.Transform);
        _pipsExtent = Extent(pips);
    }

    /// <summary>The union of every widget's rectangle under <paramref name="piece"/>, in its local units (hidden ones too: they show in turn).</summary>
    internal static Rect Extent(Transform? piece)
    {
        if (piece == null) return default;
        Matrix4x4.Invert(piece.LocalToWorld, out var toPiece);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var w in piece.SceneObject.GetComponentsInChildren<UIWidget>(includeInactive: true))
        {
            if (w is UILabel) continue; // text sits inside its backing; a label's size follows what it shows
            var m = w.Transform.LocalToWorld * toPiece;
            var r = w.LocalRect;
            corners[0] = new(r.X, r.Y); corners[1] = new(r.X, r.YMax); corners[2] = new(r.XMax, r.Y); corners[3] = new(r.XMax, r.YMax);
            foreach (var corner in corners)
            {
                var c = Vector3.Transform(new Vector3(corner, 0f), m);
                x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
                y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
            }
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
