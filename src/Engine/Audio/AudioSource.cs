using System.Numerics;

namespace Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, <see cref="IsPlaying"/>) and any number
/// of overlapping one-shots. The gain the device gets is volume x the output group's gain x the distance
/// fall-off to the listener (weighted by <see cref="SpatialBlend"/>); it is refreshed every frame, so a
/// muted group silences what is already playing. Switching the object off stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly record struct Voice(int Id, float Scale);

    private int _main;
    private readonly List<Voice> _shots = new();
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 4f); }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Play <see cref="Clip"/> each time the source is switched on.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>0: heard the same everywhere; 1: fades with distance and pans by side.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Full volume up to this distance, silent from <see cref="MaxDistance"/>, linear between.</summary>
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 30f;
    /// <summary>The mixer group the sound goes through; none plays at the source's own volume.</summary>
    public AudioMixerGroup? Output { get; set; }

    private AudioSystem? System => SceneObject.World?.GetSystem<AudioSystem>();

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool IsPlaying => _main != 0 && System is { } s && s.Device.IsPlaying(_main);

    /// <summary>The linear gain the device gets right now, before a one-shot's own scale.</summary>
    public float EffectiveVolume => ComputeGain(System?.Listener, out _);

    protected internal override void OnEnable()
    {
        System!.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        SceneObject.World?.FindSystem<AudioSystem>()?.Remove(this);
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main clip if it plays.</summary>
    public void Play()
    {
        var sys = System;
        if (sys == null || Clip == null || !IsActiveAndEnabled) return;
        if (_main != 0) sys.Device.Stop(_main);
        float gain = ComputeGain(sys.Listener, out float pan);
        _main = sys.Device.Play(Clip, gain, pan, _pitch, Loop);
    }

    /// <summary>Plays a clip over whatever plays already; <paramref name="volumeScale"/> multiplies the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var sys = System;
        if (sys == null || clip == null || !IsActiveAndEnabled) return;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        float gain = ComputeGain(sys.Listener, out float pan);
        int id = sys.Device.Play(clip, gain * scale, pan, _pitch, false);
        if (id != 0) _shots.Add(new Voice(id, scale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var device = SceneObject.World?.FindSystem<AudioSystem>()?.Device;
        if (device != null)
        {
            if (_main != 0) device.Stop(_main);
            foreach (var v in _shots) device.Stop(v.Id);
        }
        _main = 0;
        _shots.Clear();
    }

    internal void Refresh(IAudioDevice device, AudioListener? listener)
    {
        if (_main == 0 && _shots.Count == 0) return;
        float gain = ComputeGain(listener, out float pan);
        if (_main != 0)
        {
            if (device.IsPlaying(_main)) device.SetVoice(_main, gain, pan, _pitch);
            else _main = 0;
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var v = _shots[i];
            if (device.IsPlaying(v.Id)) device.SetVoice(v.Id, gain * v.Scale, pan, _pitch);
            else _shots.RemoveAt(i);
        }
    }

    private float ComputeGain(AudioListener? listener, out float pan)
    {
        pan = 0f;
        if (Mute) return 0f;
        float gain = _volume * (Output?.Gain ?? 1f);
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener == null) return gain;
        var offset = Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        float fall = d <= MinDistance ? 1f : d >= MaxDistance ? 0f : 1f - (d - MinDistance) / MathF.Max(MaxDistance - MinDistance, 1e-4f);
        if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / d, listener.Transform.Right), -1f, 1f) * blend;
        return gain * (1f - blend + blend * fall);
    }
}

/// <summary>The ears of the scene, usually on the camera. The first enabled one is used.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => SceneObject.World!.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void OnDisable() => SceneObject.World?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
