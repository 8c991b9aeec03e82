using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Levels;

/// <summary>The boss bar: the boss's name over a wide red bar, in the top band under the level label, hidden until a boss comes.</summary>
internal static class BossBarContent
{
    public const float BarWidth = 400f, BarHeight = 22f;
    private static readonly Color Fill = Color.FromHex("#e5484d");
    private static readonly Color Trail = Color.FromHex("#ffd166");
    private static readonly Color Back = Color.FromHex("#0b0e16").WithAlpha(0.8f);

    public static BossHealthBar Add(SceneObject root)
    {
        var strip = Child(root, "BossBar");
        strip.AddComponent<UIPanel>(p => p.Depth = 9);
        strip.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(0f, 1f); a.offset = new Vector2(0f, -190f); });
        var panel = Child(strip, "Shown");
        var name = Child(panel, "Name", new Vector3(0f, 30f, 0f)).AddComponent<UILabel>(l =>
        {
            l.FontSize = 30;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#0b0e16");
            l.Depth = 13;
        });
        var back = HpBarsContent.Sprite(panel, "Back", BarWidth + 8f, BarHeight + 8f, Back, 10);
        back.Roundness = 0.5f;
        var trail = HpBarsContent.Sprite(panel, "Trail", BarWidth, BarHeight, Trail, 11);
        trail.Shape = UISpriteShape.Rectangle;
        var fill = HpBarsContent.Sprite(panel, "Fill", BarWidth, BarHeight, Fill, 12);
        fill.Shape = UISpriteShape.Rectangle;
        var marks = new List<UIWidget>();
        for (int i = 0; i < 3; i++)
        {
            var mark = HpBarsContent.Sprite(panel, "PhaseMark", 4f, BarHeight + 10f, LevelPalette.Ink, 13);
            mark.Shape = UISpriteShape.Rectangle;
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
