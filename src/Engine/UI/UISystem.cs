using System.Numerics;

namespace Engine;

/// <summary>
/// Draws every interface root in the overlay phase and routes touches to widgets (see UISystem.Input.cs).
/// The trees are walked and sorted into draw order only when the world's structure changes (objects
/// switched, re-parented, born or destroyed, draw depths changed); every frame in between recomputes
/// the rectangles, alpha and clipping of the kept list.
/// </summary>
public sealed partial class UISystem : IWorldSystem
{
    private readonly List<UIRoot> _roots = new();
    private readonly List<UIDrawItem> _items = new();
    private readonly List<UIDrawItem> _hitItems = new();
    private World? _world;

    public int Order => 10;

    public void Attach(World world) => _world = world;

    public IReadOnlyList<UIRoot> Roots => _roots;

    /// <summary>The text field being edited, if any; keys belong to it while it is set.</summary>
    public UITextField? FocusedTextField { get; internal set; }

    internal void AddRoot(UIRoot root) { if (!_roots.Contains(root)) { _roots.Add(root); _rootsChanged = true; } }
    internal void RemoveRoot(UIRoot root) { if (_roots.Remove(root)) _rootsChanged = true; }

    public void SceneUnloaded()
    {
        _roots.RemoveAll(static r => r.IsDestroyed || r.SceneObject.IsDestroyed);
        _rootsChanged = true;
        _presses.Clear();
        if (FocusedTextField is { } field && (field.IsDestroyed || field.SceneObject.IsDestroyed)) FocusedTextField = null;
    }

    public void DrawOverlay(IGraphics g)
    {
        Collect(_items, g.Width, g.Height);
        foreach (var item in _items)
        {
            if (item.Alpha <= 0.001f) continue;
            if (item.Clip is { } clip)
            {
                if (!clip.Overlaps(item.PixelRect)) continue;
                g.PushClip(clip);
            }
            try { item.Widget.Draw(g, item); }
            catch (Exception e) { Log.Error($"Drawing {item.Widget} threw: {e.Message}"); Log.Exception(e); }
            if (item.Clip != null) g.PopClip();
        }
    }

    /// <summary>The frame's draw list in draw order, for a screen of the given size.</summary>
    public void Collect(List<UIDrawItem> into, float screenWidth, float screenHeight)
    {
        into.Clear();
        if (_world == null || _world.StructureVersion != _builtVersion || _rootsChanged) Rebuild();
        ComputeFrame(screenWidth, screenHeight);
        for (int k = 0; k < _drawOrder.Count; k++)
        {
            int i = _drawOrder[k];
            var n = _nodes[i];
            into.Add(new UIDrawItem(n.Widget!, _rects[i], _widgetAlpha[i], _clips[i], _scales[i], n.PanelDepth, n.Order));
        }
    }

    // ---------------------------------------------------------------- the cached tree

    /// <summary>
    /// An object of an interface tree that adds something: a panel (alpha, clipping, depth) or a widget.
    /// Objects that add nothing are left out; their children hang from the nearest node above.
    /// </summary>
    private readonly record struct Node(Transform Transform, UIPanel? Panel, UIWidget? Widget, int Parent, int Root, int PanelDepth, int Order);

    private readonly List<Node> _nodes = new();
    private readonly List<int> _drawOrder = new();
    private readonly List<UIView> _views = new();
    private float[] _alpha = new float[64], _widgetAlpha = new float[64];
    private Rect?[] _clips = new Rect?[64];
    private Vector2[] _softness = new Vector2[64];
    private Rect[] _rects = new Rect[64];
    private float[] _scales = new float[64];
    private int _builtVersion = -1;
    private bool _rootsChanged = true;

    // The walk and the sort run only when the trees' shape or draw order changed; a frame of the same
    // interface recomputes rectangles, alpha and clipping over the kept list (see ComputeFrame).
    private void Rebuild()
    {
        _builtVersion = _world?.StructureVersion ?? -1;
        _rootsChanged = false;
        _nodes.Clear();
        _drawOrder.Clear();
        int order = 0;
        for (int r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            if (!root.IsActiveAndEnabled) continue;
            Visit(root.Transform, r, -1, 0, ref order);
        }
        for (int i = 0; i < _nodes.Count; i++) if (_nodes[i].Widget != null) _drawOrder.Add(i);
        _drawOrder.Sort(_byDrawOrder);
        int n = _nodes.Count;
        if (_alpha.Length < n)
        {
            int size = Math.Max(n, _alpha.Length * 2);
            _alpha = new float[size];
            _widgetAlpha = new float[size];
            _clips = new Rect?[size];
            _softness = new Vector2[size];
            _rects = new Rect[size];
            _scales = new float[size];
        }
    }

    private int CompareDrawOrder(int x, int y)
    {
        var a = _nodes[x];
        var b = _nodes[y];
        int c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c != 0) return c;
        c = a.Widget!.Depth.CompareTo(b.Widget!.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private Comparison<int>? _byDrawOrderCache;
    private Comparison<int> _byDrawOrder => _byDrawOrderCache ??= CompareDrawOrder;

    private void Visit(Transform t, int root, int parent, int panelDepth, ref int order)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var panel = obj.GetComponent<UIPanel>();
        if (panel != null && !panel.Enabled) panel = null;
        var widget = obj.GetComponent<UIWidget>();
        if (widget != null && !widget.Enabled) widget = null;
        if (panel != null) panelDepth = panel.Depth;
        if (panel != null || widget != null)
        {
            _nodes.Add(new Node(t, panel, widget, parent, root, panelDepth, widget != null ? order++ : -1));
            parent = _nodes.Count - 1;
        }
        // Indexing, not foreach: the read-only list's enumerator would allocate for every node.
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), root, parent, panelDepth, ref order);
    }

    // Parents come before their children in the list, so one pass hands alpha and clipping down.
    private void ComputeFrame(float screenWidth, float screenHeight)
    {
        _views.Clear();
        for (int r = 0; r < _roots.Count; r++) _views.Add(_roots[r].GetView(screenWidth, screenHeight));
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var view = _views[n.Root];
            float alpha = n.Parent < 0 ? 1f : _alpha[n.Parent];
            Rect? clip = n.Parent < 0 ? null : _clips[n.Parent];
            var softness = n.Parent < 0 ? Vector2.Zero : _softness[n.Parent];
            if (n.Panel is { } panel)
            {
                alpha *= panel.Alpha;
                if (panel.Clipping != UIClipping.None)
                {
                    var m = panel.Transform.LocalToWorld;
                    var region = view.LocalRectToPixels(panel.FinalClipRect, m);
                    clip = clip is { } outer ? Intersect(outer, region) : region;
                    float ppu = view.PixelScale(m);
                    softness = panel.Clipping == UIClipping.SoftClip ? panel.ClipSoftness * ppu : Vector2.Zero;
                }
            }
            if (n.Widget is { } widget)
            {
                var m = widget.Transform.LocalToWorld;
                var rect = view.LocalRectToPixels(widget.LocalRect, m);
                float a = alpha * widget.Alpha;
                if (clip is { } c && (softness.X > 0 || softness.Y > 0)) a *= SoftFade(rect.Center, c, softness);
                _rects[i] = rect;
                _widgetAlpha[i] = a;
                _scales[i] = view.PixelScale(m);
                alpha *= widget.Alpha;
            }
            _alpha[i] = alpha;
            _clips[i] = clip;
            _softness[i] = softness;
        }
    }

    // Backends clip hard; a widget whose centre is within the soft edge fades as a whole instead.
    private static float SoftFade(Vector2 p, Rect clip, Vector2 soft)
    {
        float f = 1f;
        if (soft.X > 0) f = MathF.Min(f, Math.Clamp(MathF.Min(p.X - clip.X, clip.XMax - p.X) / soft.X, 0f, 1f));
        if (soft.Y > 0) f = MathF.Min(f, Math.Clamp(MathF.Min(p.Y - clip.Y, clip.YMax - p.Y) / soft.Y, 0f, 1f));
        return f;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The top widget that takes touches at a screen point (pixels, origin bottom left), or null.</summary>
    public UIWidget? Raycast(Vector2 screenPoint)
    {
        if (_world == null || _roots.Count == 0) return null;
        float w = _world.Input.ScreenWidth, h = _world.Input.ScreenHeight;
        Collect(_hitItems, w, h);
        var pixel = new Vector2(screenPoint.X, h - screenPoint.Y);
        for (int i = _hitItems.Count - 1; i >= 0; i--)
        {
            var item = _hitItems[i];
            if (item.Alpha <= 0.001f && !item.Widget.RaycastTarget) continue;
            if (!item.Contains(pixel) || !item.Widget.CatchesTouches) continue;
            return item.Widget;
        }
        return null;
    }

    /// <summary>The draw list of the last overlay pass (for tests and the debug overlay).</summary>
    public IReadOnlyList<UIDrawItem> LastDrawn => _items;
}
