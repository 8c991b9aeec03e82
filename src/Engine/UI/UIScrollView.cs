using System.Numerics;

namespace Engine;

public enum UIScrollMovement { Horizontal = 0, Vertical = 1, Unrestricted = 2 }
public enum UIDragEffect { None = 0, Momentum = 1, MomentumAndSpring = 2 }

/// <summary>
/// Drags the content of a clipped <see cref="UIPanel"/> on the same object. Moving works like this: the
/// panel's object moves by the drag and its clip offset moves back by the same amount, so the clip region
/// stays on screen and the children slide under it. With <see cref="RestrictWithinPanel"/> the content
/// never rests outside the region: Momentum stops hard at the edge, MomentumAndSpring lets a drag pull
/// past it with resistance and springs back on release. Momentum and spring run in real time.
/// </summary>
public sealed class UIScrollView : Component, IDragHandler, IUpdate
{
    private UIPanel? _panel;
    private Vector3 _velocity;
    private bool _dragging;
    private bool _draggedThisFrame;
    private bool _springing;

    public UIScrollMovement Movement { get; set; } = UIScrollMovement.Horizontal;
    public UIDragEffect DragEffect { get; set; } = UIDragEffect.MomentumAndSpring;
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>No dragging along an axis where the content fits inside the region.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>How fast momentum dies away, per second (larger stops sooner).</summary>
    public float Dampen { get; set; } = 9f;

    /// <summary>How fast the spring pulls the content back, per second.</summary>
    public float SpringStrength { get; set; } = 13f;

    /// <summary>Raised after every move of the content, drags and code alike (the wrap grid recycles on it).</summary>
    public event Action? Moved;
    public event Action? DragStarted;
    public event Action? DragFinished;

    public UIPanel Panel => _panel ??= EnsurePanel();
    public bool IsDragging => _dragging;
    public bool IsSpringing => _springing;
    public Vector3 CurrentMomentum { get => _velocity; set => _velocity = value; }

    private UIPanel EnsurePanel()
    {
        var p = GetComponent<UIPanel>();
        if (p != null) return p;
        Log.Error($"Scroll view '{Name}' has no UIPanel on its object; added one with clipping. Put a clipped panel beside every scroll view.");
        p = SceneObject.AddComponent<UIPanel>();
        p.Clipping = UIClipping.SoftClip;
        return p;
    }

    protected internal override void Awake() => _panel ??= EnsurePanel();

    // ---------------------------------------------------------------- content and bounds

    /// <summary>The content's rectangle in the panel's local units, or null when there is no content.</summary>
    public Rect? Bounds
    {
        get
        {
            var panelT = Transform;
            var toPanel = panelT.WorldToLocal;
            bool any = false;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < panelT.ChildCount; i++) Gather(panelT.GetChild(i), toPanel, ref any, ref x0, ref y0, ref x1, ref y1);
            if (!any) return null;
            var r = new Rect(x0, y0, x1 - x0, y1 - y0);
            var wrap = SceneObject.GetComponentInChildren<UIWrapContent>();
            if (wrap != null && wrap.IsActiveAndEnabled && wrap.TryGetIndexRange(out var range))
            {
                // A bounded recycling grid spans its whole index range, not just the views that exist.
                r = Movement == UIScrollMovement.Vertical
                    ? new Rect(r.X, range.Min, r.Width, range.Max - range.Min)
                    : new Rect(range.Min, r.Y, range.Max - range.Min, r.Height);
            }
            return r;
        }
    }

    private static void Gather(Transform t, in Matrix4x4 toPanel, ref bool any, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var w = obj.GetComponent<UIWidget>();
        if (w != null && w.Enabled)
        {
            var r = w.LocalRect;
            var m = w.Transform.LocalToWorld * toPanel;
            for (int k = 0; k < 4; k++)
            {
                var c = new Vector3(k < 2 ? r.X : r.XMax, k % 2 == 0 ? r.Y : r.YMax, 0);
                var p = Vector3.Transform(c, m);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                any = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), toPanel, ref any, ref x0, ref y0, ref x1, ref y1);
    }

    private bool MovesX => Movement != UIScrollMovement.Vertical;
    private bool MovesY => Movement != UIScrollMovement.Horizontal;

    /// <summary>The content is wider than the region (there is something to scroll to sideways).</summary>
    public bool ShouldMoveHorizontally => Bounds is { } b && b.Width > Panel.ConstrainRect.Width + 0.01f;
    public bool ShouldMoveVertically => Bounds is { } b && b.Height > Panel.ConstrainRect.Height + 0.01f;

    private bool CanDrag
    {
        get
        {
            if (!DisableDragIfFits) return true;
            return (MovesX && ShouldMoveHorizontally) || (MovesY && ShouldMoveVertically);
        }
    }

    /// <summary>How far the content must move (panel units) to sit inside the region; zero when it does.</summary>
    public Vector3 CalculateConstrainOffset()
    {
        if (Bounds is not { } b) return Vector3.Zero;
        var v = Panel.ConstrainRect;
        float dx = MovesX ? AxisOffset(b.X, b.XMax, v.X, v.XMax, alignStartToMin: true) : 0f;
        float dy = MovesY ? AxisOffset(b.Y, b.YMax, v.Y, v.YMax, alignStartToMin: false) : 0f;
        return new Vector3(dx, dy, 0f);
    }

    // Larger content must cover the region; smaller content rests at the start (left, or top).
    private static float AxisOffset(float bMin, float bMax, float vMin, float vMax, bool alignStartToMin)
    {
        if (bMax - bMin > vMax - vMin)
        {
            if (bMin > vMin) return vMin - bMin;
            if (bMax < vMax) return vMax - bMax;
            return 0f;
        }
        return alignStartToMin ? vMin - bMin : vMax - bMax;
    }

    // ---------------------------------------------------------------- moving

    /// <summary>Moves the content by <paramref name="delta"/> (the panel's parent units) keeping the region in place.</summary>
    public void MoveRelative(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var panel = Panel;
        Transform.LocalPosition += delta;
        panel.ClipOffset -= new Vector2(delta.X, delta.Y);
        try { Moved?.Invoke(); }
        catch (Exception e) { Log.Error($"A move handler of scroll view '{Name}' threw: {e.Message}"); Log.Exception(e); }
    }

    /// <summary>Puts the content back at its start (left edge, or top edge, at the region's) and stops any motion.</summary>
    public void ResetPosition()
    {
        _velocity = Vector3.Zero;
        _springing = false;
        if (Bounds is not { } b) return;
        var v = Panel.ConstrainRect;
        float dx = MovesX ? v.X - b.X : 0f;
        float dy = MovesY ? v.YMax - b.YMax : 0f;
        MoveRelative(new Vector3(dx, dy, 0f));
    }

    /// <summary>Brings the content inside the region, at once or by the spring. True when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = CalculateConstrainOffset();
        if (off.LengthSquared() < 1e-6f) { _springing = false; return false; }
        if (instant) { MoveRelative(off); _springing = false; }
        else _springing = true;
        return true;
    }

    public void DisableSpring() => _springing = false;

    // ---------------------------------------------------------------- dragging

    void IDragHandler.OnDragStart(in UIPointer pointer)
    {
        if (!CanDrag) return;
        _dragging = true;
        _springing = false;
        _velocity = Vector3.Zero;
        try { DragStarted?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    void IDragHandler.OnDrag(in UIPointer pointer)
    {
        if (!_dragging) return;
        var parent = Transform.Parent;
        var delta = parent == null ? pointer.WorldDelta : parent.InverseTransformDirection(pointer.WorldDelta) / Safe(parent.LossyScale);
        if (!MovesX) delta.X = 0;
        if (!MovesY) delta.Y = 0;
        delta.Z = 0;
        if (RestrictWithinPanel && DragEffect == UIDragEffect.MomentumAndSpring && CalculateConstrainOffset().Length() > 1f)
            delta *= 0.5f; // pulling past the edge meets resistance
        MoveRelative(delta);
        if (RestrictWithinPanel && DragEffect != UIDragEffect.MomentumAndSpring) RestrictWithinBounds(instant: true);

        float dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0f;
        if (dt > 0f) _velocity = Vector3.Lerp(_velocity, delta / dt, 0.5f);
        _draggedThisFrame = true;
    }

    void IDragHandler.OnDragEnd(in UIPointer pointer)
    {
        if (!_dragging) return;
        _dragging = false;
        if (DragEffect == UIDragEffect.None) _velocity = Vector3.Zero;
        if (RestrictWithinPanel) RestrictWithinBounds(instant: DragEffect != UIDragEffect.MomentumAndSpring);
        try { DragFinished?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    void IUpdate.Update()
    {
        float dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0f;
        if (dt <= 0f) return;
        if (_dragging)
        {
            // A finger held still should not fling the content on release.
            if (!_draggedThisFrame) _velocity *= 0.5f;
            _draggedThisFrame = false;
            return;
        }
        if (_springing)
        {
            var off = CalculateConstrainOffset();
            if (off.Length() < 0.5f) { MoveRelative(off); _springing = false; }
            else MoveRelative(off * (1f - MathF.Exp(-SpringStrength * dt)));
            return;
        }
        if (DragEffect == UIDragEffect.None || _velocity.LengthSquared() < 1f) { _velocity = Vector3.Zero; return; }
        MoveRelative(_velocity * dt);
        _velocity *= MathF.Exp(-Dampen * dt);
        if (RestrictWithinPanel && CalculateConstrainOffset().LengthSquared() > 1e-6f)
        {
            _velocity = Vector3.Zero;
            RestrictWithinBounds(instant: DragEffect != UIDragEffect.MomentumAndSpring);
        }
    }
}
