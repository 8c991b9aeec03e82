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
/// an envelope. Square and saw are band-limited (PolyBLEP) and noise glides between its random
/// values, so high notes do not fold back as alias tones and noise tails do not crackle. Noise is
/// seeded, so a clip sounds the same on every run. <see cref="ToClip"/> finishes a buffer into a clip
/// at its kind's loudness.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Every note ends over at least this long, so a note cut at its sustain level does not click.</summary>
    public const float MinReleaseSeconds = 0.003f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Mixes one note into <paramref name="buffer"/>; the pitch slides from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).</summary>
    /// <param name="smoothing">0..0.99: a one-pole low-pass, for dull noise (explosions) or soft tones.</param>
    /// <param name="wrap">Notes running past the end continue from the start: a loop's last bar rings into its first.</param>
    public static void Add(float[] buffer, float startSeconds, float seconds, float fromHz, float toHz, Waveform wave,
        float volume, Envelope envelope, float smoothing = 0f, uint seed = 1, bool wrap = false)
    {
        int start = (int)(startSeconds * SampleRate);
        int count = (int)(seconds * SampleRate);
        if (envelope.Release < MinReleaseSeconds) envelope = envelope with { Release = MinReleaseSeconds };
        double phase = 0;
        uint noise = seed == 0 ? 1u : seed;
        float from = NextNoise(ref noise), to = NextNoise(ref noise), filtered = 0f;
        float k = Math.Clamp(smoothing, 0f, 0.99f);
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at < 0) continue;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            float t = (float)i / SampleRate;
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            // Above half the rate a tone only aliases; noise is kept under it too.
            float hz = MathF.Min(fromHz * MathF.Pow(ratio, u), SampleRate * 0.45f);
            double dt = hz / SampleRate;
            float p = (float)phase;
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = MathF.Sin(p * MathF.PI * 2f); break;
                case Waveform.Square:
                {
                    float half = p + 0.5f;
                    if (half >= 1f) half -= 1f;
                    s = (p < 0.5f ? 1f : -1f) + Blep(p, (float)dt) - Blep(half, (float)dt);
                    break;
                }
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Saw: s = 2f * p - 1f - Blep(p, (float)dt); break;
                default:
                    // A fresh random value once per cycle of hz (higher is brighter), reached by a straight
                    // glide: holding each value as a step would add a hiss of edges over the whole band.
                    s = from + (to - from) * p;
                    break;
            }
            filtered = k > 0f ? filtered * k + s * (1f - k) : s;
            buffer[at] += filtered * volume * envelope.At(t, seconds);
            phase += dt;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                from = to;
                to = NextNoise(ref noise);
            }
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    // The two-sample polynomial step that rounds off a jump at phase 0, so it carries no energy past half the rate.
    private static float Blep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            float x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>Finishes a buffer (see <see cref="ClipMastering"/>) and wraps it as a clip at the loudness of its kind.</summary>
    public static AudioClip ToClip(string name, float[] buffer, SoundKind kind)
    {
        ClipMastering.Finish(buffer, kind, SampleRate);
        return new AudioClip(name, buffer, SampleRate);
    }

    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
