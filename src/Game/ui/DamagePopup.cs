using System.Numerics;
using Engine;

/// <summary>
/// A damage number: rises from a random point beside where the hit landed, holds, then sinks and fades,
/// following the point that was hit. The two phases run on a timer rather than a routine, since a fast
/// weapon shows several numbers a second and a routine per number would allocate.
/// </summary>
public sealed class DamagePopup : Component, IUpdate
{
    public const float CritFontSize = 60f;
    public const float NormalFontSize = 55f;
    public const float HeroFontSize = 80f;

    public UILabel? label;
    public TweenAlpha? startAlphaTween;
    public TweenPosition? startPositionTween;
    public TweenScale? startScaleTween;
    public TweenAlpha? endAlphaTween;
    public TweenPosition? endPositionTween;
    public TweenScale? endScaleTween;
    public Transform? damagePoint;
    public float firstDelay = 5f;
    public float secondDelay = 4f;
    public float randomX = 45f;
    public float defaultPosYMax = 55f;
    public float endPosDelta = 10f;

    // 0 idle, 1 rising, 2 fading.
    private int phase;
    private float phaseEndsAt;

    public bool IsAnimating => phase != 0;

    public void StartAnimation(Transform targetPoint, bool isCrit) => StartAnimation(targetPoint, isCrit ? CritFontSize : NormalFontSize);

    /// <summary>Starts the rise at <paramref name="fontSize"/>; a number larger than a plain one rises a little higher.</summary>
    public void StartAnimation(Transform targetPoint, float fontSize)
    {
        bool isCrit = fontSize > NormalFontSize;
        damagePoint = targetPoint;
        StopTweens();
        float r = Rng.Range(-randomX, randomX);
        float top = (isCrit ? defaultPosYMax + 1f : defaultPosYMax) - MathF.Abs(r * 0.333f);
        if (startPositionTween != null) startPositionTween.To = new Vector3(r, top, 0f);
        if (label != null) label.FontSize = fontSize;
        Replay(startAlphaTween);
        Replay(startPositionTween);
        Replay(startScaleTween);
        phase = 1;
        phaseEndsAt = Time.GameTime + firstDelay;
    }

    public void Update()
    {
        if (phase == 0 || Time.GameTime < phaseEndsAt) return;
        if (phase == 1) BeginFade();
        else Finish();
    }

    private void BeginFade()
    {
        if (label != null)
        {
            var at = label.Transform.LocalPosition;
            if (endPositionTween != null)
            {
                endPositionTween.From = at;
                endPositionTween.To = new Vector3(at.X, at.Y - endPosDelta, endPositionTween.To.Z);
            }
            if (endScaleTween != null) endScaleTween.From = label.Transform.LocalScale;
        }
        Replay(endAlphaTween);
        Replay(endPositionTween);
        Replay(endScaleTween);
        phase = 2;
        phaseEndsAt = Time.GameTime + secondDelay;
    }

    private void Finish()
    {
        phase = 0;
        damagePoint = null;
        DamagePopupController.instance?.Release(this);
    }

    /// <summary>Follows the point that was hit; a point whose object is gone leaves the number where it is.</summary>
    internal void Place(HpBarsController bars)
    {
        if (damagePoint == null) return;
        if (!SceneObject.Exists(damagePoint.SceneObject))
        {
            damagePoint = null;
            return;
        }
        Transform.Position = bars.ToInterface(damagePoint.Position, Transform.Position);
    }

    protected override void OnDisable()
    {
        if (phase == 0) return;
        // Switched off mid-animation (its interface going away, or taken back by force): it goes back
        // to the pool a moment later, once the switch-off is over.
        phase = 0;
        damagePoint = null;
        DamagePopupController.instance?.ReleaseLater(this);
    }

    private static void Replay(UITweener? tween)
    {
        if (tween == null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    private void StopTweens()
    {
        endAlphaTween?.Stop();
        endPositionTween?.Stop();
        endScaleTween?.Stop();
    }
}
