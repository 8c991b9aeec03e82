/*
 * Builds the joystick's scene tree and hands its pieces to a JoystickController. AddJoystick puts
 * a holder with the panel under the interface root, then a scaled root holding the ring and the
 * glow, with the knob under the ring. Child makes each node. The controller goes on last, because
 * it takes references to parts that must already exist.
 */
using System.Numerics;
using Engine;

namespace Content.Player;

/// <summary>
/// Builds the floating joystick under the in-level interface: a ring, a knob and a glow that turns
/// toward the drag, on a root that the show tween scales in. The joystick rests near the bottom edge.
/// </summary>
public static class JoystickContent
{
    public const float RingSize = 300f;
    public const float KnobSize = 120f;

    private static readonly Color RingColor = Color.FromHex("#e8f6f3").WithAlpha(0.16f);
    private static readonly Color RingBorder = Color.FromHex("#48cae4").WithAlpha(0.7f);
    private static readonly Color KnobColor = Color.FromHex("#2a9d8f").WithAlpha(0.9f);
    private static readonly Color GlowColor = Color.FromHex("#90e0ef").WithAlpha(0.85f);

    public static JoystickController? AddJoystick(SceneObject interfaceRoot)
    {
        var holder = Child(interfaceRoot, "Joystick Controller", Vector3.Zero);
        var panel = holder.AddComponent<UIPanel>(p => p.Depth = 10);

        var root = Child(holder, "Joystick", Vector3.Zero);
        root.AddComponent<UIWidget>(w => { w.Width = RingSize; w.Height = RingSize; });
        var tween = root.AddComponent<TweenScale>(t =>
        {
            t.From = new Vector3(0.3f, 0.3f, 1f);
            t.To = Vector3.One;
            t.Duration = 0.25f;
            t.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        });
        // Left off, so building the joystick does not play the scale-in. The controller receives
        // this tween as scaleTweener.
        tween.Enabled = false;

        var ring = Child(root, "Ring", Vector3.Zero).AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.Circle;
            s.Width = RingSize;
            s.Height = RingSize;
            s.Color = RingColor;
            s.BorderWidth = 6f;
            s.BorderColor = RingBorder;
        });

        var glow = Child(root, "Glow", Vector3.Zero);
        // The tip sits 300 * 0.5 + 22 = 172 units above the glow's pivot, 22 beyond the ring's
        // edge. The pivot stays at the centre, so turning the glow object swings the tip around
        // the ring.
        Child(glow, "GlowTip", new Vector3(0f, RingSize * 0.5f + 22f, 0f)).AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.TriangleUp;
            s.Width = 56f;
            s.Height = 30f;
            s.Color = GlowColor;
            s.Depth = 1;
        });

        // Parented to the ring, so a local position of zero is the ring's centre and the knob
        // follows when the ring moves.
        var knob = Child(ring.SceneObject, "Knob", Vector3.Zero).AddComponent<UISprite>(s =>
        {
            s.Shape = UISpriteShape.Circle;
            s.Width = KnobSize;
            s.Height = KnobSize;
            s.Color = KnobColor;
            s.BorderWidth = 4f;
            s.BorderColor = Color.FromHex("#e8f6f3").WithAlpha(0.8f);
            s.Depth = 2;
        });

        var joystick = holder.AddComponent<JoystickController>(j =>
        {
            j.joystickGO = root;
            j.scaleTweener = tween;
            j.joystickBG = ring;
            j.joystickBTN = knob;
            j.menuPanel = panel;
            // Inactive objects are searched too, so a camera on a switched-off branch is still
            // found.
            j.uiCamera = interfaceRoot.GetComponentInChildren<UICamera>(includeInactive: true);
            j.joyBacklight = glow.Transform;
        });
        // Hooked up only now because the handler belongs to the controller, which did not exist
        // when the tween was made.
        tween.Finished += joystick.OnAnimationEnded;
        return joystick;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
