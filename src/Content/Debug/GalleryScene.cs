/*
 * Builds a static showcase screen in code: a camera, a UI root, then one row of widgets after
 * another, each placed by hand-set coordinates under that root. Build makes the root and title and
 * passes the root to the row builders, which share no state with each other and get their objects
 * through the small helpers at the end. Objects are looked up again by name when a tween is added,
 * so the names are part of the wiring. After the build, tweens, button and toggle callbacks and
 * the list's item callback do the work.
 */
using System.Numerics;
using Engine;
using static Content.SceneTree;

namespace Content.Debug;

/// <summary>Every kind of widget on one screen, with tweens running and the language switchable.</summary>
internal static class GalleryScene
{
    private static readonly Color Ink = Color.FromHex("#f2f4f8");
    private static readonly Color Panel = Color.FromHex("#2b3345");
    private static readonly Color Accent = Color.FromHex("#3fa7d6");
    private static readonly Color Warm = Color.FromHex("#f29e4c");
    private static readonly Color Good = Color.FromHex("#59c36a");

    [DebugScene("Widget gallery", "labels, sprites, fills, icons, buttons, toggles, panels, tweens and a 100-item recycling list")]
    public static void Build(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.Background = Color.FromHex("#1b2030"));
        world.Spawn(cam);

        var root = new SceneObject("Gallery UI");
        // The rows are laid out by hand for this height: the title sits at y 585 and the list
        // frame ends at -390 - 220 = -610, both within half of 1280 from the middle. A new row
        // needs the others moved.
        root.AddComponent<UIRoot>(r => r.ActiveHeight = 1280);
        Child(root, "UI Camera").AddComponent<UICamera>();
        world.Spawn(root);

        var title = Label(root, "Title", "Widget gallery", 54, new Vector3(0, 585, 0));
        title.Effect = UILabelEffect.Outline;
        title.EffectColor = Color.FromHex("#0b0e16");

        BuildShapes(root);
        BuildFills(root);
        BuildIconsAndButtons(root);
        BuildLanguage(root);
        BuildList(root);
    }

    /// <summary>
    /// Places five shapes 120 apart, from x -240 to 240, in alternating colours. The tweens are
    /// added afterwards by looking up "Shape1" to "Shape3", so reordering the array changes which
    /// shape pulses, cycles or fades.
    /// </summary>
    private static void BuildShapes(SceneObject root)
    {
        var shapes = new[] { UISpriteShape.Rectangle, UISpriteShape.RoundedRect, UISpriteShape.Circle, UISpriteShape.TriangleUp, UISpriteShape.RoundedRect };
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = Sprite(root, $"Shape{i}", 90, 64, new Vector3(-240 + i * 120, 485, 0), i % 2 == 0 ? Accent : Warm);
            s.Shape = shapes[i];
            // RoundedRect is in the array twice; the last one is restyled with a border and the
            // panel colour, so the plain and the bordered look stand side by side.
            if (i == 4) { s.BorderWidth = 5; s.BorderColor = Ink; s.Color = Panel; }
        }
        // Three tweens on the row: a pulse, a colour cycle and a fade.
        var pulse = Find(root, "Shape2").AddComponent<TweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.2f, 1.2f, 1f); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        pulse.AnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var colour = Find(root, "Shape3").AddComponent<TweenColor>();
        colour.From = Warm; colour.To = Good; colour.Duration = 1.2f; colour.Style = TweenStyle.PingPong;
        var fade = Find(root, "Shape1").AddComponent<TweenAlpha>();
        fade.From = 1f; fade.To = 0.2f; fade.Duration = 1f; fade.Style = TweenStyle.PingPong;
    }

    private static void BuildFills(SceneObject root)
    {
        Label(root, "FillsCaption", "fills", 26, new Vector3(-290, 425, 0), UIPivot.Left);
        // The bar is a child of its backing at offset zero and has the same size, so a full fill
        // covers the backing exactly. Depth 1 puts it above. Change both widths together.
        var back = Sprite(root, "BarBack", 280, 34, new Vector3(-150, 370, 0), Panel);
        back.Roundness = 1f;
        var bar = Sprite(back.SceneObject, "Bar", 280, 34, Vector3.Zero, Good);
        bar.Roundness = 1f;
        bar.Depth = 1;
        var fill = bar.SceneObject.AddComponent<TweenFill>();
        fill.From = 0.05f; fill.To = 1f; fill.Duration = 2f; fill.Style = TweenStyle.PingPong;

        var column = Sprite(root, "Column", 40, 110, new Vector3(60, 370, 0), Warm);
        column.Shape = UISpriteShape.Rectangle;
        column.FillDirection = UIFillDirection.Vertical;
        column.fillAmount = 0.6f;

        Sprite(root, "DialBack", 110, 110, new Vector3(210, 370, 0), Panel).Shape = UISpriteShape.Circle;
        var dial = Sprite(root, "Dial", 110, 110, new Vector3(210, 370, 0), Accent);
        dial.Shape = UISpriteShape.Circle;
        dial.FillDirection = UIFillDirection.Radial360;
        dial.fillAmount = 0.35f;
        // The caption is typed by hand and does not follow fillAmount, so change it along with the
        // 0.35 above.
        Label(dial.SceneObject, "DialValue", "0.35", 28, Vector3.Zero).Depth = 2;
    }

    private static void BuildIconsAndButtons(SceneObject root)
    {
        UIIconPainter[] icons = [UIIcons.Coin, UIIcons.Heart, UIIcons.Star, UIIcons.Lock];
        for (int i = 0; i < icons.Length; i++)
        {
            // Icons stand 150 apart: index 0 at x -225, index 2 at -225 + 300 = 75.
            var obj = Child(root, $"Icon{i}", new Vector3(-225 + i * 150, 255, 0));
            obj.AddComponent<UITexture>(t => { t.Icon = icons[i]; t.Width = 80; t.Height = 80; });
        }
        var spin = Find(root, "Icon2").AddComponent<TweenPosition>();
        // The tween's end points are full positions, not offsets, so From repeats the place
        // computed for Icon2 in the loop above. If the row moves, these two vectors must move with
        // it, or the star jumps away from its row.
        spin.From = new Vector3(75, 255, 0); spin.To = new Vector3(75, 275, 0); spin.Duration = 0.5f; spin.Style = TweenStyle.PingPong;

        // The callback captures this local, so the count lives as long as the button's handler and
        // starts at zero on each build. The increment comes before the text is formed, so the
        // first tap shows 1.
        int taps = 0;
        var tap = Button(root, "TapButton", "Tap me", new Vector3(-150, 150, 0), Accent);
        var counter = Label(root, "TapCount", "taps: 0", 26, new Vector3(-150, 88, 0));
        tap.onClick.Add(() => counter.Text = $"taps: {++taps}");
        var off = Button(root, "DisabledButton", "Disabled", new Vector3(150, 150, 0), Warm);
        off.IsEnabled = false;
    }

    private static void BuildLanguage(SceneObject root)
    {
        var box = Child(root, "LanguageBox", new Vector3(0, -20, 0));
        var panel = box.AddComponent<UIPanel>();
        panel.Depth = 1;
        var bg = box.AddComponent<UISprite>(s => { s.Width = 600; s.Height = 150; s.Color = Panel; s.Roundness = 0.25f; });
        bg.RaycastTarget = true;

        // These names are the values compared with and assigned to CurrentLanguage, while captions
        // holds what the player reads. The two arrays are matched by index and must keep the same
        // order.
        string[] names = ["English", "German"];
        string[] captions = ["English", "Deutsch"];
        for (int i = 0; i < 2; i++)
        {
            // Declared inside the loop so that each handler captures its own language. Capturing i
            // instead would leave both handlers with its final value, 2, which is past the end of
            // the array.
            string lang = names[i];
            var t = Sprite(box, "Toggle" + lang, 180, 56, new Vector3(-185 + i * 190, 35, 0), Color.FromHex("#3b455c"));
            t.Depth = 1;
            var mark = Sprite(t.SceneObject, "On", 180, 56, Vector3.Zero, Accent);
            mark.Depth = 2;
            Label(t.SceneObject, "Caption", captions[i], 28, Vector3.Zero).Depth = 3;
            // Both toggles carry the same group number, which ties them together as one choice.
            // The mark is the sprite that shows the active state, drawn between the button face at
            // depth 1 and the caption at depth 3.
            var toggle = t.SceneObject.AddComponent<UIToggle>(x => { x.ActiveSprite = mark; x.Group = 7; });
            // The starting state is set silently and before the handler is attached, so building
            // the scene doesn't assign the language.
            toggle.SetSilently(LocalizationManager.CurrentLanguage == lang);
            // Reacts just to switching on; a toggle that goes off has no language to set, and its
            // partner makes the assignment.
            toggle.Changed += on => { if (on) LocalizationManager.CurrentLanguage = lang; };
        }
        var level = Localized(box, "LevelText", "lb_level", new Vector3(195, 35, 0));
        level.Depth = 3;
        Localized(box, "EquippedText", "lb_equipped", new Vector3(-150, -30, 0)).Depth = 3;
        var revive = Localized(box, "ReviveText", "lb_revive", new Vector3(150, -30, 0));
        revive.Depth = 3;
        revive.GetComponent<Localize>()!.Args = [5];
    }

    /// <summary>
    /// Shows 100 entries through ten row objects. The clip window is 420 high and a row takes 84,
    /// so five rows fit in view and the ten views span 840, twice the window, which leaves spare
    /// rows to recycle while scrolling.
    /// </summary>
    private static void BuildList(SceneObject root)
    {
        const int count = 100;
        Label(root, "ListCaption", "100 items through 10 recycled views", 26, new Vector3(-290, -125, 0), UIPivot.Left);
        var frame = Sprite(root, "ListFrame", 600, 440, new Vector3(0, -390, 0), Panel);
        frame.Roundness = 0.06f;

        var scrollObj = Child(root, "ListScroll", new Vector3(0, -390, 0));
        var panel = scrollObj.AddComponent<UIPanel>();
        panel.Depth = 2;
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 580, 420);
        panel.ClipSoftness = new Vector2(0, 12);
        var scroll = scrollObj.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;

        var grid = Child(scrollObj, "Grid", new Vector3(0, 165, 0));
        grid.AddComponent<UIWrapContent>(w =>
        {
            // Row pitch: the 74 high item plus a gap of 10. Keep it above the item height, or rows
            // overlap.
            w.itemSize = 84;
            w.cullContent = false;
            // Indices run downward from 0 to -99, which gives exactly 100 entries.
            w.minIndex = 1 - count;
            w.maxIndex = 0;
            // Runs for a view when it takes on a new entry, so it must set everything that differs
            // between entries; anything left out would still show the previous entry's value. Real
            // index -41 becomes 41, which gives "Item 042", the darker colour (odd) and a coin (41
            // is not divisible by 3). The child names "Text" and "Icon" must match those made in
            // the loop below.
            w.onInitializeItem = (go, _, real) =>
            {
                int index = Math.Abs(real);
                go.Transform.Find("Text")!.SceneObject.GetComponent<UILabel>()!.Text = $"Item {index + 1:000}";
                go.GetComponent<UISprite>()!.Color = index % 2 == 0 ? Color.FromHex("#3b455c") : Color.FromHex("#333c50");
                go.Transform.Find("Icon")!.SceneObject.GetComponent<UITexture>()!.Icon = index % 3 == 0 ? UIIcons.Star : UIIcons.Coin;
            };
        });
        for (int i = 0; i < 10; i++)
        {
            // Views are created at zero with empty text; their place and content come from the
            // wrap component and its callback.
            var item = Sprite(grid, $"Item_{i:000}", 550, 74, Vector3.Zero, Color.FromHex("#3b455c"));
            item.RaycastTarget = true;
            item.Depth = 1;
            Label(item.SceneObject, "Text", "", 30, new Vector3(-170, 0, 0), UIPivot.Left).Depth = 2;
            var icon = Child(item.SceneObject, "Icon", new Vector3(-225, 0, 0));
            icon.AddComponent<UITexture>(t => { t.Width = 50; t.Height = 50; t.Depth = 2; });
        }
    }

    // ---------------------------------------------------------------- small builders

    private static SceneObject Find(SceneObject root, string name) => root.Transform.Find(name)!.SceneObject;

    private static UISprite Sprite(SceneObject parent, string name, float w, float h, Vector3 at, Color color) =>
        Child(parent, name, at).AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; });

    private static UILabel Label(SceneObject parent, string name, string text, float size, Vector3 at, UIPivot pivot = UIPivot.Center) =>
        Child(parent, name, at).AddComponent<UILabel>(l => { l.Text = text; l.FontSize = size; l.Color = Ink; l.Pivot = pivot; });

    private static UILabel Localized(SceneObject parent, string name, string term, Vector3 at)
    {
        // The text starts empty because the Localize component added next supplies it from the
        // term.
        var label = Label(parent, name, "", 30, at);
        label.SceneObject.AddComponent<Localize>(l => l.Term = term);
        return label;
    }

    private static UIButton Button(SceneObject parent, string name, string caption, Vector3 at, Color color)
    {
        var sprite = Sprite(parent, name, 240, 84, at, color);
        sprite.Roundness = 0.5f;
        Label(sprite.SceneObject, "Caption", caption, 32, Vector3.Zero).Depth = 1;
        return sprite.SceneObject.AddComponent<UIButton>();
    }
}
