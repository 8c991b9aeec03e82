using System.Numerics;
using Content.Levels;
using Engine;
using static Content.SceneTree;

namespace Content.Arena;

/// <summary>
/// The arena's interface, apart from the in-level one: the main-menu button in the top left corner,
/// wave, phase, timer and mobs left across the top, the countdown in the middle of the screen, and the
/// result panel that a run ends on.
/// </summary>
public static class ArenaHudContent
{
    /// <summary>Where the interface sits in the world: away from the level and the in-level interface.</summary>
    private static readonly Vector3 Place = new(0f, -2000f, 0f);
    private static readonly Color Outline = Color.FromHex("#0b0e16");
    /// <summary>The two rows of counters, in units from the top at 100 %.</summary>
    private const float RowA = -205f, RowB = -250f;
    /// <summary>What the rows add to the level's top band, at 100 %.</summary>
    public const float ExtraTopUnits = 100f;

    public static SceneObject Build()
    {
        var root = new SceneObject("ArenaHUD");
        root.Transform.Position = Place;
        root.AddComponent<UIRoot>(r => r.ActiveHeight = InGameGuiContent.ActiveHeight);
        Child(root, "UI Camera").AddComponent<UICamera>();
        var top = Child(root, "Top");
        top.AddComponent<UIPanel>(p => p.Depth = 20);
        top.AddComponent<ScreenAnchor>(a => a.anchor = new Vector2(0f, 1f));

        var hud = root.AddComponent<ArenonHudController>();
        // Two rows under the level's strip (health, coins, pause), in the band the arena adds to it,
        // so that no counter meets the health bar at any interface size.
        hud.waveCountLabel = Anchored(Text(top, "WaveLabel", "Wave 1", 36, Vector3.Zero, LevelPalette.Ink), -1f, 110f, RowA);
        hud.phaseCountLabel = Text(top, "PhaseLabel", "Phase 1", 26, new Vector3(0, RowA, 0), LevelPalette.Accent);
        hud.timerLabel = Anchored(Text(top, "TimerLabel", "Time 00:00", 30, Vector3.Zero, LevelPalette.Ink), 1f, -100f, RowA);
        hud.mobsLeftLabel = Text(top, "MobsLeftLabel", "", 26, new Vector3(0, RowB, 0), LevelPalette.Warm);
        foreach (var l in new[] { hud.waveCountLabel, hud.phaseCountLabel, hud.timerLabel, hud.mobsLeftLabel }) l.SceneObject.SetActive(false);

        var menu = Button(top, "MainMenuButton", "Menu", new Vector3(0, 0, 0), 120, 52, LevelPalette.Panel);
        // Relative to the top strip, which already sits at the top of the screen.
        menu.SceneObject.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(-1f, 0f); a.offset = new Vector2(78f, RowB); });
        menu.onClick.Add(() => hud.ClickMainMenu());

        var middle = Child(root, "Countdown");
        middle.AddComponent<UIPanel>(p => p.Depth = 21);
        hud.extraTopUnits = ExtraTopUnits;
        hud.prewaveLabel = Text(middle, "PrewaveLabel", "", 96, new Vector3(0, 180, 0), LevelPalette.Ink);
        // The banner is far wider than a number: it shrinks to the screen's width on one line.
        hud.prewaveLabel.Overflow = UILabelOverflow.ShrinkContent;
        hud.prewaveLabel.Width = BannerWidth;
        hud.prewaveLabel.Height = 100;
        hud.prewaveLabel.Alignment = UITextAlignment.Center;
        hud.prewaveTweener = hud.prewaveLabel.SceneObject.AddComponent<TweenScale>(t =>
        {
            // The pop starts a little larger than the label, never wider than the screen's 720 units.
            t.From = new Vector3(BannerPop, BannerPop, 1f);
            t.To = Vector3.One;
            t.Duration = 0.35f;
            t.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
            t.Enabled = false;
        });

        BuildResult(root, hud);
        return root;
    }

    private static void BuildResult(SceneObject root, ArenonHudController hud)
    {
        var panel = Child(root, "ResultPanel");
        panel.AddComponent<UIPanel>(p => p.Depth = 60);
        var backdrop = Box(panel, "Backdrop", 4000, 4000, Vector3.Zero, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        backdrop.Shape = UISpriteShape.Rectangle;
        backdrop.RaycastTarget = true;
        Box(panel, "Box", 560, 640, Vector3.Zero, LevelPalette.Panel).Roundness = 0.12f;
        Text(panel, "Title", "Run over", 60, new Vector3(0, 240, 0), LevelPalette.Warm);
        hud.resultWaveLabel = Text(panel, "WaveLabel", "Wave 1  Phase 1", 44, new Vector3(0, 150, 0), LevelPalette.Ink);
        hud.resultKillsLabel = Text(panel, "KillsLabel", "Kills 0", 44, new Vector3(0, 85, 0), LevelPalette.Ink);
        hud.resultTimeLabel = Text(panel, "TimeLabel", "Time 00:00", 44, new Vector3(0, 20, 0), LevelPalette.Ink);
        hud.resultBestLabel = Text(panel, "BestLabel", "", 30, new Vector3(0, -60, 0), LevelPalette.Accent);
        // A long best run shrinks to the box rather than running over its sides.
        hud.resultBestLabel.Overflow = UILabelOverflow.ShrinkContent;
        hud.resultBestLabel.Width = 520;
        hud.resultBestLabel.Height = 44;
        hud.resultBestLabel.Alignment = UITextAlignment.Center;
        Button(panel, "MainMenuButton", "Main menu", new Vector3(0, -200, 0), 340, 96, LevelPalette.Warm).onClick.Add(() => hud.ClickMainMenu());
        hud.resultPanel = panel;
        panel.SetActive(false);
    }

    public const float BannerWidth = 560f, BannerPop = 1.2f;

    private static UILabel Anchored(UILabel label, float side, float offset, float row)
    {
        label.SceneObject.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(side, 0f); a.offset = new Vector2(offset, row); });
        return label;
    }

    private static UILabel Text(SceneObject parent, string name, string text, float size, Vector3 at, Color color) =>
        Child(parent, name, at).AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Outline;
            l.Depth = 3;
        });

    private static UISprite Box(SceneObject parent, string name, float w, float h, Vector3 at, Color color) =>
        Child(parent, name, at).AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; s.Depth = 1; });

    private static UIButton Button(SceneObject parent, string name, string caption, Vector3 at, float w, float h, Color color)
    {
        var sprite = Box(parent, name, w, h, at, color);
        sprite.Roundness = 0.5f;
        sprite.Depth = 2;
        sprite.BorderWidth = 3;
        sprite.BorderColor = LevelPalette.Ink;
        Text(sprite.SceneObject, "Caption", caption, h * 0.4f, Vector3.Zero, LevelPalette.Ink).Depth = 4;
        return sprite.SceneObject.AddComponent<UIButton>();
    }
}
