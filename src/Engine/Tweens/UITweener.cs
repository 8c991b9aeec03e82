namespace Engine;

public enum TweenStyle { Once = 0, Loop = 1, PingPong = 2 }

/// <summary>
/// A tween is playing while it is enabled: <see cref="TweenSystem"/> steps it after every LateUpdate.
/// The factor runs 0..1 over <see cref="Duration"/> seconds after <see cref="Delay"/>; the curve maps it
/// to the blend between From and To. A Once tween switches itself off at its end and then raises
/// <see cref="Finished"/>; Loop and PingPong run until switched off.
/// </summary>
public abstract class UITweener : Component
{
    /// <summary>Duration of tweens started from code without one.</summary>
    public const float DefaultDuration = 0.3f;

    private float _factor;
    private float _direction = 1f;
    private bool _started;
    private float _delayLeft;
    private readonly List<Action> _oneShots = new();

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public AnimationCurve AnimationCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>True: runs in real time (interfaces go on while the game is paused). False: game time.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Raised once each time a Once tween reaches its end, after it has switched itself off.</summary>
    public event Action? Finished;

    /// <summary>Where the tween is, 0 at From and 1 at To (before the curve). Setting it samples at once.</summary>
    public float TweenFactor
    {
        get => _factor;
        set { _factor = Math.Clamp(value, 0f, 1f); Sample(_factor, false); }
    }

    public bool IsForward => _direction > 0f;

    /// <summary>Enabled on an active object: the factor moves every frame.</summary>
    public bool IsPlaying => IsActiveAndEnabled;

    /// <summary>Calls <paramref name="callback"/> at the next finish only.</summary>
    public void AddOneShotFinished(Action callback) => _oneShots.Add(callback);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays from where the factor is now toward the end of the chosen direction.</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        Enabled = true;
        Sample(_factor, false);
    }

    /// <summary>Back to the start of the current direction, delay included; shows that value now.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _direction < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Replays from the start, the common "restart this tween" of the game's windows.</summary>
    public void Restart()
    {
        _direction = 1f;
        ResetToBeginning();
        Play(true);
    }

    public void Stop() => Enabled = false;

    /// <summary>Shows the tween at <paramref name="factor"/> (before the curve).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = AnimationCurve.Evaluate(Math.Clamp(factor, 0f, 1f));
        OnUpdate(val, isFinished);
    }

    /// <summary>Applies the curve's output: 0 is From, 1 is To; curves may overshoot either.</summary>
    protected abstract void OnUpdate(float value, bool isFinished);

    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    protected internal override void OnEnable()
    {
        SceneObject.World?.GetSystem<TweenSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.World?.GetSystem<TweenSystem>().Remove(this);
    }

    /// <summary>One frame of the tween; <paramref name="time"/> gives game or real frame time.</summary>
    internal void Step(TimeState time)
    {
        float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        if (!_started)
        {
            _started = true;
            _delayLeft = Delay;
            // A delayed tween shows its start while it waits, not whatever the widget had.
            if (_delayLeft > 0f) Sample(_factor, false);
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // The part of this frame after the delay still counts, so timings do not drift by a frame.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        _factor += Duration > 0f ? _direction * dt / Duration : _direction * float.PositiveInfinity;

        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f || _factor < 0f) _factor -= MathF.Floor(_factor);
                if (float.IsNaN(_factor)) _factor = 0f;
                break;
            case TweenStyle.PingPong:
                // Reflect at either end; a long frame may cross an end more than once.
                while (_factor > 1f || _factor < 0f)
                {
                    if (!float.IsFinite(_factor)) { _factor = _direction > 0 ? 1f : 0f; _direction = -_direction; break; }
                    if (_factor > 1f) _factor = 2f - _factor; else _factor = -_factor;
                    _direction = -_direction;
                }
                break;
            default:
                if (_factor >= 1f || _factor <= 0f)
                {
                    bool forwardEnd = _factor >= 1f;
                    if ((forwardEnd && _direction > 0f) || (!forwardEnd && _direction < 0f))
                    {
                        Finish(forwardEnd ? 1f : 0f);
                        return;
                    }
                }
                break;
        }
        Sample(_factor, false);
    }

    private void Finish(float endFactor)
    {
        _factor = endFactor;
        _started = false;
        Sample(_factor, true);
        Enabled = false;
        // A callback may restart this tween; the event sees the finished state first.
        try { Finished?.Invoke(); }
        catch (Exception e) { Log.Error($"A finished callback of {this} threw: {e.Message}"); Log.Exception(e); }
        if (_oneShots.Count == 0) return;
        var calls = _oneShots.ToArray();
        _oneShots.Clear();
        foreach (var call in calls)
        {
            try { call(); }
            catch (Exception e) { Log.Error($"A finished callback of {this} threw: {e.Message}"); Log.Exception(e); }
        }
    }

    /// <summary>The tween of type T on <paramref name="obj"/> (added when missing), set to play from 0 over <paramref name="duration"/>.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : UITweener, new()
    {
        var tw = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        tw.Duration = duration;
        tw._factor = 0f;
        tw._direction = 1f;
        tw._started = false;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.Enabled = false;
            return tw;
        }
        tw.Enabled = true;
        return tw;
    }
}
