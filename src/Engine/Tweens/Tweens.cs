/*
 * Concrete tweens that each blend one property of an object, such as its position, colour or fill,
 * between From and To. The base class advances the factor, passes it through the curve and hands
 * the result to OnUpdate, which writes the blend through Value. Each typed Begin finds or adds its
 * component, takes the present value as From, stores the target in To and then calls the generic
 * Begin, which rewinds the tween and enables it. The Tween class at the end is a shorthand over
 * these with a default duration.
 */
using System.Numerics;

namespace Engine;

/// <summary>Moves the object's local position (or world position with <see cref="WorldSpace"/>).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    /// <summary>
    /// Selects the space in which From and To are read; changing it does not convert values already
    /// stored there.
    /// </summary>
    public bool WorldSpace { get; set; }

    public Vector3 Value
    {
        get => WorldSpace ? Transform.Position : Transform.LocalPosition;
        set { if (WorldSpace) Transform.Position = value; else Transform.LocalPosition = value; }
    }

    /// <summary>
    /// This Lerp does not clamp, so a curve output of 1.1 between 0 and 10 lands on 11.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.Lerp(From, To, value);
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static TweenPosition Begin(SceneObject obj, float duration, Vector3 position, bool worldSpace = false)
    {
        var tw = obj.GetComponent<TweenPosition>() ?? obj.AddComponent<TweenPosition>();
        // Must come before Value is read: the getter picks its space from this flag, and a reused
        // tween may still hold the other setting.
        tw.WorldSpace = worldSpace;
        tw.From = tw.Value;
        tw.To = position;
        // From and To have to be set by now, because a duration of zero or less samples the end at
        // once and leaves the tween disabled, without raising Finished. Delay, Style and the curve
        // of a reused tween stay as they were.
        return Begin<TweenPosition>(obj, duration);
    }
}

/// <summary>Scales the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    /// <summary>
    /// Starts at one because a default vector is zero, which would shrink the object to nothing.
    /// </summary>
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void OnUpdate(float value, bool isFinished) => Value = Vector3.Lerp(From, To, value);
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 scale)
    {
        var tw = obj.GetComponent<TweenScale>() ?? obj.AddComponent<TweenScale>();
        tw.From = tw.Value;
        tw.To = scale;
        return Begin<TweenScale>(obj, duration);
    }
}

/// <summary>Fades the widget or panel on the object; children fade with it.</summary>
public sealed class TweenAlpha : UITweener
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    private UIRect? Target => GetComponent<UIRect>();

    public float Value
    {
        // With no UIRect on the object this reads 1 and writes are dropped, so the tween still
        // runs and finishes but shows nothing.
        get => Target?.Alpha ?? 1f;
        set { var t = Target; if (t != null) t.Alpha = value; }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = From + (To - From) * value;
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static TweenAlpha Begin(SceneObject obj, float duration, float alpha)
    {
        var tw = obj.GetComponent<TweenAlpha>() ?? obj.AddComponent<TweenAlpha>();
        tw.From = tw.Value;
        tw.To = alpha;
        return Begin<TweenAlpha>(obj, duration);
    }
}

/// <summary>Blends the colour of the widget on the object, or of a mesh's material when there is no widget.</summary>
public sealed class TweenColor : UITweener
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;

    public Color Value
    {
        get
        {
            // The widget wins when both are present; the setter tests in the same order, so From
            // is read from the same place that is later written.
            var w = GetComponent<UIWidget>();
            if (w != null) return w.Color;
            return GetComponent<MeshRenderer>()?.Material.Color ?? Color.White;
        }
        set
        {
            var w = GetComponent<UIWidget>();
            if (w != null) { w.Color = value; return; }
            var r = GetComponent<MeshRenderer>();
            // Changes the material itself, so other renderers sharing it change colour too; give
            // this one a Copy first if it must differ.
            if (r != null) r.Material.Color = value;
        }
    }

    // Unclamped so an overshooting curve can flash past the end colour.
    protected override void OnUpdate(float value, bool isFinished) => Value = new Color(
        From.R + (To.R - From.R) * value, From.G + (To.G - From.G) * value,
        From.B + (To.B - From.B) * value, From.A + (To.A - From.A) * value);

    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static TweenColor Begin(SceneObject obj, float duration, Color color)
    {
        var tw = obj.GetComponent<TweenColor>() ?? obj.AddComponent<TweenColor>();
        tw.From = tw.Value;
        tw.To = color;
        return Begin<TweenColor>(obj, duration);
    }
}

/// <summary>Moves the fill amount of the sprite or texture on the object.</summary>
public sealed class TweenFill : UITweener
{
    public float From { get; set; }
    public float To { get; set; } = 1f;

    private UIBasicSprite? Target => GetComponent<UIBasicSprite>();

    public float Value
    {
        // Without a sprite the fill reads as 0, so Begin would then store 0 in From.
        get => Target?.fillAmount ?? 0f;
        set { var t = Target; if (t != null) t.fillAmount = value; }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = From + (To - From) * value;
    public override void SetStartToCurrentValue() => From = Value;
    public override void SetEndToCurrentValue() => To = Value;

    public static TweenFill Begin(SceneObject obj, float duration, float fill)
    {
        var tw = obj.GetComponent<TweenFill>() ?? obj.AddComponent<TweenFill>();
        // Starting from the present fill avoids a jump on retargeting: a linear move from 0.7 to
        // 0.4 cut off halfway continues from 0.55.
        tw.From = tw.Value;
        tw.To = fill;
        return Begin<TweenFill>(obj, duration);
    }
}

/// <summary>Starting tweens from code with the default duration; each returns the tween as its handle.</summary>
public static class Tween
{
    /// <summary>
    /// A second call on the same object reuses its tween and so replaces the move in progress,
    /// while tweens of different types run side by side.
    /// </summary>
    public static TweenPosition Position(SceneObject obj, Vector3 to, float duration = UITweener.DefaultDuration) => TweenPosition.Begin(obj, duration, to);
    public static TweenScale Scale(SceneObject obj, Vector3 to, float duration = UITweener.DefaultDuration) => TweenScale.Begin(obj, duration, to);
    public static TweenAlpha Alpha(SceneObject obj, float to, float duration = UITweener.DefaultDuration) => TweenAlpha.Begin(obj, duration, to);
    public static TweenColor Color(SceneObject obj, Color to, float duration = UITweener.DefaultDuration) => TweenColor.Begin(obj, duration, to);
    public static TweenFill Fill(SceneObject obj, float to, float duration = UITweener.DefaultDuration) => TweenFill.Begin(obj, duration, to);
}
