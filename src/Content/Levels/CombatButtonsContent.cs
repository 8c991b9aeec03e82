/*
 * Builds the potion button and the buff buttons as one row anchored to the bottom right corner,
 * and draws their icons from lines, circles, rings and triangles. The row's origin is the potion's
 * middle, and every buff is placed to its left from there, in the order of the Buffs table. Each
 * button's pieces are made first, then handed to a PotionButton or BuffButton that holds the
 * state, and last a UIButton forwards clicks to it. The icon painters receive a rectangle and a
 * colour and size everything from the rectangle's shorter side.
 */
using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>
/// The potion button and the five buff buttons of the in-level interface, in a row on the bottom band:
/// the potion at the right where the right thumb rests, the buffs to its left. The band is not part
/// of the play area, so the row never sits over the hero or a mob.
/// </summary>
internal static class CombatButtonsContent
{
    public const float PotionSize = 116f;
    public const float BuffSize = 80f;
    /// <summary>Units from the right edge to the potion's middle.</summary>
    public const float ColumnInset = 78f;
    /// <summary>Units from the bottom edge to the row's middle: the middle of the bottom band.</summary>
    public const float RowHeight = PlayAreaBands.BottomUnits * 0.5f;
    /// <summary>Units from the potion's middle to the first buff's, and between two buffs.</summary>
    public const float FirstBuffOffset = 118f;
    public const float BuffStep = 100f;

    private static readonly Color Potion = Color.FromHex("#ff6b8b");
    /// <summary>
    /// Shared by the potion's face and the dim buff discs, so a change here shows on both.
    /// </summary>
    private static readonly Color Off = Color.FromHex("#2b3345").WithAlpha(0.9f);
    private static readonly Color On = Color.FromHex("#f29e4c");
    private static readonly Color Dark = Color.FromHex("#10141c");

    /// <summary>
    /// The order is the order on screen, the first entry nearest the potion. The table's length
    /// also sets the row's reach, so an added entry lengthens the row to the left by one BuffStep.
    /// </summary>
    private static readonly (BuffType Type, string Caption, UIIconPainter Icon)[] Buffs =
    [
        (BuffType.TrippleShoot, "triple", TripleIcon),
        (BuffType.BackShoot, "back", BackIcon),
        (BuffType.TwoArrows, "pair", PairIcon),
        (BuffType.RightThrough, "pierce", PierceIcon),
        (BuffType.DamageAround, "ring", RingIcon),
    ];

    public static void Add(SceneObject root)
    {
        var column = SceneTree.Child(root, "CombatButtons", Vector3.Zero);
        column.AddComponent<UIPanel>(p => p.Depth = 12);
        var row = SceneTree.Child(column, "Row", Vector3.Zero);
        row.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(1f, -1f); a.offset = new Vector2(-ColumnInset, RowHeight); });
        AddPotion(row);
        var buffs = SceneTree.Child(row, "Buffs", Vector3.Zero);
        // The span of the buffs, measured leftward from the potion's middle: five buffs reach 118
        // + 4 * 100 + 40 = 558 units, and the nearest disc begins at 118 - 40 = 78, which leaves
        // 20 units to the potion's rim at 58. The potion is outside this group, so whatever is
        // done to the group leaves it alone.
        buffs.AddComponent<FitInRow>(f => { f.reachUnits = FirstBuffOffset + (Buffs.Length - 1) * BuffStep + BuffSize * 0.5f; f.nearUnits = FirstBuffOffset - BuffSize * 0.5f; f.inset = ColumnInset; });
        // Gives X of -118, -218, -318, -418 and -518, with 20 units between neighbouring discs.
        for (int i = 0; i < Buffs.Length; i++) AddBuff(buffs, Buffs[i], -(FirstBuffOffset + i * BuffStep));
    }

    private static void AddPotion(SceneObject row)
    {
        var o = SceneTree.Child(row, "PotionButton", Vector3.Zero);
        // A halo behind the button that pulses while the hero is low and a potion waits.
        var urge = SceneTree.Child(o, "Urge", Vector3.Zero).AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.Circle;
            s.Width = PotionSize + 40f;
            s.Height = PotionSize + 40f;
            s.Color = Potion.WithAlpha(0f);
            s.Depth = -1;
        });
        // Starts hidden twice over, inactive and with zero alpha, so showing it takes both
        // switching it on and raising the alpha.
        urge.SceneObject.SetActive(false);
        var face = o.AddComponent<UISprite>(s => { s.Shape = UISpriteShape.Circle; s.Width = PotionSize; s.Height = PotionSize; s.Color = Off; s.BorderWidth = 4f; s.BorderColor = Potion.WithAlpha(0.6f); });
        // The fill runs round the button as it refills after a drink.
        var fill = SceneTree.Child(o, "Refill", Vector3.Zero).AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.Circle;
            s.Width = PotionSize - 14f;
            s.Height = PotionSize - 14f;
            s.Color = Potion.WithAlpha(0.45f);
            s.FillDirection = UIFillDirection.Radial360;
            s.Depth = 1;
        });
        SceneTree.Child(o, "Flask", Vector3.Zero).AddComponent<UITexture>(t => { t.Width = 64f; t.Height = 64f; t.Icon = FlaskIcon; t.Depth = 2; });
        // The badge's middle lies about 54 units from the button's, just inside the 58 unit rim,
        // so it straddles the lower right edge.
        var badge = SceneTree.Child(o, "Count", new Vector3(38f, -38f, 0f));
        badge.AddComponent<UISprite>(s => { s.Shape = UISpriteShape.Circle; s.Width = 42f; s.Height = 42f; s.Color = Dark; s.BorderWidth = 2f; s.BorderColor = Potion; s.Depth = 3; });
        var count = SceneTree.Child(badge, "Number", Vector3.Zero).AddComponent<UILabel>(l => { l.FontSize = 28f; l.Color = LevelPalette.Ink; l.Depth = 4; });
        // Shrinks from a quarter oversize back to normal. It is disabled here so that it does not
        // play on its own when the button appears; PotionButton gets it as its gainedTweener.
        var pulse = o.AddComponent<TweenScale>(t =>
        {
            t.From = new Vector3(1.25f);
            t.To = Vector3.One;
            t.Duration = 0.3f;
            t.Enabled = false;
        });
        var button = o.AddComponent<PotionButton>(p =>
        {
            p.potion = PotionType.Health;
            p.potionsCountLabel = count;
            p.potionTexture = fill;
            // Ready again ten seconds after a drink.
            p.timerPotion = 30f;
            p.gainedTweener = pulse;
            p.urgeHalo = urge;
        });
        // The face sits on the same object as the PotionButton, so the click target is the whole
        // button object and not a child.
        face.SceneObject.AddComponent<UIButton>().onClick.Add(button.OnClick);
    }

    private static void AddBuff(SceneObject row, (BuffType Type, string Caption, UIIconPainter Icon) buff, float x)
    {
        // Raised 8 units above the row's middle to make room for the caption below the disc.
        var o = SceneTree.Child(row, "Buff " + buff.Type, new Vector3(x, 8f, 0f));
        // Gives the clickable object a size of its own, which does not depend on which of the two
        // child pictures is showing.
        o.AddComponent<UIWidget>(w => { w.Width = BuffSize; w.Height = BuffSize; });
        // Lit: a warm disc with a white rim; dim: a dark disc with a faint icon. Rim and brightness both
        // tell the state, not the hue alone.
        var active = SceneTree.Child(o, "Active", Vector3.Zero);
        active.AddComponent<UISprite>(s => { s.Shape = UISpriteShape.Circle; s.Width = BuffSize; s.Height = BuffSize; s.Color = On; s.BorderWidth = 5f; s.BorderColor = LevelPalette.Ink; s.Depth = 1; });
        SceneTree.Child(active, "Icon", Vector3.Zero).AddComponent<UITexture>(t => { t.Width = 56f; t.Height = 56f; t.Icon = buff.Icon; t.Color = Dark; t.Depth = 2; });
        var inactive = SceneTree.Child(o, "Nonactive", Vector3.Zero);
        inactive.AddComponent<UISprite>(s => { s.Shape = UISpriteShape.Circle; s.Width = BuffSize; s.Height = BuffSize; s.Color = Off; s.BorderWidth = 2f; s.BorderColor = LevelPalette.Ink.WithAlpha(0.3f); s.Depth = 1; });
        SceneTree.Child(inactive, "Icon", Vector3.Zero).AddComponent<UITexture>(t => { t.Width = 56f; t.Height = 56f; t.Icon = buff.Icon; t.Color = LevelPalette.Ink.WithAlpha(0.55f); t.Depth = 2; });
        SceneTree.Child(o, "Caption", new Vector3(0f, -BuffSize * 0.5f - 10f, 0f)).AddComponent<UILabel>(l =>
        {
            l.Text = buff.Caption;
            l.FontSize = 20f;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Dark;
            l.Depth = 3;
        });
        // Both pictures are still switched on at this point; BuffButton receives the pair and the
        // buff type to choose by.
        var button = o.AddComponent<BuffButton>(b => { b.buffType = buff.Type; b.activeTexture = active; b.nonactiveTexture = inactive; });
        o.AddComponent<UIButton>().onClick.Add(button.OnClick);
    }

    // ---- icons, drawn in the pixel rectangle (Y down)

    private static (Vector2 C, float R) Fit(Rect r) => (r.Center, MathF.Min(r.Width, r.Height) / 2f);

    /// <summary>
    /// Draws a shaft and a triangular head with its tip exactly at "to". The head is 0.32 of rad
    /// long, and the shaft stops 0.6 of a head short of the tip: it overlaps the head's base
    /// without poking out at the point. With rad 28 the head is about 9 pixels long and the shaft
    /// about 4 wide, never below 2.
    /// </summary>
    private static void Arrow(IGraphics g, Vector2 from, Vector2 to, float rad, Color c)
    {
        var d = to - from;
        float len = d.Length();
        // A zero length would make the division below yield NaN, so nothing is drawn.
        if (len < 1e-3f) return;
        d /= len;
        var n = new Vector2(-d.Y, d.X);
        float head = rad * 0.32f;
        g.DrawLine(from, to - d * head * 0.6f, MathF.Max(2f, rad * 0.14f), c);
        g.DrawTriangle(to, to - d * head + n * head * 0.6f, to - d * head - n * head * 0.6f, c);
    }

    /// <summary>
    /// Unit vector for an angle measured clockwise from straight up. Y runs down here, hence the
    /// minus: 0 gives (0, -1) and 90 gives (1, 0).
    /// </summary>
    private static Vector2 Dir(float degrees) => new(MathF.Sin(degrees * MathUtil.Deg2Rad), -MathF.Cos(degrees * MathUtil.Deg2Rad));

    private static void TripleIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        var from = m + new Vector2(0f, rad * 0.8f);
        // The middle arrow runs from 0.8 below the centre to 0.8 above it; the side ones end about
        // 0.75 out and 0.61 up, so all three tips stay inside the rectangle.
        foreach (float a in stackalloc float[] { -28f, 0f, 28f }) Arrow(g, from, from + Dir(a) * rad * 1.6f, rad, c);
    }

    private static void BackIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        Arrow(g, m + new Vector2(0f, rad * 0.1f), m + new Vector2(0f, -rad * 0.9f), rad, c);
        Arrow(g, m + new Vector2(0f, rad * 0.1f), m + new Vector2(0f, rad * 0.9f), rad, c);
        // Drawn last to cover the joint where the two shafts start.
        g.DrawCircle(m + new Vector2(0f, rad * 0.1f), rad * 0.16f, c);
    }

    private static void PairIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        Arrow(g, m + new Vector2(-rad * 0.35f, rad * 0.8f), m + new Vector2(-rad * 0.35f, -rad * 0.85f), rad, c);
        Arrow(g, m + new Vector2(rad * 0.35f, rad * 0.8f), m + new Vector2(rad * 0.35f, -rad * 0.85f), rad, c);
    }

    private static void PierceIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        // The ring goes first so that the arrow lies over it and seems to pass through.
        g.DrawRing(m, rad * 0.3f, rad * 0.44f, 0f, 360f, c);
        Arrow(g, m + new Vector2(0f, rad * 0.9f), m + new Vector2(0f, -rad * 0.9f), rad, c);
    }

    private static void RingIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        g.DrawRing(m, rad * 0.62f, rad * 0.74f, 0f, 360f, c);
        g.DrawCircle(m, rad * 0.2f, c);
        for (int i = 0; i < 3; i++)
        {
            // One blade every 120 degrees, starting at the top. Its inner corner at 0.55 lies
            // inside the ring and the other two beyond its outer edge at 0.74. The tip is pushed
            // sideways along n, clockwise on screen, which makes the ring look as if it spins.
            var d = Dir(i * 120f);
            var n = new Vector2(-d.Y, d.X);
            var tip = m + d * rad * 0.98f + n * rad * 0.3f;
            g.DrawTriangle(m + d * rad * 0.55f, tip, m + d * rad * 0.9f - n * rad * 0.1f, c);
            g.DrawTriangle(m + d * rad * 0.55f, m + d * rad * 0.9f - n * rad * 0.1f, tip, c);
        }
    }

    private static void FlaskIcon(IGraphics g, Rect r, Color c)
    {
        var (m, rad) = Fit(r);
        // Multiplied by the given colour, as are the other two paints, so a tint or fade of the
        // texture reaches the whole flask while its parts keep their own hues.
        var glass = LevelPalette.Ink * c;
        g.DrawRect(new Rect(m.X - rad * 0.22f, m.Y - rad * 0.85f, rad * 0.44f, rad * 0.6f), glass, 0.2f);
        g.DrawCircle(m + new Vector2(0f, rad * 0.3f), rad * 0.62f, glass);
        // Smaller than the body and set a little lower, so the glass rim is thin at the bottom
        // (0.06) and thicker at the top (0.18).
        g.DrawCircle(m + new Vector2(0f, rad * 0.36f), rad * 0.5f, Potion * c);
        g.DrawRect(new Rect(m.X - rad * 0.3f, m.Y - rad * 0.98f, rad * 0.6f, rad * 0.18f), Color.FromHex("#8d6e63") * c, 0.3f);
    }
}
