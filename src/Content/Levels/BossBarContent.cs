/*
 * Builds the widgets of the boss bar and hands them to a BossHealthBar, which Add returns to its
 * caller. Both working components, BossHealthBar and BossBarPlace, sit on the outer strip, while
 * the visible pieces hang under the child "Shown" that is passed on as the panel. Add gives the
 * strip a first offset from the fixed band height; from then on BossBarPlace corrects it from the
 * live one.
 */
using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Levels;

/// <summary>The boss bar: the boss's name over a wide red bar, in the top band under the level label, hidden until a boss comes.</summary>
internal static class BossBarContent
{
    public const float BarWidth = 400f, BarHeight = 22f;
    // Within the bar's row: the name above, the bar below.
    private const float BarY = -18f;
    private static readonly Color Fill = Color.FromHex("#e5484d");
    private static readonly Color Trail = Color.FromHex("#ffd166");
    private static readonly Color Back = Color.FromHex("#0b0e16").WithAlpha(0.8f);

    public static BossHealthBar Add(SceneObject root)
    {
        var strip = Child(root, "BossBar");
        strip.AddComponent<UIPanel>(p => p.Depth = 9);
        var anchor = strip.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(0f, 1f); a.offset = new Vector2(0f, -(PlayAreaBands.TopUnits + BossHealthBar.RowUnits * 0.5f)); });
        strip.AddComponent<BossBarPlace>(p => p.anchor = anchor);
        var panel = Child(strip, "Shown");
        var name = Child(panel, "Name", new Vector3(0f, 20f, 0f)).AddComponent<UILabel>(l =>
        {
            l.FontSize = 30;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#0b0e16");
            l.Depth = 13;
        });
        // Four units larger than the bar on each side, so it shows as a frame. Depths 10 to 13
        // stack back, trail, fill and marks in that order; the trail can only be seen where the
        // fill does not cover it.
        var back = HpBarsContent.Sprite(panel, "Back", BarWidth + 8f, BarHeight + 8f, Back, 10);
        back.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        back.Roundness = 0.5f;
        var trail = HpBarsContent.Sprite(panel, "Trail", BarWidth, BarHeight, Trail, 11);
        trail.Shape = UISpriteShape.Rectangle;
        trail.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        var fill = HpBarsContent.Sprite(panel, "Fill", BarWidth, BarHeight, Fill, 12);
        fill.Shape = UISpriteShape.Rectangle;
        fill.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
        var marks = new List<UIWidget>();
        // All three marks start at the middle of the bar, 5 units taller than it at both ends;
        // their final places are not set here.
        for (int i = 0; i < 3; i++)
        {
            var mark = HpBarsContent.Sprite(panel, "PhaseMark", 4f, BarHeight + 10f, LevelPalette.Ink, 13);
            mark.Shape = UISpriteShape.Rectangle;
            mark.Transform.LocalPosition = new Vector3(0f, BarY, 0f);
            marks.Add(mark);
        }
        return strip.AddComponent<BossHealthBar>(b =>
        {
            b.panel = panel;
            b.nameLabel = name;
            b.fill = fill;
            b.trail = trail;
            b.phaseMarks.AddRange(marks);
        });
    }
}

/// <summary>Keeps the boss bar in its row under whatever the top strip holds now (the label's own row, the arena's counters).</summary>
internal sealed class BossBarPlace : Component, ILateUpdate
{
    public ScreenAnchor? anchor;

    public void LateUpdate()
    {
        if (anchor == null || PlayAreaBands.instance is not { } bands) return;
        // Negative because the anchor is the top edge and Y runs up; the half row brings the
        // offset to the row's middle.
        float y = -(bands.StripUnits + BossHealthBar.RowUnits * 0.5f);
        // Exact comparison is enough: an unchanged strip height gives the same float again, so the
        // offset is written only when the height changes.
        if (anchor.offset.Y != y) anchor.offset = new Vector2(0f, y);
    }
}
