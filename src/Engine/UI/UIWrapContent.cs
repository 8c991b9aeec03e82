using System.Numerics;

namespace Engine;

/// <summary>Fills a recycled view: its object, its slot among the views, and the real (logical) index it now shows.</summary>
public delegate void OnInitializeItem(SceneObject go, int wrapIndex, int realIndex);

/// <summary>
/// A recycling list inside a <see cref="UIScrollView"/>: a fixed set of child views laid out every
/// <see cref="itemSize"/> units; a view that scrolls more than half the set's length out of the region
/// jumps to the other end and is handed its new index through <see cref="onInitializeItem"/>. Horizontal
/// lists run right through real indices 0, 1, 2...; vertical lists run down through 0, −1, −2... (so
/// callers take the absolute value). With <see cref="minIndex"/> ≠ <see cref="maxIndex"/> views never
/// go past those indices and the scroll view's bounds span exactly that range; equal bounds mean endless.
/// </summary>
public sealed class UIWrapContent : Component
{
    private readonly List<Transform> _children = new();
    private UIScrollView? _scroll;
    private bool _firstTime = true;

    /// <summary>Interface units from one view to the next.</summary>
    public int itemSize { get; set; } = 100;

    /// <summary>Switch off views wholly outside the region (and back on when they come in).</summary>
    public bool cullContent { get; set; } = true;

    public int minIndex { get; set; }
    public int maxIndex { get; set; }

    /// <summary>Leave switched-off children out of the set of views.</summary>
    public bool hideInactive { get; set; }

    public OnInitializeItem? onInitializeItem { get; set; }

    public UIScrollView? ScrollView => _scroll;
    public IReadOnlyList<Transform> Views => _children;

    private bool Horizontal => _scroll == null || _scroll.Movement != UIScrollMovement.Vertical;

    protected internal override void Awake() => Hook();

    protected internal override void Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        _firstTime = false;
    }

    protected internal override void OnDestroy()
    {
        if (_scroll != null) _scroll.Moved -= WrapContent;
    }

    private void Hook()
    {
        if (_scroll != null) return;
        _scroll = GetComponentInParent<UIScrollView>();
        if (_scroll == null) { Log.Error($"Wrap grid '{Name}' is not inside a UIScrollView; it will not recycle. Parent it under a scroll view's panel."); return; }
        _scroll.Moved += WrapContent;
    }

    /// <summary>Orders the views by where they are along the scroll axis, then lays them out from the start.</summary>
    public void SortBasedOnScrollMovement()
    {
        Hook();
        CollectChildren();
        if (Horizontal) _children.Sort(static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
        else _children.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        ResetChildPositions();
    }

    /// <summary>Orders the views by name (so "_000", "_001"... follow creation order), then lays them out.</summary>
    public void SortAlphabetically()
    {
        Hook();
        CollectChildren();
        _children.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        ResetChildPositions();
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Transform.Children)
            if (!hideInactive || child.SceneObject.ActiveSelf) _children.Add(child);
    }

    /// <summary>View i to i × <see cref="itemSize"/> along the axis (down for vertical lists), each refilled.</summary>
    public void ResetChildPositions()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            t.LocalPosition = Horizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }

    /// <summary>True when the indices are bounded.</summary>
    public bool HasIndexBounds => minIndex != maxIndex;

    /// <summary>
    /// The extent along the scroll axis, in the scroll panel's units, that the bounded index range covers,
    /// measured from the views' own widgets so a page wider than its pivot still counts whole.
    /// </summary>
    public bool TryGetIndexRange(out (float Min, float Max) range)
    {
        range = default;
        if (!HasIndexBounds || _scroll == null || _children.Count == 0 && Transform.ChildCount == 0) return false;
        if (_children.Count == 0) CollectChildren();
        bool horizontal = Horizontal;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var t in _children)
        {
            foreach (var w in t.SceneObject.GetComponentsInChildren<UIWidget>(includeInactive: true))
            {
                foreach (var c in w.GetWorldCorners())
                {
                    var local = Transform.InverseTransformPoint(c) - t.LocalPosition;
                    float v = horizontal ? local.X : local.Y;
                    lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
                }
            }
        }
        if (lo > hi) { lo = -itemSize / 2f; hi = itemSize / 2f; }
        float a = minIndex * (float)itemSize + lo, b = maxIndex * (float)itemSize + hi;
        var toPanel = Transform.LocalToWorld * _scroll.Transform.WorldToLocal;
        var pa = Vector3.Transform(horizontal ? new Vector3(a, 0, 0) : new Vector3(0, a, 0), toPanel);
        var pb = Vector3.Transform(horizontal ? new Vector3(b, 0, 0) : new Vector3(0, b, 0), toPanel);
        float ma = horizontal ? pa.X : pa.Y, mb = horizontal ? pb.X : pb.Y;
        range = (MathF.Min(ma, mb), MathF.Max(ma, mb));
        return true;
    }

    private bool InRange(int realIndex) => !HasIndexBounds || (realIndex >= minIndex && realIndex <= maxIndex);

    /// <summary>Moves views that left the region to the other end and refills them; called on every scroll move.</summary>
    public void WrapContent()
    {
        if (_scroll == null || itemSize <= 0) return;
        if (_children.Count == 0) CollectChildren();
        if (_children.Count == 0) return;

        var corners = _scroll.Panel.GetWorldCorners();
        for (int i = 0; i < 4; i++) corners[i] = Transform.InverseTransformPoint(corners[i]);
        var center = Vector3.Lerp(corners[0], corners[2], 0.5f);
        float extents = itemSize * _children.Count * 0.5f;
        float ext2 = extents * 2f;
        bool horizontal = Horizontal;
        float viewMin = (horizontal ? corners[0].X : corners[0].Y) - itemSize;
        float viewMax = (horizontal ? corners[2].X : corners[2].Y) + itemSize;

        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            var pos = t.LocalPosition;
            float along = horizontal ? pos.X : pos.Y;
            float mid = horizontal ? center.X : center.Y;
            bool moved = false;
            // A long jump (a fling, a programmatic scroll) can need more than one wrap per view.
            while (along - mid < -extents || along - mid > extents)
            {
                float next = along - mid < -extents ? along + ext2 : along - ext2;
                int real = (int)MathF.Round(next / itemSize);
                if (!InRange(real)) break;
                along = next;
                moved = true;
            }
            if (moved)
            {
                t.LocalPosition = horizontal ? pos with { X = along } : pos with { Y = along };
                UpdateItem(t, i);
            }
            else if (_firstTime) UpdateItem(t, i);

            if (cullContent)
                t.SceneObject.SetActive(along > viewMin && along < viewMax);
        }
    }

    private void UpdateItem(Transform t, int index)
    {
        if (onInitializeItem == null) return;
        var p = t.LocalPosition;
        int real = (int)MathF.Round((Horizontal ? p.X : p.Y) / itemSize);
        try { onInitializeItem(t.SceneObject, index, real); }
        catch (Exception e) { Log.Error($"The item callback of wrap grid '{Name}' threw: {e.Message}"); Log.Exception(e); }
    }
}
