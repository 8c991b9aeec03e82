using System.Numerics;

namespace Engine;

/// <summary>What an animator is playing, as <see cref="Animator.GetCurrentStateInfo"/> reports it.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

public enum HandGoal { Left = 0, Right = 1 }

/// <summary>
/// Plays a controller's state machine on its object. It advances in the animation system's Update
/// (after every IUpdate), in game time: time scale 0 stops it. Per advance: the current state's time
/// moves by frame time x speed, the events passed on the way go to the object's
/// <see cref="IAnimationEventReceiver"/> components, then at most one transition is taken; then a
/// <see cref="ProceduralRig"/> on the object is posed. A disabled animator keeps its state and pose.
/// </summary>
public sealed partial class Animator : Component
{
    private RuntimeAnimatorController? _controller;
    private AnimatorState? _state;
    private double _stateSeconds;      // clip seconds played in the current state, across cycles
    private AnimatorState? _fromState;  // the state being blended out
    private double _fromSeconds;
    private float _blendSeconds, _blendDuration;
    private int _stateVersion;
    private readonly List<IAnimationEventReceiver> _receivers = new();

    private readonly Vector3[] _ikPosition = new Vector3[2];
    private readonly Quaternion[] _ikRotation = { Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _ikPositionWeight = new float[2];
    private readonly float[] _ikRotationWeight = new float[2];

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller or override set played. Changing it restarts in the default state;
    /// parameter values whose name and type still exist are kept.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            var oldBase = _controller?.Base;
            _controller = value;
            if (value?.Base != oldBase || _params.Count == 0) BindParameters(value?.Base);
            EnterState(value?.Base.DefaultState, 0.0);
        }
    }

    /// <summary>The rig this animator poses; found on the same object when first enabled.</summary>
    public ProceduralRig? Rig { get; set; }

    public bool IsInTransition => _fromState != null;

    protected internal override void OnEnable()
    {
        Rig ??= GetComponent<ProceduralRig>();
        SceneObject.World!.GetSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable() => SceneObject.World?.FindSystem<AnimationSystem>()?.Remove(this);

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_state == null || _controller == null) return default;
        var clip = _controller.Resolve(_state.Clip);
        return new AnimatorStateInfo(_state.NameHash, _state.Name, NormalizedTime(clip, _stateSeconds), clip.Length, SpeedOf(_state), clip.Loop);
    }

    /// <summary>Jumps to a state at once, without a blend.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    public void Play(int stateNameHash, float normalizedTime = 0f)
    {
        var s = _controller?.Base.FindState(stateNameHash);
        if (s == null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no state {(s_names.TryGetValue(stateNameHash, out var n) ? n : stateNameHash)}; check the controller.");
            return;
        }
        EnterState(s, normalizedTime * Math.Max(0f, _controller!.Resolve(s.Clip).Length));
    }

    /// <summary>Moves to a state, blending the pose over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds)
    {
        var s = _controller?.Base.FindState(StringToHash(stateName));
        if (s == null) { Play(stateName); return; }
        BeginBlend(s, durationSeconds);
    }

    // ---- hand goals

    public void SetIKPosition(HandGoal goal, Vector3 worldPosition) => _ikPosition[(int)goal] = worldPosition;
    public void SetIKRotation(HandGoal goal, Quaternion worldRotation) => _ikRotation[(int)goal] = worldRotation;
    public void SetIKPositionWeight(HandGoal goal, float weight) => _ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(HandGoal goal, float weight) => _ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKPosition(HandGoal goal) => _ikPosition[(int)goal];
    public Quaternion GetIKRotation(HandGoal goal) => _ikRotation[(int)goal];
    public float GetIKPositionWeight(HandGoal goal) => _ikPositionWeight[(int)goal];
    public float GetIKRotationWeight(HandGoal goal) => _ikRotationWeight[(int)goal];

    /// <summary>How far the head turns toward <see cref="LookAtPosition"/>, 0 to 1.</summary>
    public float LookAtWeight { get; private set; }
    public Vector3 LookAtPosition { get; private set; }
    public void SetLookAtWeight(float weight) => LookAtWeight = Math.Clamp(weight, 0f, 1f);
    public void SetLookAtPosition(Vector3 worldPosition) => LookAtPosition = worldPosition;

    // ---- the advance, called by the animation system

    internal void Advance(float dt)
    {
        if (_controller == null) return;
        if (_state == null) { EnterState(_controller.Base.DefaultState, 0.0); if (_state == null) return; }

        var clip = _controller.Resolve(_state.Clip);
        double from = _stateSeconds;
        double to = from + dt * SpeedOf(_state);
        _stateSeconds = to;

        if (_fromState != null)
        {
            _fromSeconds += dt * SpeedOf(_fromState);
            _blendSeconds += dt;
            if (_blendSeconds >= _blendDuration) _fromState = null;
        }

        FireEvents(clip, from, to);
        if (IsActiveAndEnabled) TakeTransition();
    }

    private void FireEvents(AnimationClip clip, double from, double to)
    {
        var events = clip.EventArray;
        if (events.Length == 0 || to <= from) return;
        int version = _stateVersion;
        double length = clip.Length;
        if (clip.Loop && length > 1e-5)
        {
            // An event at time e fires for every cycle k with from <= k*L + e < to, so a long frame
            // that skips whole cycles still delivers each of them once. Starting one cycle early
            // catches an event at exactly L that the previous advance stopped short of.
            long first = Math.Max(0L, (long)Math.Floor(from / length) - 1);
            long last = (long)Math.Floor(to / length);
            for (long k = first; k <= last; k++)
                foreach (var e in events)
                {
                    double at = k * length + e.TimeSeconds;
                    if (at < from || at >= to) continue;
                    Deliver(e.Name);
                    if (version != _stateVersion || !IsActiveAndEnabled) return;
                }
            return;
        }
        // One pass: time keeps counting past the end, so an event at the very end fires once.
        foreach (var e in events)
        {
            double at = Math.Min(e.TimeSeconds, Math.Max(0.0, length));
            if (at < from || at >= to) continue;
            Deliver(e.Name);
            if (version != _stateVersion || !IsActiveAndEnabled) return;
        }
    }

    private void Deliver(string name)
    {
        _receivers.Clear();
        SceneObject.GetComponents(_receivers);
        foreach (var r in _receivers)
        {
            if (r is Component { IsActiveAndEnabled: false }) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception e) { Log.Error($"Animation event \"{name}\" on '{SceneObject.Name}' threw: {e.Message}"); Log.Exception(e); }
        }
    }

    private void TakeTransition()
    {
        var ctrl = _controller!.Base;
        foreach (var t in ctrl.AnyStateTransitions)
        {
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (Allows(t)) { Take(t); return; }
        }
        foreach (var t in _state!.Transitions)
            if (Allows(t)) { Take(t); return; }
    }

    private bool Allows(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime(_controller!.Resolve(_state!.Clip), _stateSeconds) < t.ExitTime) return false;
        foreach (var c in t.Conditions) if (!Holds(c)) return false;
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        ConsumeTriggers(t);
        BeginBlend(t.To, t.DurationSeconds);
    }

    private void BeginBlend(AnimatorState to, float durationSeconds)
    {
        var from = _state;
        double fromSeconds = _stateSeconds;
        EnterState(to, 0.0);
        if (from == null || durationSeconds <= 0f) return;
        _fromState = from;
        _fromSeconds = fromSeconds;
        _blendDuration = durationSeconds;
    }

    private void EnterState(AnimatorState? state, double seconds)
    {
        _state = state;
        _stateSeconds = seconds;
        _fromState = null;
        _blendSeconds = 0f;
        _stateVersion++;
    }

    /// <summary>Cycles played so far: 1.0 is the end of the first cycle.</summary>
    private static float NormalizedTime(AnimationClip clip, double seconds) =>
        clip.Length > 1e-5f ? (float)(seconds / clip.Length) : 1f;

    /// <summary>Where inside one cycle the pose is: wraps for loops, holds the end otherwise.</summary>
    private static float CycleTime(AnimationClip clip, double seconds)
    {
        float n = NormalizedTime(clip, seconds);
        return clip.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
    }

    /// <summary>Writes the current pose, blended with the state being left, into <paramref name="pose"/>.</summary>
    internal void EvaluatePose(RigPose pose, RigPose scratch)
    {
        pose.Reset();
        if (_controller == null || _state == null) return;
        var clip = _controller.Resolve(_state.Clip);
        clip.Pose?.Invoke(pose, CycleTime(clip, _stateSeconds));
        if (_fromState == null || _blendDuration <= 0f) return;
        var fromClip = _controller.Resolve(_fromState.Clip);
        scratch.Reset();
        fromClip.Pose?.Invoke(scratch, CycleTime(fromClip, _fromSeconds));
        pose.BlendFrom(scratch, 1f - Math.Clamp(_blendSeconds / _blendDuration, 0f, 1f));
    }

    internal void RunIKPass()
    {
        _ikReceivers.Clear();
        SceneObject.GetComponents(_ikReceivers);
        foreach (var r in _ikReceivers)
        {
            if (r is Component { IsActiveAndEnabled: false }) continue;
            try { r.OnAnimatorIK(); }
            catch (Exception e) { Log.Error($"Hand goals of '{SceneObject.Name}' threw: {e.Message}"); Log.Exception(e); }
        }
    }

    private readonly List<IAnimatorIK> _ikReceivers = new();
}
