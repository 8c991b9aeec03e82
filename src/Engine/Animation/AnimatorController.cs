namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter an animator's transitions read; <see cref="Default"/> is its value on reset.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f)
{
    public int Id { get; } = Animator.StringToHash(Name);
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a parameter against a threshold (If/IfNot read bools and triggers).</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public int Id { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A state: one clip played at <see cref="Speed"/> times an optional float parameter
/// (<see cref="SpeedParameter"/>, e.g. "ShootMultiplier") times the animator's own speed.
/// </summary>
public sealed class AnimatorState(string name, AnimationClip clip)
{
    public string Name { get; } = name;
    public int NameHash { get; } = Animator.StringToHash(name);
    public AnimationClip Clip { get; set; } = clip;
    public float Speed { get; set; } = 1f;
    public string? SpeedParameter { get; set; }
    internal int SpeedParameterId => SpeedParameter == null ? 0 : Animator.StringToHash(SpeedParameter);
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a transition to <paramref name="to"/> that fires when every condition holds.</summary>
    public AnimatorTransition AddTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to, conditions);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A move to another state. With <see cref="HasExitTime"/> it waits until the state's normalized time
/// (counting whole cycles: 1.0 is the end of the first) reaches <see cref="ExitTime"/>. Triggers among
/// its conditions are consumed when it fires. <see cref="DurationSeconds"/> is the pose blend.
/// </summary>
public sealed class AnimatorTransition(AnimatorState to, AnimatorCondition[] conditions)
{
    public AnimatorState To { get; } = to;
    public AnimatorCondition[] Conditions { get; } = conditions;
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float DurationSeconds { get; set; } = 0.1f;
    /// <summary>Only for any-state transitions: may it restart the state it is already in?</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WithExitTime(float normalizedTime) { HasExitTime = true; ExitTime = normalizedTime; return this; }
    public AnimatorTransition WithDuration(float seconds) { DurationSeconds = MathF.Max(0f, seconds); return this; }
}

/// <summary>What an animator plays: a controller, or an override set that swaps some of its clips.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract AnimatorController Base { get; }

    /// <summary>The clip a state actually plays.</summary>
    public abstract AnimationClip Resolve(AnimationClip original);

    /// <summary>Every clip the states play, overrides applied, each once.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in Base.States)
            {
                var c = Resolve(s.Clip);
                if (!list.Contains(c)) list.Add(c);
            }
            return list;
        }
    }
}

/// <summary>The authored state machine: parameters, states, transitions and the entry state.</summary>
public sealed class AnimatorController(string name = "Controller") : RuntimeAnimatorController
{
    public string Name { get; } = name;
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorState> States { get; } = new();
    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    /// <summary>The state entered on start and reset; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public override AnimatorController Base => this;
    public override AnimationClip Resolve(AnimationClip original) => original;

    public AnimatorController AddParameter(string paramName, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(paramName, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip clip)
    {
        var s = new AnimatorState(stateName, clip);
        States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to, conditions);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in States) if (s.NameHash == nameHash) return s;
        return null;
    }
}

/// <summary>
/// A per-object swap of clips by the original clip's name (each weapon brings its own "Shoot").
/// States, transitions and events stay those of the base controller; a replaced clip brings its own
/// length, loop flag, events and pose.
/// </summary>
public sealed class AnimatorOverrideController(AnimatorController baseController, string name = "Overrides") : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public override AnimatorController Base { get; } = baseController;

    /// <summary>The override for the original clip named <paramref name="originalClipName"/>; null removes it.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set
        {
            if (value == null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
        }
    }

    public int OverridesCount => _overrides.Count;

    public override AnimationClip Resolve(AnimationClip original) =>
        _overrides.TryGetValue(original.Name, out var c) ? c : original;

    /// <summary>Fills <paramref name="into"/> with (original, override or null) for every clip of the base.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> into)
    {
        into.Clear();
        foreach (var s in Base.States)
        {
            bool seen = false;
            foreach (var kv in into) if (kv.Key == s.Clip) { seen = true; break; }
            if (!seen) into.Add(new(s.Clip, this[s.Clip.Name]));
        }
    }
}
