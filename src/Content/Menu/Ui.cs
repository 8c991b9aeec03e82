using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>The small builders every menu window is made of: children, panels, labels, buttons and toggles.</summary>
internal static class Ui
{
    public static readonly Color Edge = Color.FromHex("#0b0e16");
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Color Good = Color.FromHex("#5cc27a");
    public static readonly Color Muted = Color.FromHex("#9aa3b5");
    public static readonly Color Gold = Color.FromHex("#f5c542");

    public static SceneObject Child(SceneObject parent, string name, Vector3? at = null) => SceneTree.Child(parent, name, at);

    public static UISprite Sprite(SceneObject parent, string name, float w, float h, Vector3 at, Color color, int depth = 0, float roundness = 0.3f) =>
        Child(parent, name, at).AddComponent<UISprite>(s => { s.Width = w; s.Height = h; s.Color = color; s.Depth = depth; s.Roundness = roundness; });

    /// <summary>
    /// A null colour means the palette's ink; the parameter is nullable because a Color cannot be a
    /// compile-time default value.
    /// </summary>
    public static UILabel Label(SceneObject parent, string name, string text, float size, Vector3 at, int depth = 0, Color? color = null, UIPivot pivot = UIPivot.Center) =>
        Child(parent, name, at).AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? LevelPalette.Ink;
            l.Effect = UILabelEffect.Outline;
            l.EffectColor = Edge;
            l.Depth = depth;
            l.Pivot = pivot;
        });

    /// <summary>A wrapped block of text of the given width.</summary>
    public static UILabel Text(SceneObject parent, string name, string text, float size, Vector3 at, float width, float height, int depth) =>
        Child(parent, name, at).AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = LevelPalette.Ink;
            // The block keeps its given width and height, and text that does not fit is made
            // smaller instead of running out of the box.
            l.Overflow = UILabelOverflow.ShrinkContent;
            l.Width = width;
            l.Height = height;
            l.Alignment = UITextAlignment.Left;
            l.Depth = depth;
            l.SpacingY = 4;
        });

    public static UIButton Button(SceneObject parent, string name, string caption, Vector3 at, Vector2 size, Color color, Action onClick, int depth = 2, float fontSize = 36)
    {
        // The background sprite and the button component share one object, so callers can fetch
        // the UISprite from the returned button, for instance to make it a circle.
        var sprite = Sprite(parent, name, size.X, size.Y, at, color, depth, 0.5f);
        sprite.BorderWidth = 4;
        sprite.BorderColor = LevelPalette.Ink;
        // The caption takes the next depth: a button at 3 has its text at 4, so extra parts that
        // must cover both need 5 or more. An empty caption creates no label, leaving room for a
        // drawn sign.
        if (caption.Length > 0) Label(sprite.SceneObject, "Caption", caption, fontSize, Vector3.Zero, depth + 1);
        var button = sprite.SceneObject.AddComponent<UIButton>();
        // The handler is added to a list, so further ones can be added to the returned button
        // later.
        button.onClick.Add(onClick);
        return button;
    }

    /// <summary>
    /// The painter draws into a square of the given size. White is the neutral tint, as painters
    /// multiply their colours by it.
    /// </summary>
    public static UITexture Icon(SceneObject parent, string name, UIIconPainter painter, float size, Vector3 at, int depth, Color? tint = null) =>
        Child(parent, name, at).AddComponent<UITexture>(t => { t.Icon = painter; t.Width = size; t.Height = size; t.Depth = depth; t.Color = tint ?? Color.White; });

    /// <summary>A dialog window: its own panel over everything, a backdrop that keeps touches from what lies below, and a box.</summary>
    public static (SceneObject Window, UISprite Box) Window(SceneObject root, string name, float w, float h, int panelDepth)
    {
        var window = Child(root, name);
        window.AddComponent<UIPanel>(p => p.Depth = panelDepth);
        // The size is far larger than the layout, so the backdrop still reaches the edges on wide
        // screens.
        var backdrop = Sprite(window, "Backdrop", 4000, 4000, Vector3.Zero, Backdrop, 0, 0f);
        backdrop.Shape = UISpriteShape.Rectangle;
        backdrop.RaycastTarget = true;
        // The box is a sibling of the backdrop, not its child, because a child would inherit the
        // backdrop's 0.72 alpha. Its depth is 1 within the window's panel, so contents start at 2
        // or higher.
        var box = Sprite(window, "Box", w, h, Vector3.Zero, LevelPalette.Panel, 1, 0.08f);
        box.BorderWidth = 4;
        box.BorderColor = Color.FromHex("#47526b");
        return (window, box);
    }

    /// <summary>An on/off pill without a caption, on an object named "Switch": its knob sits right and green when on.</summary>
    public static CustomToggle Switch(SceneObject parent, Vector3 at, int depth) =>
        Pill(parent, at, new Vector2(140, 52), knob: 42, knobX: 40, textSize: 24, textX: 22, depth);

    // The pill of both switches: on shows the green fill, the knob right and "ON"; off the knob left and "OFF".
    private static CustomToggle Pill(SceneObject parent, Vector3 at, Vector2 size, float knob, float knobX, float textSize, float textX, int depth)
    {
        var pill = Sprite(parent, "Switch", size.X, size.Y, at, Color.FromHex("#1a2030"), depth, 1f);
        pill.BorderWidth = 3;
        pill.BorderColor = LevelPalette.Ink;
        var on = Child(pill.SceneObject, "On");
        Sprite(on, "Fill", size.X, size.Y, Vector3.Zero, Good, depth + 1, 1f);
        Sprite(on, "Knob", knob, knob, new Vector3(knobX, 0, 0), LevelPalette.Ink, depth + 2, 1f).Shape = UISpriteShape.Circle;
        Label(on, "Text", "ON", textSize, new Vector3(-textX, 0, 0), depth + 2);
        var off = Child(pill.SceneObject, "Off");
        Sprite(off, "Knob", knob, knob, new Vector3(-knobX, 0, 0), Muted, depth + 2, 1f).Shape = UISpriteShape.Circle;
        Label(off, "Text", "OFF", textSize, new Vector3(textX, 0, 0), depth + 2, Muted);
        return pill.SceneObject.AddComponent<CustomToggle>(t => { t.onState = on; t.offState = off; });
    }

    /// <summary>A percent slider: a track <paramref name="width"/> units long, its fill and knob, and the value to its right.</summary>
    public static PercentSlider Slider(SceneObject parent, Vector3 at, float width, int min, int max, int step, int depth)
    {
        // The track's object is a tall strip of the row's own colour, so a press near the bar still hits it.
        var track = Sprite(parent, "Track", width, 48, at, Color.FromHex("#323b50"), depth, 0.2f);
        var bar = Sprite(track.SceneObject, "Bar", width, 16, Vector3.Zero, Color.FromHex("#1a2030"), depth, 1f);
        bar.BorderWidth = 2;
        bar.BorderColor = Muted;
        var fill = Sprite(track.SceneObject, "Fill", width, 16, Vector3.Zero, Good, depth + 1, 1f);
        fill.Pivot = UIPivot.Left;
        var knob = Sprite(track.SceneObject, "Knob", 36, 36, Vector3.Zero, LevelPalette.Ink, depth + 2, 1f);
        knob.Shape = UISpriteShape.Circle;
        var value = Label(parent, "Value", "", 26, at + new Vector3(width * 0.5f + 22, 0, 0), depth, pivot: UIPivot.Left);
        return track.SceneObject.AddComponent<PercentSlider>(s =>
        {
            s.track = track; s.fill = fill; s.knob = knob; s.valueLabel = value;
            s.min = min; s.max = max; s.step = step;
        });
    }

    /// <summary>An on/off switch with a caption: a pill whose knob sits right and green when on.</summary>
    public static CustomToggle Toggle(SceneObject parent, string name, string caption, Vector3 at, int depth)
    {
        var row = Child(parent, name, at);
        Label(row, "Caption", caption, 40, new Vector3(0, 0, 0), depth, pivot: UIPivot.Right);
        return Pill(row, new Vector3(110, 0, 0), new Vector2(150, 70), knob: 56, knobX: 38, textSize: 26, textX: 28, depth);
    }
}
