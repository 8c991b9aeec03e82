using System.Numerics;

namespace Engine;

public enum UIClipping { None = 0, SoftClip = 1 }

/// <summary>
/// Groups the widgets below it: their alpha is multiplied by the panel's, they sort by the panel's depth
/// first, and with clipping they are cut to the panel's region, fading over <see cref="ClipSoftness"/>
/// units at its edges. A scroll view moves the panel's object and shifts <see cref="ClipOffset"/> the
/// other way, so the region stays put on screen while the content slides under it.
/// </summary>
public sealed class UIPanel : UIRect
{
    private float _alpha = 1f;

    public override float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public int Depth
    {
        get => _depth;
        set { if (_depth != value) { _depth = value; SceneObject?.World?.TouchStructure(); } }
    }

    public UIClipping Clipping
    {
        get => _clipping;
        set { if (_clipping != value) { _clipping = value; SceneObject?.World?.TouchStructure(); } }
    }

    private int _depth;
    private UIClipping _clipping = UIClipping.None;

    /// <summary>Clip region in the panel's local units: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0, 0, 300, 400);

    /// <summary>Units at each edge over which clipped widgets fade out (x for the sides, y for top and bottom).</summary>
    public Vector2 ClipSoftness { get; set; }

    public Vector2 ClipOffset { get; set; }

    /// <summary>The clip region after the scroll offset, in the panel's local units.</summary>
    public Rect FinalClipRect => Rect.FromCenter(
        new Vector2(BaseClipRegion.X + ClipOffset.X, BaseClipRegion.Y + ClipOffset.Y),
        new Vector2(BaseClipRegion.Z, BaseClipRegion.W));

    /// <summary>The visible size in units: the clip region, or the whole interface without clipping.</summary>
    public Vector2 GetViewSize()
    {
        if (Clipping != UIClipping.None) return new Vector2(BaseClipRegion.Z, BaseClipRegion.W);
        return Root?.Size ?? new Vector2(BaseClipRegion.Z, BaseClipRegion.W);
    }

    public UIRoot? Root => GetComponentInParent<UIRoot>();

    /// <summary>Corners of the visible region in world space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        Rect r;
        if (Clipping != UIClipping.None) r = FinalClipRect;
        else
        {
            // Without clipping the panel sees the whole screen around the interface camera.
            var root = Root;
            if (root == null) r = FinalClipRect;
            else
            {
                var size = root.Size;
                var origin = root.ViewOrigin;
                var bl = origin.TransformPoint(new Vector3(-size.X / 2, -size.Y / 2, 0));
                var tr = origin.TransformPoint(new Vector3(size.X / 2, size.Y / 2, 0));
                return [bl, new Vector3(bl.X, tr.Y, bl.Z), tr, new Vector3(tr.X, bl.Y, bl.Z)];
            }
        }
        return UIWidget.CornersOf(r, Transform.LocalToWorld);
    }

    /// <summary>The region a scroll view keeps its content in: the clip region less its soft edges.</summary>
    public Rect ConstrainRect
    {
        get
        {
            var r = FinalClipRect;
            if (Clipping == UIClipping.SoftClip)
            {
                float sx = Math.Min(ClipSoftness.X, r.Width / 2), sy = Math.Min(ClipSoftness.Y, r.Height / 2);
                r = new Rect(r.X + sx, r.Y + sy, r.Width - 2 * sx, r.Height - 2 * sy);
            }
            return r;
        }
    }

    /// <summary>Whether a world point falls inside the visible region.</summary>
    public bool IsVisible(Vector3 world)
    {
        if (Clipping == UIClipping.None) return true;
        var local = Transform.InverseTransformPoint(world);
        return FinalClipRect.Contains(new Vector2(local.X, local.Y));
    }
}
