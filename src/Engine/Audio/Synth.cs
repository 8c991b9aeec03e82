namespace Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay to a sustain level, and release at the end of a note; times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.08f, 0.3f, 0.05f);
    public static readonly Envelope Hit = new(0.001f, 0.05f, 0f, 0f);

    public float At(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float g = t < Attack ? t / MathF.Max(Attack, 1e-5f)
            : t < Attack + Decay ? 1f - (1f - Sustain) * (t - Attack) / MathF.Max(Decay, 1e-5f)
            : Sustain;
        float untilEnd = duration - t;
        if (Release > 0f && untilEnd < Release) g *= untilEnd / Release;
        return g;
    }
}

/// <summary>
/// A small synthesizer that mixes notes into a sample buffer: tones, noise, pitch sweeps, each under
/// an envelope. Noise is seeded, so a clip sounds the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Mixes one note into <paramref name="buffer"/>; the pitch slides from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).</summary>
    /// <param name="smoothing">0..0.99: a one-pole low-pass, for dull noise (explosions) or soft tones.</param>
    public static void Add(float[] buffer, float startSeconds, float seconds, float fromHz, float toHz, Waveform wave,
        float volume, Envelope envelope, float smoothing = 0f, uint seed = 1)
    {
        int start = (int)(startSeconds * SampleRate);
        int count = (int)(seconds * SampleRate);
        double phase = 0;
        uint noise = seed == 0 ? 1u : seed;
        float held = 0f, filtered = 0f;
        float k = Math.Clamp(smoothing, 0f, 0.99f);
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at < 0) continue;
            if (at >= buffer.Length) break;
            float t = (float)i / SampleRate;
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            float hz = fromHz * MathF.Pow(ratio, u);
            double before = phase;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = MathF.Sin(p * MathF.PI * 2f); break;
                case Waveform.Square: s = p < 0.5f ? 1f : -1f; break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Saw: s = 2f * p - 1f; break;
                default:
                    // New noise value once per cycle of hz: higher "pitch" gives brighter noise.
                    if (p < before || i == 0)
                    {
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        held = noise / (float)uint.MaxValue * 2f - 1f;
                    }
                    s = held;
                    break;
            }
            filtered = k > 0f ? filtered * k + s * (1f - k) : s;
            buffer[at] += filtered * volume * envelope.At(t, seconds);
        }
    }

    /// <summary>Wraps a buffer as a clip, scaling it down if the mix peaks above 1 so it never clips.</summary>
    public static AudioClip ToClip(string name, float[] buffer)
    {
        float peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 1f) for (int i = 0; i < buffer.Length; i++) buffer[i] /= peak;
        return new AudioClip(name, buffer, SampleRate);
    }

    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
