using Engine;

namespace Content.Mobs;

/// <summary>Each template's synthesized grunts and fall, made once per template and shared by its copies.</summary>
internal static class MobSounds
{
    private enum Kind { Hit, Death, Attack }

    private static readonly Dictionary<(int, float, Kind), AudioClip[]> s_made = new();

    /// <summary>Two short grunts: a noise burst over a falling tone at the template's pitch.</summary>
    public static AudioClip[] Hits(int seed, float pitch) => Make(seed, pitch, Kind.Hit);

    /// <summary>A long falling groan and a thud.</summary>
    public static AudioClip[] Death(int seed, float pitch) => Make(seed, pitch, Kind.Death);

    /// <summary>Two rising snarls under a swish: the mob lunges, strikes or fires.</summary>
    public static AudioClip[] Attack(int seed, float pitch) => Make(seed, pitch, Kind.Attack);

    /// <summary>Each template's grunts, snarls and fall, read off a freshly built copy so the list is what the mob plays.</summary>
    public static IEnumerable<(string Template, (AudioClip[] Hits, AudioClip[] Attacks, AudioClip[] Deaths) Sounds)> ByTemplate()
    {
        foreach (var (name, build) in MobTemplates.All)
        {
            var bot = build().GetComponent<BaseBot>();
            if (bot == null) continue;
            yield return (name, (bot.GetDamageRandomSound.clips ?? [], bot.AttackRandomSound.clips ?? [], bot.DeadRandomSound.clips ?? []));
        }
    }

    private static AudioClip[] Make(int seed, float pitch, Kind kind)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue((seed, pitch, kind), out var clips)) return clips;
            clips = kind switch
            {
                Kind.Death => new[] { Groan(seed, pitch) },
                Kind.Attack => new[] { Snarl(seed, pitch, 1f), Snarl(seed + 29, pitch, 0.9f) },
                _ => new[] { Grunt(seed, pitch, 1f), Grunt(seed + 17, pitch, 1.12f) },
            };
            s_made[(seed, pitch, kind)] = clips;
            return clips;
        }
    }

    // Quieter than a hit: a crowd attacks often, and the warning must not drown the hero's shots.
    private static AudioClip Snarl(int seed, float pitch, float shift)
    {
        var b = Synth.Buffer(0.22f);
        Synth.Add(b, 0f, 0.2f, 600f, 3200f, Waveform.Noise, 0.22f, new Envelope(0.03f, 0.12f, 0.2f, 0.05f), 0.6f, (uint)(seed + 3));
        Synth.Add(b, 0f, 0.18f, 110f * pitch * shift, 190f * pitch * shift, Waveform.Saw, 0.25f, new Envelope(0.02f, 0.1f, 0.4f, 0.05f), 0.75f);
        return Synth.ToClip("MobAttack", b, SoundKind.MobAttack);
    }

    private static AudioClip Grunt(int seed, float pitch, float shift)
    {
        var b = Synth.Buffer(0.16f);
        Synth.Add(b, 0f, 0.14f, 2400f * pitch, 500f * pitch, Waveform.Noise, 0.35f, Envelope.Hit with { Decay = 0.12f }, 0.5f, (uint)seed);
        Synth.Add(b, 0f, 0.15f, 260f * pitch * shift, 120f * pitch * shift, Waveform.Saw, 0.35f, new Envelope(0.004f, 0.1f, 0.2f, 0.04f), 0.6f);
        return Synth.ToClip("MobHit", b, SoundKind.MobHit);
    }

    private static AudioClip Groan(int seed, float pitch)
    {
        var b = Synth.Buffer(0.6f);
        Synth.Add(b, 0f, 0.45f, 320f * pitch, 70f * pitch, Waveform.Saw, 0.4f, new Envelope(0.01f, 0.3f, 0.3f, 0.12f), 0.7f);
        Synth.Add(b, 0.3f, 0.3f, 900f, 120f, Waveform.Noise, 0.5f, Envelope.Hit with { Decay = 0.25f }, 0.85f, (uint)(seed + 5));
        return Synth.ToClip("MobDeath", b, SoundKind.MobDeath);
    }
}
