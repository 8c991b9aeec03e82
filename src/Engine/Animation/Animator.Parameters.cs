using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

public sealed partial class Animator
{
    private sealed class Slot(string name, AnimatorParameterType type, float value)
    {
        public readonly string Name = name;
        public readonly AnimatorParameterType Type = type;
        /// <summary>
        /// One float backs all four types: bools and triggers are 0 or 1, and integers are exact
        /// only up to 16,777,216 in magnitude.
        /// </summary>
        public float Value = value;
    }

    /// <summary>
    /// Reverse lookup shared by all animators, used to put names instead of bare ids in warnings.
    /// </summary>
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private readonly Dictionary<int, Slot> _params = new();
    private HashSet<int>? _warned;

    /// <summary>
    /// The id of a parameter or state name (FNV-1a of its UTF-16 text). Stable across runs, so callers
    /// compute it once, in a class-wide field, and pass the id every frame.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            int id = (int)h;
            // TryAdd takes a lock even when the name is known; the read does not, and names repeat every frame.
            if (!s_names.ContainsKey(id)) s_names.TryAdd(id, name);
            return id;
        }
    }

    /// <summary>When false, setting or reading a parameter the controller lacks is silent.</summary>
    public bool LogWarnings { get; set; } = true;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) { if (Find(id, AnimatorParameterType.Float) is { } s) s.Value = value; }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Find(id, AnimatorParameterType.Float)?.Value ?? 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { if (Find(id, AnimatorParameterType.Int) is { } s) s.Value = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    /// <summary>
    /// The cast truncates, so a fractional default of 2.7 reads as 2.
    /// </summary>
    public int GetInteger(int id) => (int)(Find(id, AnimatorParameterType.Int)?.Value ?? 0f);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { if (Find(id, AnimatorParameterType.Bool) is { } s) s.Value = value ? 1f : 0f; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => (Find(id, AnimatorParameterType.Bool)?.Value ?? 0f) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { if (Find(id, AnimatorParameterType.Trigger) is { } s) s.Value = 1f; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { if (Find(id, AnimatorParameterType.Trigger) is { } s) s.Value = 0f; }
    public bool IsTriggerSet(int id) => (Find(id, AnimatorParameterType.Trigger)?.Value ?? 0f) != 0f;

    public bool HasParameter(int id) => _params.ContainsKey(id);

    /// <summary>
    /// Puts the animator back as its controller first set it: every parameter at its default, triggers
    /// cleared, the default state from its start, no blend and no hand or look targets. For an object
    /// taken from a pool.
    /// </summary>
    public void ResetState()
    {
        var controller = _controller?.Base;
        if (controller != null)
            foreach (var p in controller.Parameters)
                if (_params.TryGetValue(p.Id, out var s) && s.Type == p.Type) s.Value = p.Default;
        EnterState(controller?.DefaultState, 0.0);
        _fromSeconds = 0.0;
        _blendDuration = 0f;
        for (int i = 0; i < 2; i++)
        {
            _ikPosition[i] = Vector3.Zero;
            _ikRotation[i] = Quaternion.Identity;
            _ikPositionWeight[i] = 0f;
            _ikRotationWeight[i] = 0f;
        }
        LookAtWeight = 0f;
        LookAtPosition = Vector3.Zero;
    }

    private Slot? Find(int id, AnimatorParameterType type)
    {
        if (_params.TryGetValue(id, out var s) && s.Type == type) return s;
        // Add returns false for an id already reported, so per-frame calls log once. While
        // LogWarnings is off the id isn't recorded, and can still be reported later.
        if (LogWarnings && (_warned ??= new()).Add(id))
        {
            string name = s_names.TryGetValue(id, out var n) ? n : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning(s == null
                ? $"Animator on '{SceneObject.Name}' has no parameter \"{name}\"; add it to the controller or check the name."
                : $"Animator on '{SceneObject.Name}': parameter \"{name}\" is a {s.Type}, not a {type}; use the matching setter.");
        }
        return null;
    }

    // Values survive a controller swap where name and type match; the rest start from their defaults.
    private void BindParameters(AnimatorController? controller)
    {
        // Copied before the clear so old values can carry over; a null controller leaves the table
        // empty, so nothing carries past it.
        var old = new Dictionary<int, Slot>(_params);
        _params.Clear();
        if (controller == null) return;
        foreach (var p in controller.Parameters)
        {
            // Triggers restart from their default even when name and type match, so a pending one
            // can't fire in the new controller.
            float v = old.TryGetValue(p.Id, out var prev) && prev.Type == p.Type && p.Type != AnimatorParameterType.Trigger
                ? prev.Value : p.Default;
            _params[p.Id] = new Slot(p.Name, p.Type, v);
        }
    }

    private bool Holds(in AnimatorCondition c)
    {
        // An absent parameter fails every mode, even IfNot, which blocks the whole transition.
        if (!_params.TryGetValue(c.Id, out var s)) return false;
        return c.Mode switch
        {
            ConditionMode.If => s.Value != 0f,
            ConditionMode.IfNot => s.Value == 0f,
            ConditionMode.Greater => s.Value > c.Threshold,
            ConditionMode.Less => s.Value < c.Threshold,
            ConditionMode.Equals => s.Value == c.Threshold,
            ConditionMode.NotEqual => s.Value != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Take calls this before the blend begins; a trigger is cleared whatever mode its condition
    /// uses.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_params.TryGetValue(c.Id, out var s) && s.Type == AnimatorParameterType.Trigger) s.Value = 0f;
    }

    private float SpeedOf(AnimatorState state)
    {
        // State speed 1.5, animator speed 2 and parameter 0.5 give 1.5. The parameter's type isn't
        // checked, so a false bool gives 0 and holds the pose.
        float k = state.Speed * Speed;
        if (state.SpeedParameter != null && _params.TryGetValue(state.SpeedParameterId, out var s)) k *= s.Value;
        // Clips do not run backwards here; a negative speed holds the pose.
        return k > 0f ? k : 0f;
    }
}
