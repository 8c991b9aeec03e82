/*
 * Builds the scene objects behind the health display and wires them to the components that drive
 * them. Add creates a low panel with the bar and damage number controllers, gives it the hero's
 * bar, and registers templates for mob bars and damage numbers with a pool stored on the
 * interface. BuildBar serves both the hero and the mobs, differing only in size, colour and the
 * optional number. The corner health display is a separate tree with its own HealthBar component.
 * The pool names come from constants on the controllers, so template, pool record and controller
 * agree on one key.
 */
using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Levels;

/// <summary>
/// The in-level interface's floating HP bars and damage numbers: the hero's bar, the interface pool of
/// mob bars and numbers, and the hero's health at the top left.
/// </summary>
internal static class HpBarsContent
{
    public const int EnemyBarsInPool = 12;
    public const int PopupsInPool = 16;

    private static readonly Color BarBack = Color.FromHex("#10141c").WithAlpha(0.85f);
    private static readonly Color HeroFill = Color.FromHex("#2ec4b6");
    private static readonly Color FoeFill = Color.FromHex("#e5484d");
    private static readonly Color Trail = Color.FromHex("#ffe8a3");
    private static readonly Color Outline = Color.FromHex("#0b0e16");

    public static void Add(SceneObject root, InGameGUI gui, UICamera uiCamera)
    {
        var holder = Child(root, "HpBars", Vector3.Zero);
        // Under every other part of the interface: buttons, the joystick and windows draw over the bars.
        holder.AddComponent<UIPanel>(p => p.Depth = -10);
        var bars = holder.AddComponent<HpBarsController>(c => c.uiCamera = uiCamera);
        holder.AddComponent<DamagePopupController>();

        // BuildBar returns an object without a parent, as the pool's template needs it, so the
        // hero's bar is attached here; its local position is kept relative to the panel.
        var heroBar = BuildBar("PlayerHpBar", HeroFill, 124f, 20f, withNumber: true);
        heroBar.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // BuildBar adds an HPBar on every path, so the lookup finds one.
        var hero = heroBar.GetComponent<HPBar>()!;
        hero.upOffset = 1.75f;
        bars.playerHpBar = hero;

        var pool = Child(root, "InterfacePool", Vector3.Zero).AddComponent<PoolManager>(p =>
        {
            // The pool name must match the constant the controller exposes, or a request by that
            // name has no record to find.
            p.records.Add(new PoolEntry { poolName = HpBarsController.EnemyHpBarPool, template = EnemyBar, count = EnemyBarsInPool });
            p.records.Add(new PoolEntry { poolName = DamagePopupController.DamagePopupPool, template = Popup, count = PopupsInPool });
        });
        gui.poolManager = pool;

        AddHeroHealth(root);
    }

    /// <summary>
    /// The template holds a build function rather than a finished object. Mob bars are smaller than
    /// the hero's (84 by 12 against 124 by 20) and carry no number.
    /// </summary>
    private static readonly Prefab EnemyBar = new(HpBarsController.EnemyHpBarPool, () => BuildBar(HpBarsController.EnemyHpBarPool, FoeFill, 84f, 12f, withNumber: false));
    private static readonly Prefab Popup = new(DamagePopupController.DamagePopupPool, BuildPopup);

    /// <summary>
    /// Layers three sprites of one centre by depth: backing 0, trail 1, fill 2, and the optional
    /// number at 3. Without a number, both the label and its tween reach HPBar as null, so code
    /// there has to allow for that.
    /// </summary>
    private static SceneObject BuildBar(string name, Color fill, float width, float height, bool withNumber)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIWidget>(w => { w.Width = width; w.Height = height; });
        // Six units larger in each direction, which leaves a rim of 3 units on each side of the
        // bar.
        var back = Sprite(o, "Back", width + 6f, height + 6f, BarBack, 0);
        back.Roundness = 0.5f;
        // Same size as the fill and directly under it, so it shows only where the fill has become
        // shorter than the trail.
        var trail = Sprite(o, "Trail", width, height, Trail, 1);
        trail.Shape = UISpriteShape.Rectangle;
        var hp = Sprite(o, "Fill", width, height, fill, 2);
        hp.Shape = UISpriteShape.Rectangle;
        UILabel? count = null;
        UITweener? flash = null;
        if (withNumber)
        {
            count = Child(o, "Count", Vector3.Zero).AddComponent<UILabel>(l =>
            {
                l.FontSize = height + 2f;
                l.Color = LevelPalette.Ink;
                l.Effect = UILabelEffect.Outline;
                l.EffectColor = Outline;
                l.EffectDistance = 1.5f;
                l.Depth = 3;
            });
            // Swings between gold and the normal ink for as long as it is enabled. It starts
            // disabled and runs on game time, so it halts when time is scaled to zero.
            flash = count.SceneObject.AddComponent<TweenColor>(t =>
            {
                t.From = Color.FromHex("#ffd166");
                t.To = LevelPalette.Ink;
                t.Duration = 0.25f;
                t.Style = TweenStyle.PingPong;
                t.IgnoreTimeScale = false;
                t.Enabled = false;
            });
        }
        o.AddComponent<HPBar>(b =>
        {
            b.hpBar = hp;
            b.damageBar = trail;
            b.hpCount = count;
            // The lost part trails behind for about half a second after a big hit.
            b.damageLerpSpeed = 0.9f;
            b.defaultColor = LevelPalette.Ink;
            b.immortalColor = Color.FromHex("#ffd166");
            b.hpLabelImmortalTweener = flash;
        });
        return o;
    }

    /// <summary>
    /// The label and its tweens sit on a child, while DamagePopup sits on the root. The tweens
    /// shift and scale only the label, so the root's own position stays free for placing the
    /// number.
    /// </summary>
    private static SceneObject BuildPopup()
    {
        var o = new SceneObject(DamagePopupController.DamagePopupPool);
        var label = Child(o, "Label", Vector3.Zero).AddComponent<UILabel>(l =>
        {
            l.FontSize = DamagePopup.NormalFontSize;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Outline;
            l.EffectDistance = 2.5f;
            l.Depth = 20;
        });
        var lo = label.SceneObject;
        var popOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Each call adds another tween to the label's object, which ends up with two of each kind.
        // DamagePopup therefore gets them through named fields; a lookup by type could not tell
        // the start tween from the end one.
        TweenAlpha Alpha(float from, float to, float seconds) => Tween(lo.AddComponent<TweenAlpha>(t => { t.From = from; t.To = to; }), seconds, popOut);
        TweenScale Scale(Vector3 from, Vector3 to, float seconds) => Tween(lo.AddComponent<TweenScale>(t => { t.From = from; t.To = to; }), seconds, popOut);
        // The end points are left unset here, unlike those of the alpha and scale tweens, so they
        // have to be filled in before a run.
        TweenPosition Move(float seconds) => Tween(lo.AddComponent<TweenPosition>(), seconds, popOut);
        o.AddComponent<DamagePopup>(p =>
        {
            p.label = label;
            p.startAlphaTween = Alpha(0f, 1f, 0.1f);
            p.startPositionTween = Move(0.22f);
            // The end tweens begin at the values the start tweens finish on (scale 0.62, alpha 1),
            // so changing one side alone makes the number jump between the phases.
            p.startScaleTween = Scale(new Vector3(0.3f), new Vector3(0.62f), 0.16f);
            p.endAlphaTween = Alpha(1f, 0f, 0.3f);
            p.endPositionTween = Move(0.3f);
            p.endScaleTween = Scale(new Vector3(0.62f), new Vector3(0.45f), 0.3f);
            p.firstDelay = 0.45f;
            p.secondDelay = 0.3f;
        });
        return o;
    }

    /// <summary>
    /// Applies the settings all six tweens share and returns the concrete type, so the result fits
    /// DamagePopup's typed fields without a cast. Tweens stay disabled until something starts them.
    /// </summary>
    private static T Tween<T>(T tween, float seconds, AnimationCurve curve) where T : UITweener
    {
        tween.Duration = seconds;
        tween.AnimationCurve = curve;
        // Numbers stop with the game when it pauses.
        tween.IgnoreTimeScale = false;
        tween.Enabled = false;
        return tween;
    }

    /// <summary>The hero's health as a heart and a bar in the top left corner.</summary>
    private static void AddHeroHealth(SceneObject root)
    {
        var corner = Child(root, "HeroHealth", Vector3.Zero);
        // Anchored by its middle to the top left corner: the 190-unit backing then spans 55 to 245
        // units from the left edge. The object's name matters too, as InGameGuiContent finds it by
        // "HeroHealth" to fade it over the exit.
        corner.AddComponent<ScreenAnchor>(a => { a.anchor = new Vector2(-1f, 1f); a.offset = new Vector2(150f, -70f); });
        var back = Sprite(corner, "Back", 190f, 26f, BarBack, 10);
        back.Roundness = 0.5f;
        var fill = Sprite(corner, "Fill", 182f, 18f, HeroFill, 11);
        fill.Shape = UISpriteShape.Rectangle;
        // Spans 16 to 60 units from the screen's left edge, overlapping the backing's end by 5, so
        // its depth is the highest of the three.
        Child(corner, "Heart", new Vector3(-112f, 0f, 0f)).AddComponent<UITexture>(t =>
        {
            t.Width = 44f;
            t.Height = 44f;
            t.Icon = UIIcons.Heart;
            t.Depth = 12;
        });
        corner.AddComponent<HealthBar>(h => h.fillingTexture = fill);
    }

    internal static UISprite Sprite(SceneObject parent, string name, float w, float h, Color color, int depth) =>
        Child(parent, name, Vector3.Zero).AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; s.Depth = depth; });
}
