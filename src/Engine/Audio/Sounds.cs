/*
 * Builds each stock clip the same way: a silent buffer of fixed length, notes layered into it by
 * Synth.Add, then Synth.ToClip, which finishes it at its kind's loudness. The volumes passed to
 * Add therefore set the balance between layers, while the SoundKind sets the final level. Nothing
 * is cached or shared between calls, and the seeds make noise and melody repeat exactly.
 */
namespace Engine;

/// <summary>The game's stock sounds, made by <see cref="Synth"/>. Each call builds a fresh clip; build once and keep it.</summary>
public static class Sounds
{
    public static AudioClip Shot(uint seed = 1)
    {
        var b = Synth.Buffer(0.16f);
        // For noise, the two frequencies set how often a new random value is drawn, so falling
        // from 5000 to 900 darkens the crack as it fades.
        Synth.Add(b, 0f, 0.16f, 5000f, 900f, Waveform.Noise, 0.55f, Envelope.Hit with { Decay = 0.14f }, 0.2f, seed);
        Synth.Add(b, 0f, 0.1f, 420f, 110f, Waveform.Square, 0.3f, Envelope.Hit with { Decay = 0.09f });
        return Synth.ToClip("Shot", b, SoundKind.Shot);
    }

    public static AudioClip Hit(uint seed = 2)
    {
        var b = Synth.Buffer(0.12f);
        Synth.Add(b, 0f, 0.12f, 3000f, 600f, Waveform.Noise, 0.5f, Envelope.Hit with { Decay = 0.1f }, 0.4f, seed);
        Synth.Add(b, 0f, 0.09f, 220f, 90f, Waveform.Triangle, 0.6f, Envelope.Hit with { Decay = 0.08f });
        return Synth.ToClip("Hit", b, SoundKind.Hit);
    }

    /// <summary>A blast; the hero's fall uses the same sound under its own name and level.</summary>
    public static AudioClip Explosion(uint seed = 3, string name = "Explosion", SoundKind kind = SoundKind.Explosion)
    {
        var b = Synth.Buffer(0.9f);
        // Decay reaches the 0.35 sustain at 0.255 s; the release covers the last 0.5 s, so the
        // tail fades from 0.4 s to 0.9 s.
        Synth.Add(b, 0f, 0.9f, 1800f, 80f, Waveform.Noise, 0.9f, new Envelope(0.005f, 0.25f, 0.35f, 0.5f), 0.85f, seed);
        Synth.Add(b, 0f, 0.5f, 90f, 35f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.4f, 0f, 0f));
        return Synth.ToClip(name, b, kind);
    }

    public static AudioClip Coin()
    {
        var b = Synth.Buffer(0.3f);
        Synth.Add(b, 0f, 0.08f, Synth.NoteHz(83), Synth.NoteHz(83), Waveform.Square, 0.25f, Envelope.Pluck);
        // Starts 0.01 s before the first note ends, so the two overlap without a gap, and stops at
        // 0.3 s, where the buffer does.
        Synth.Add(b, 0.07f, 0.23f, Synth.NoteHz(88), Synth.NoteHz(88), Waveform.Square, 0.25f, new Envelope(0.002f, 0.05f, 0.5f, 0.15f));
        return Synth.ToClip("Coin", b, SoundKind.Pickup);
    }

    public static AudioClip Click()
    {
        var b = Synth.Buffer(0.04f);
        Synth.Add(b, 0f, 0.04f, 1800f, 1200f, Waveform.Triangle, 0.5f, Envelope.Hit with { Decay = 0.035f });
        return Synth.ToClip("Click", b, SoundKind.Click);
    }

    public static AudioClip Step(uint seed = 4)
    {
        var b = Synth.Buffer(0.07f);
        Synth.Add(b, 0f, 0.07f, 900f, 300f, Waveform.Noise, 0.35f, Envelope.Hit with { Decay = 0.06f }, 0.6f, seed);
        return Synth.ToClip("Step", b, SoundKind.Step);
    }

    /// <summary>A loopable track: bass and arpeggio in A minor at 112 beats a minute, <paramref name="bars"/> bars.</summary>
    public static AudioClip MusicLoop(uint seed = 7, int bars = 4)
    {
        const float beat = 60f / 112f;
        int[] roots = { 45, 41, 48, 43 };           // A, F, C, G
        int[] chord = { 0, 3, 7, 12, 7, 3, 0, 7 };   // minor arpeggio, eighths
        bars = Math.Max(1, bars);
        // Four beats a bar: 4 bars are 16 beats of about 0.536 s, or 8.57 s.
        var b = Synth.Buffer(bars * 4 * beat);
        // Xorshift never leaves zero, so a zero seed would put every note up an octave.
        uint r = seed == 0 ? 1u : seed;
        for (int bar = 0; bar < bars; bar++)
        {
            int root = roots[bar % roots.Length];
            float t0 = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
                Synth.Add(b, t0 + q * beat, beat * 0.9f, Synth.NoteHz(root - 12), Synth.NoteHz(root - 12), Waveform.Triangle, 0.35f, Envelope.Pluck with { Sustain = 0.6f });
            for (int e = 0; e < 8; e++)
            {
                // One xorshift step per eighth; its low three bits are all zero about one time in
                // eight.
                r ^= r << 13; r ^= r >> 17; r ^= r << 5;
                int lift = (r & 7) == 0 ? 12 : 0;   // now and then an octave up, so the loop does not drone
                float hz = Synth.NoteHz(root + 12 + chord[e] + lift);
                // Each note fills 0.45 of its half-beat slot. The last ends 3.95 beats into the
                // bar, so the loop point cuts nothing off.
                Synth.Add(b, t0 + e * beat / 2f, beat * 0.45f, hz, hz, Waveform.Square, 0.12f, Envelope.Pluck);
            }
            // The current random state seeds the noise, so the burst on the third beat varies from
            // bar to bar.
            Synth.Add(b, t0 + 2 * beat, 0.08f, 4000f, 2000f, Waveform.Noise, 0.15f, Envelope.Hit with { Decay = 0.07f }, 0.3f, r);
        }
        return Synth.ToClip("Music", b, SoundKind.Music);
    }
}
