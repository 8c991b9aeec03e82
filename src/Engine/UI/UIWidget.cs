using System.Numerics;

namespace Engine;

/// <summary>Where a widget's placement sits on its rectangle.</summary>
public enum UIPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Anything with an alpha that multiplies down the interface tree (widgets and panels).</summary>
public abstract class UIRect : Component
{
    /// <summary>0..1; children's alpha is multiplied by it.</summary>
    public abstract float Alpha { get; set; }
}

/// <summary>
/// A rectangle of the interface: size in units around its pivot, colour, depth and, for subclasses, what
/// it draws. Draw order: panel depth, then widget depth, then tree order; the top widget is drawn last
/// and is the one a touch lands on. Only widgets that take touches (<see cref="RaycastTarget"/>, or with
/// a pointer or drag handler on their object) catch them.
/// </summary>
public class UIWidget : UIRect
{
    private Color _color = Color.White;

    public UIPivot Pivot { get; set; } = UIPivot.Center;
    public virtual float Width { get; set; } = 100f;
    public virtual float Height { get; set; } = 100f;
    /// <summary>Draw order among widgets of one panel (higher on top).</summary>
    public int Depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; SceneObject?.World?.TouchStructure(); } }
    }

    private int _depth;

    /// <summary>Colour and own alpha; the drawn alpha also carries the parents' alpha.</summary>
    public Color Color { get => _color; set => _color = value; }

    public override float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Takes touches even without a handler of its own (a window's backdrop, a scroll area).</summary>
    public bool RaycastTarget { get; set; }

    public Vector2 Size
    {
        get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>(0, 0) when the pivot is the bottom left corner, (1, 1) at the top right.</summary>
    public Vector2 PivotOffset => Pivot switch
    {
        UIPivot.TopLeft => new(0f, 1f), UIPivot.Top => new(0.5f, 1f), UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f), UIPivot.Center => new(0.5f, 0.5f), UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f), UIPivot.Bottom => new(0.5f, 0f), _ => new(1f, 0f),
    };

    /// <summary>The rectangle in the object's local units (Y up).</summary>
    public Rect LocalRect
    {
        get
        {
            float w = Width, h = Height;
            var p = PivotOffset;
            return new Rect(-p.X * w, -p.Y * h, w, h);
        }
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners() => CornersOf(LocalRect, Transform.LocalToWorld);

    /// <summary>A local rectangle's corners moved by <paramref name="m"/>: bottom left, top left, top right, bottom right.</summary>
    internal static Vector3[] CornersOf(Rect r, Matrix4x4 m) =>
    [
        Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
        Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
        Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
        Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
    ];

    /// <summary>Takes touches: asked for it or has a handler on its object.</summary>
    public bool CatchesTouches
    {
        get
        {
            if (RaycastTarget) return true;
            // Indexing: the read-only list's boxed enumerator would allocate on every touch that begins.
            var components = SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if ((components[i] is IPointerHandler || components[i] is IDragHandler) && components[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>The nearest panel at or above this object, or null.</summary>
    public UIPanel? Panel => GetComponentInParent<UIPanel>();

    /// <summary>Draws the widget into its pixel rectangle. The base widget draws nothing (a layout box).</summary>
    public virtual void Draw(IGraphics g, in UIDrawItem item) { }
}

/// <summary>One widget of a frame's draw list, with everything its parents contribute.</summary>
public readonly record struct UIDrawItem(
    UIWidget Widget,
    Rect PixelRect,
    float Alpha,
    Rect? Clip,
    float PixelScale,
    int PanelDepth,
    int Order)
{
    /// <summary>The widget's colour with the alpha it is drawn at.</summary>
    public Color MainColor => Widget.Color with { A = Alpha };
    /// <summary>A second colour (outline, border) faded along with the widget.</summary>
    public Color Tint(Color c) => c with { A = c.A * Alpha };
    public bool Contains(Vector2 pixel) => PixelRect.Contains(pixel) && (Clip is not { } c || c.Contains(pixel));
}
