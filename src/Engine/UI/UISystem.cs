using System.Numerics;

namespace Engine;

/// <summary>
/// Draws every interface root in the overlay phase and routes touches to widgets (see UISystem.Input.cs).
/// The draw list is rebuilt from the trees each time, so switching objects on and off or re-parenting
/// widgets needs no bookkeeping.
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

    internal void AddRoot(UIRoot root) { if (!_roots.Contains(root)) _roots.Add(root); }
    internal void RemoveRoot(UIRoot root) => _roots.Remove(root);

    public void SceneUnloaded()
    {
        _roots.RemoveAll(static r => r.IsDestroyed || r.SceneObject.IsDestroyed);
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
        int order = 0;
        foreach (var root in _roots)
        {
            if (!root.IsActiveAndEnabled) continue;
            var view = root.GetView(screenWidth, screenHeight);
            Visit(root.Transform, view, into, 1f, null, default, 0, ref order);
        }
        into.Sort(static (a, b) =>
        {
            int c = a.PanelDepth.CompareTo(b.PanelDepth);
            if (c != 0) return c;
            c = a.Widget.Depth.CompareTo(b.Widget.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
    }

    private static void Visit(Transform t, in UIView view, List<UIDrawItem> into, float alpha, Rect? clip, Vector2 softness, int panelDepth, ref int order)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;

        var panel = obj.GetComponent<UIPanel>();
        if (panel != null && panel.Enabled)
        {
            alpha *= panel.Alpha;
            panelDepth = panel.Depth;
            if (panel.Clipping != UIClipping.None)
            {
                var region = view.LocalRectToPixels(panel.FinalClipRect, panel.Transform.LocalToWorld);
                clip = clip is { } outer ? Intersect(outer, region) : region;
                float ppu = view.PixelScale(panel.Transform.LocalToWorld);
                softness = panel.Clipping == UIClipping.SoftClip ? panel.ClipSoftness * ppu : Vector2.Zero;
            }
        }

        var widget = obj.GetComponent<UIWidget>();
        if (widget != null && widget.Enabled)
        {
            var m = widget.Transform.LocalToWorld;
            var rect = view.LocalRectToPixels(widget.LocalRect, m);
            float a = alpha * widget.Alpha;
            if (clip is { } c && (softness.X > 0 || softness.Y > 0)) a *= SoftFade(rect.Center, c, softness);
            into.Add(new UIDrawItem(widget, rect, a, clip, view.PixelScale(m), panelDepth, order++));
            alpha *= widget.Alpha;
        }

        // Indexing, not foreach: the read-only list's enumerator would allocate for every node every frame.
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), view, into, alpha, clip, softness, panelDepth, ref order);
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
