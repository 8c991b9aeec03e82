namespace Engine;

/// <summary>
/// A mixer: a master group, groups under it, and exposed parameters bound to group volumes in decibels.
/// A new mixer exposes "Volume" on its master. At <see cref="SilentDb"/> or below a group is silent,
/// and so is everything routed to it or below it.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
        Expose("Volume", Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this)
            throw new ArgumentException($"Group '{parent.Name}' belongs to mixer '{parent.Mixer.Name}', not '{Name}'.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Binds an exposed parameter name to a group's volume.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed parameter in dB (clamped to [-80, 20]); false, with a warning, for an unknown name.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            Log.Warning($"Mixer '{Name}' exposes no parameter \"{parameter}\"; expose it with {nameof(Expose)} first.");
            return false;
        }
        g.VolumeDb = valueDb;
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        valueDb = 0f;
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        valueDb = g.VolumeDb;
        return true;
    }

    public static float DbToLinear(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}

/// <summary>A group of a mixer; sources route their output to one.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToLinear(x._volumeDb);
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
