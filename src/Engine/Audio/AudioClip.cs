namespace Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made in code by <see cref="Synth"/>, no files needed.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = Synth.SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive, e.g. 44100.");
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int Frequency { get; }
    public int SampleCount => Samples.Length;
    public float Length => (float)Samples.Length / Frequency;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Where a clip instance plays: the engine talks only to this; the host picks the real one.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; returns a voice id above 0, or 0 when nothing could start.</summary>
    /// <param name="volume">Linear gain, 0 silent, 1 as recorded.</param>
    /// <param name="pan">-1 left, 0 centre, 1 right.</param>
    /// <param name="pitch">Playback rate; 2 plays an octave up in half the time.</param>
    int Play(AudioClip clip, float volume, float pan, float pitch, bool loop);
    void SetVoice(int voice, float volume, float pan, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame with real seconds; devices that keep their own clock use it.</summary>
    void Update(float realDeltaSeconds);
}
