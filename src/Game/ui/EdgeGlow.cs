using Engine;

/// <summary>
/// A glow along the four edges of the screen, strongest at the edge and fading inward over
/// <see cref="Reach"/> of the shorter side; drawn as a few bands, since the backend has no gradients.
/// Its colour's alpha is the glow's strength; at zero it draws nothing.
/// </summary>
public sealed class EdgeGlow : UIWidget
{
    private const int Bands = 14;

    // It paints the whole target's edges, not a rectangle of its own: a widget's default box in the
    // middle of the screen would claim to cover the hero there.
    public EdgeGlow()
    {
        Width = 0f;
        Height = 0f;
    }

    /// <summary>How far in the glow reaches, as a share of the screen's shorter side.</summary>
    public float Reach { get; set; } = 0.16f;

    public override void Draw(IGraphics g, in UIDrawItem item)
    {
        var c = item.MainColor;
        if (c.A <= 0.003f) return;
        float w = g.Width, h = g.Height;
        float reach = MathF.Min(w, h) * Reach;
        float band = reach / Bands;
        for (int i = 0; i < Bands; i++)
        {
            // Falls off as a square so the inner rim fades out instead of ending in a line.
            float k = 1f - i / (float)Bands;
            float inset = i * band;
            g.DrawRectOutline(new Rect(inset, inset, w - 2f * inset, h - 2f * inset), c with { A = c.A * k * k * 0.9f }, band + 0.5f);
        }
    }
}
