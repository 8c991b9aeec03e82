namespace Engine;

/// <summary>
/// Plays nothing but keeps time: a voice is playing for its clip's length divided by its pitch (or until
/// stopped, for loops), so code that waits for a sound to end behaves as with a sound card. Its clock is
/// the real frame time the audio system passes in, which keeps headless runs repeatable.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public readonly record struct VoiceState(AudioClip Clip, float Volume, float Pan, float Pitch, bool Loop, double StartedAt);

    private readonly Dictionary<int, VoiceState> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private double _now;

    /// <summary>Voices started so far, ended ones included.</summary>
    public int StartedCount { get; private set; }
    public int PlayingCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool loop)
    {
        int id = ++_next;
        _voices[id] = new VoiceState(clip, volume, pan, pitch, loop, _now);
        StartedCount++;
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume, Pan = pan, Pitch = pitch };
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>What a voice is playing and how loud; null once it has ended.</summary>
    public VoiceState? Find(int voice) => _voices.TryGetValue(voice, out var v) ? v : null;

    public void Update(float realDeltaSeconds)
    {
        _now += Math.Max(0f, realDeltaSeconds);
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Loop) continue;
            double duration = v.Clip.Length / Math.Max(v.Pitch, 0.01f);
            if (_now - v.StartedAt + 1e-9 >= duration) _ended.Add(id);
        }
        foreach (var id in _ended) _voices.Remove(id);
    }
}
