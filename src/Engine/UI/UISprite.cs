using System.Numerics;

namespace Engine;

public enum UISpriteShape { Rectangle = 0, RoundedRect = 1, Circle = 2, TriangleUp = 3, TriangleDown = 4 }

/// <summary>A flat shape drawn in code: rectangle, rounded rectangle, circle or triangle, with an optional border.</summary>
public sealed class UISprite : UIBasicSprite
{
    public UISpriteShape Shape { get; set; } = UISpriteShape.RoundedRect;

    /// <summary>0 is square corners, 1 makes the short side fully round.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Border thickness in units; 0 draws none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;

    public override void Draw(IGraphics g, in UIDrawItem item)
    {
        if (IsEmpty) return;
        var full = item.PixelRect;
        var color = item.MainColor;

        if (!IsFull && FillDirection == UIFillDirection.Radial360)
        {
            if (Shape == UISpriteShape.Circle)
            {
                float sweep = 360f * fillAmount;
                float start = Invert ? -90f - sweep : -90f;
                g.DrawRing(full.Center, 0f, MathF.Min(full.Width, full.Height) / 2f, start, start + sweep, color);
            }
            else DrawRadialMask(g, full, color);
            DrawBorder(g, item, full);
            return;
        }

        if (IsFull) DrawShape(g, item, full, color);
        else if (Shape == UISpriteShape.Rectangle) g.DrawRect(FilledRect(full), color);
        else
        {
            // Cut the whole shape rather than shrink it, so a rounded bar keeps its round start.
            g.PushClip(FilledRect(full));
            DrawShape(g, item, full, color);
            g.PopClip();
        }
        DrawBorder(g, item, full);
    }

    private void DrawShape(IGraphics g, in UIDrawItem item, Rect r, Color color)
    {
        switch (Shape)
        {
            case UISpriteShape.Rectangle: g.DrawRect(r, color); break;
            case UISpriteShape.RoundedRect: g.DrawRect(r, color, Roundness); break;
            case UISpriteShape.Circle: g.DrawCircle(r.Center, MathF.Min(r.Width, r.Height) / 2f, color); break;
            case UISpriteShape.TriangleUp: DrawTriangle(g, item, r, apexUp: true, color); break;
            case UISpriteShape.TriangleDown: DrawTriangle(g, item, r, apexUp: false, color); break;
        }
    }

    /// <summary>
    /// A triangle turned by the widget's rotation in the interface plane, so a pointer (the joystick's
    /// arrow) points where its object is turned. The pixel rectangle only bounds a turned widget, so the
    /// corners come from the widget's own size about the rectangle's centre.
    /// </summary>
    private void DrawTriangle(IGraphics g, in UIDrawItem item, Rect r, bool apexUp, Color color)
    {
        var m = Transform.LocalToWorld;
        float angle = MathF.Atan2(m.M12, m.M11);
        if (MathF.Abs(angle) < 1e-4f)
        {
            if (apexUp) g.DrawTriangle(new(r.Center.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), color);
            else g.DrawTriangle(new(r.X, r.Y), new(r.Center.X, r.YMax), new(r.XMax, r.Y), color);
            return;
        }
        float hw = Width * item.PixelScale * 0.5f, hh = Height * item.PixelScale * 0.5f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var c = r.Center;
        // Pixels run down the screen, so a turn counter-clockwise on screen is (x cos + y sin, -x sin + y cos).
        Vector2 Turn(float x, float y) => c + new Vector2(x * cos + y * sin, -x * sin + y * cos);
        if (apexUp) g.DrawTriangle(Turn(0f, -hh), Turn(-hw, hh), Turn(hw, hh), color);
        else g.DrawTriangle(Turn(-hw, -hh), Turn(0f, hh), Turn(hw, -hh), color);
    }

    private void DrawBorder(IGraphics g, in UIDrawItem item, Rect r)
    {
        if (BorderWidth <= 0f) return;
        float px = MathF.Max(1f, BorderWidth * item.PixelScale);
        var c = item.Tint(BorderColor);
        if (Shape == UISpriteShape.Circle)
        {
            float rad = MathF.Min(r.Width, r.Height) / 2f;
            g.DrawRing(r.Center, rad - px, rad, 0f, 360f, c);
        }
        else g.DrawRectOutline(r, c, px, Shape == UISpriteShape.RoundedRect ? Roundness : 0f);
    }
}
