namespace Engine;

/// <summary>A named moment inside a clip, delivered to the animator's object when the clip passes it.</summary>
public readonly record struct AnimationEvent(string Name, float TimeSeconds);

/// <summary>Poses a rig for a normalized time in [0, 1] of one clip cycle.</summary>
public delegate void PoseFunction(RigPose pose, float normalizedTime);

/// <summary>
/// A clip: a length in seconds, a loop flag, named events at set times and an optional pose function
/// for a <see cref="ProceduralRig"/>. Clips carry no keyframes; a rig's pose is computed.
/// Clips are shared between animators; treat them as read-only once an animator uses them.
/// </summary>
public sealed class AnimationClip
{
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();

    public AnimationClip(string name, float lengthSeconds, bool loop = true, PoseFunction? pose = null)
    {
        Name = name;
        Length = lengthSeconds;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    /// <summary>Seconds of one cycle at speed 1; zero or less is played as an instant clip.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public PoseFunction? Pose { get; }

    /// <summary>Events sorted by time; times are clamped into the clip.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    // The advance walks the array itself: a foreach over the interface would allocate every frame.
    internal AnimationEvent[] EventArray => _events;

    /// <summary>Adds an event at <paramref name="timeSeconds"/> (clamped into [0, Length]); returns the clip for chaining.</summary>
    public AnimationClip AddEvent(string name, float timeSeconds)
    {
        float t = Math.Clamp(timeSeconds, 0f, MathF.Max(0f, Length));
        var list = new List<AnimationEvent>(_events) { new(name, t) };
        list.Sort(static (a, b) => a.TimeSeconds.CompareTo(b.TimeSeconds));
        _events = list.ToArray();
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>Components on an animator's object that want the clips' named events implement this.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>Components on an animator's object that set hand goals implement this; it runs after the
/// pose is computed and before the hands are solved, once per animator update.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK();
}
