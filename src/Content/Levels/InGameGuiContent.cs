using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Levels;

/// <summary>
/// The "InGameGUI" resource: the in-level interface with the pause button in the top corner, the
/// level label, the pause window (resume, main menu) and the floating joystick.
/// </summary>
public static class InGameGuiContent
{
    public const string Resource = GameController.InGameGUIResource;
    /// <summary>
    /// Interface units for the screen's height; sizes and offsets here are in these units, not
    /// pixels.
    /// </summary>
    public const int ActiveHeight = 1280;

    public static Prefab Prefab { get; } = new(Resource, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(Resource);
        root.AddComponent<UIRoot>(r => r.ActiveHeight = ActiveHeight);
        var uiCamera = Child(root, "UI Camera").AddComponent<UICamera>();
        var gui = root.AddComponent<InGameGUI>(g => g.uiCamera = uiCamera);

        var strip = AddBands(root);
        var pauseButton = Sprite(root, "PauseButton", 96, 96, new Vector3(0, 0, 0), LevelPalette.Panel);
        pauseButton.Shape = UISpriteShape.Circle;
        pauseButton.Depth = 10;
        pauseButton.SceneObject.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(1f, 1f); a.offset = new Vector2(-70f, -70f); });
        Sprite(pauseButton.SceneObject, "BarLeft", 12, 40, new Vector3(-11, 0, 0), LevelPalette.Ink).Depth = 11;
        Sprite(pauseButton.SceneObject, "BarRight", 12, 40, new Vector3(11, 0, 0), LevelPalette.Ink).Depth = 11;
        pauseButton.SceneObject.AddComponent<UIButton>().onClick.Add(() => gui.OnPauseClick());

        var label = Child(root, "LevelLabel").AddComponent<UILabel>(l =>
        {
            l.Text = "";
            l.FontSize = 38;
            l.Color = LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#0b0e16");
            l.Depth = 10;
        });
        label.SceneObject.AddComponent<ClearOfExit>(c => { c.target = label; c.uiCamera = uiCamera; });
        gui.levelLabel = label;

        HpBarsContent.Add(root, gui, uiCamera);
        BossBarContent.Add(root);
        CombatButtonsContent.Add(root);
        gui.pauseWindow = BuildPauseWindow(root, gui);
        Menu.EndMatchContent.Add(root, gui);
        strip.health = root.Transform.Find("HeroHealth")?.SceneObject.GetComponent<ScreenAnchor>();
        strip.pause = pauseButton.SceneObject.GetComponent<ScreenAnchor>();
        strip.coins = gui.coinsView?.SceneObject.GetComponent<ScreenAnchor>();
        strip.label = label;
        strip.pips = gui.locationProgressUI?.Transform;
        PerkWindowContent.Add(root);
        // The rest of the top strip steps aside from the open exit as the label does.
        FadeOverExit(root.Transform.Find("HeroHealth"), new Vector2(140f, 30f), uiCamera);
        FadeOverExit(gui.coinsView?.Transform, new Vector2(100f, 32f), uiCamera);
        FadeOverExit(gui.locationProgressUI?.Transform, new Vector2(110f, 24f), uiCamera);

        TutorialContent.AddHints(root, uiCamera);
        AddHitFeedback(root);
        AddExitArrow(root, uiCamera);

        // The joystick sits under the root and is shown by the level set-up.
        Content.Player.JoystickContent.AddJoystick(root);
        return root;
    }

    /// <summary>The edge glow over the play (under the windows) and the ring's warning under the top strip.</summary>
    private static void AddHitFeedback(SceneObject root)
    {
        var layer = Child(root, "HitFeedback");
        layer.AddComponent<UIPanel>(p => p.Depth = 5);
        var edge = Child(layer, "EdgeGlow").AddComponent<EdgeGlow>(e => e.Color = HitFeedback.HitColor.WithAlpha(0f));
        var warning = Child(layer, "RingWarning").AddComponent<UILabel>(l =>
        {
            l.Text = "Back to the ring!";
            l.FontSize = 54;
            l.Color = HitFeedback.RingColor;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Color.FromHex("#1a0b00");
            l.Depth = 2;
        });
        var place = warning.SceneObject.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(0f, RingWarningSide.Height); a.offset = Vector2.Zero; });
        layer.AddComponent<RingWarningSide>(r => r.warning = place);
        layer.AddComponent<HitFeedback>(h => { h.edge = edge; h.ringWarning = warning; });
    }

    /// <summary>The solid bars at the top and bottom that the strip and the controls sit on; the fight shows between them.</summary>
    private static TopStrip AddBands(SceneObject root)
    {
        var holder = Child(root, "PlayAreaBands");
        // Before the bands: it tells them how tall the strip is this frame.
        var strip = holder.AddComponent<TopStrip>();
        // Over the health bars of mobs behind a band (-10), under every widget of the bands (0 and up).
        holder.AddComponent<UIPanel>(p => p.Depth = -5);
        var top = Sprite(holder, "TopBand", 720, PlayAreaBands.TopUnits, Vector3.Zero, LevelPalette.Band);
        var bottom = Sprite(holder, "BottomBand", 720, PlayAreaBands.BottomUnits, Vector3.Zero, LevelPalette.Band);
        top.Shape = UISpriteShape.Rectangle;
        bottom.Shape = UISpriteShape.Rectangle;
        holder.AddComponent<PlayAreaBands>(b => { b.topBar = top; b.bottomBar = bottom; });
        return strip;
    }

    /// <summary>The pointer at the screen's edge toward an open exit out of the picture, in the exit pad's green.</summary>
    private static void AddExitArrow(SceneObject root, UICamera uiCamera)
    {
        var arrow = Child(root, "ExitArrow");
        var visual = Child(arrow, "Visual");
        var disc = Sprite(visual, "Disc", 92, 92, Vector3.Zero, Color.FromHex("#0b0e16").WithAlpha(0.75f));
        disc.Shape = UISpriteShape.Circle;
        disc.BorderWidth = 4f;
        disc.BorderColor = LevelPalette.ExitGlow;
        disc.Depth = 15;
        // Taller than wide: turned toward an exit off to a side, a near-even triangle would seem to point along its base.
        var head = Sprite(visual, "Head", 28, 54, new Vector3(0, 2, 0), LevelPalette.ExitGlow);
        head.Shape = UISpriteShape.TriangleUp;
        head.Depth = 16;
        visual.SetActive(false);
        arrow.AddComponent<ExitArrow>(a => { a.visual = visual; a.uiCamera = uiCamera; });
    }

    /// <summary>
    /// Fades a group of widgets as one through a panel's alpha. ClearOfExit compares the piece's
    /// local position with points measured from the screen's middle, so the piece's parent has to
    /// have its origin there, as the root does. With its margin of 16, a half size of (140, 30)
    /// catches the exit within 156 units sideways and 46 up or down.
    /// </summary>
    private static void FadeOverExit(Transform? piece, Vector2 halfSize, UICamera uiCamera)
    {
        if (piece == null) return;
        // A panel that is already there is reused and keeps its own depth; only a newly added one
        // gets 10.
        var panel = piece.SceneObject.GetComponent<UIPanel>() ?? piece.SceneObject.AddComponent<UIPanel>(p => p.Depth = 10);
        piece.SceneObject.AddComponent<ClearOfExit>(c => { c.target = panel; c.halfSize = halfSize; c.uiCamera = uiCamera; });
    }

    private static SceneObject BuildPauseWindow(SceneObject root, InGameGUI gui)
    {
        var window = Child(root, "PauseWindow");
        window.AddComponent<UIPanel>(p => p.Depth = 50);
        // The back key on the open window resumes, as its first button does.
        window.AddComponent<SimpleBackWindow>(b =>
        {
            b.windowName = "Pause";
            b.backActionType = BackActionType.Action;
            b.action.Add(() => gui.HidePause());
        });
        window.AddComponent<DialogWindow>();
        var backdrop = Sprite(window, "Backdrop", 4000, 4000, Vector3.Zero, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        backdrop.Shape = UISpriteShape.Rectangle;
        backdrop.RaycastTarget = true;
        var box = Sprite(window, "Box", 520, 460, Vector3.Zero, LevelPalette.Panel);
        box.Roundness = 0.12f;
        box.Depth = 1;
        box.SceneObject.AddComponent<InterfaceScaler>(s => { s.fitWidth = 560f; s.fitHeight = 500f; });
        Label(box.SceneObject, "Title", "Paused", 56, new Vector3(0, 150, 0)).Depth = 2;
        Button(box.SceneObject, "ResumeButton", "Resume", new Vector3(0, 20, 0), LevelPalette.Accent).onClick.Add(() => gui.HidePause());
        Button(box.SceneObject, "MainMenuButton", "Main menu", new Vector3(0, -120, 0), LevelPalette.Warm).onClick.Add(() => gui.GoToMainMenu());
        window.SetActive(false);
        return window;
    }

    private static UISprite Sprite(SceneObject parent, string name, float w, float h, Vector3 at, Color color) =>
        Child(parent, name, at).AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; });

    private static UILabel Label(SceneObject parent, string name, string text, float size, Vector3 at) =>
        Child(parent, name, at).AddComponent<UILabel>(l => { l.Text = text; l.FontSize = size; l.Color = LevelPalette.Ink; });

    /// <summary>
    /// Returns the button without a handler; the caller adds one. The depths 2 and 3 are chosen for
    /// the pause window, whose box is at 1: at a lower depth the button would vanish behind it.
    /// </summary>
    private static UIButton Button(SceneObject parent, string name, string caption, Vector3 at, Color color)
    {
        var sprite = Sprite(parent, name, 340, 96, at, color);
        sprite.Roundness = 0.5f;
        sprite.Depth = 2;
        Label(sprite.SceneObject, "Caption", caption, 36, Vector3.Zero).Depth = 3;
        return sprite.SceneObject.AddComponent<UIButton>();
    }
}
