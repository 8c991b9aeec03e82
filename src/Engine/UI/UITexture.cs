namespace Engine;

/// <summary>Paints an icon into a pixel rectangle (Y down) with a tint whose alpha is the widget's.</summary>
public delegate void UIIconPainter(IGraphics g, Rect pixels, Color tint);

/// <summary>
/// A picture drawn in code: an icon painter, or a plain tinted block without one (bar fills). Fills cut
/// the picture horizontally or vertically; a radial fill cuts a plain block into a pie.
/// </summary>
public sealed class UITexture : UIBasicSprite
{
    /// <summary>What the picture shows; null draws a block of the widget's colour.</summary>
    public UIIconPainter? Icon { get; set; }

    public override void Draw(IGraphics g, in UIDrawItem item)
    {
        if (IsEmpty) return;
        var full = item.PixelRect;
        var color = item.MainColor;
        if (Icon == null)
        {
            if (!IsFull && FillDirection == UIFillDirection.Radial360) DrawRadialMask(g, full, color);
            else g.DrawRect(IsFull ? full : FilledRect(full), color);
            return;
        }
        bool cut = !IsFull;
        if (cut) g.PushClip(FillDirection == UIFillDirection.Radial360 ? full : FilledRect(full));
        Icon(g, full, color);
        if (cut) g.PopClip();
    }
}
