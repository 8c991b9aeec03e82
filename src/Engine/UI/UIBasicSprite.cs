using System.Numerics;

namespace Engine;

public enum UIFillDirection { Horizontal = 0, Vertical = 1, Radial360 = 2 }

/// <summary>
/// A picture that can be shown in part: <see cref="fillAmount"/> 0..1 of it, from the left (horizontal),
/// from the bottom (vertical) or clockwise from the top (radial); <see cref="Invert"/> fills from the
/// other end. Health bars, reload charges and the star bar use it.
/// </summary>
public abstract class UIBasicSprite : UIWidget
{
    private float _fill = 1f;

    /// <summary>Shown part, clamped to 0..1 (a fill asked above 1 shows full).</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UIFillDirection FillDirection { get; set; } = UIFillDirection.Horizontal;
    public bool Invert { get; set; }

    /// <summary>The part of <paramref name="full"/> (pixels, Y down) a horizontal or vertical fill shows.</summary>
    public Rect FilledRect(Rect full)
    {
        float f = _fill;
        return FillDirection switch
        {
            UIFillDirection.Horizontal => Invert
                ? new Rect(full.XMax - full.Width * f, full.Y, full.Width * f, full.Height)
                : new Rect(full.X, full.Y, full.Width * f, full.Height),
            UIFillDirection.Vertical => Invert
                ? new Rect(full.X, full.Y, full.Width, full.Height * f)
                : new Rect(full.X, full.YMax - full.Height * f, full.Width, full.Height * f),
            _ => full,
        };
    }

    /// <summary>Draws a radial fill as a pie cut to <paramref name="full"/>: clockwise from the top, counter-clockwise when inverted.</summary>
    protected void DrawRadialMask(IGraphics g, Rect full, Color color)
    {
        float sweep = 360f * _fill;
        float start = Invert ? -90f - sweep : -90f;
        float radius = new Vector2(full.Width, full.Height).Length() / 2f;
        g.PushClip(full);
        g.DrawRing(full.Center, 0f, radius, start, start + sweep, color);
        g.PopClip();
    }

    /// <summary>Nothing to draw at all.</summary>
    protected bool IsEmpty => _fill <= 0f;
    protected bool IsFull => _fill >= 1f;
}
