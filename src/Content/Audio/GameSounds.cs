using Content.Names;
using Engine;

namespace Content.Audio;

/// <summary>
/// Every sound of the game, synthesized on first use and shared from then on: no sound files. Each
/// weapon kind has its own shot; hits tell flesh from wall; the interface has clicks, coins, stars, the
/// door and a level-up; the music is a handful of short loops for the menu and for the levels.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip[]> s_shots = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private static AudioClip[]? s_heroHurts, s_mobHits, s_wallHits, s_steps, s_menuMusic, s_levelMusic;
    private static AudioClip? s_explosion, s_click, s_coin, s_star, s_door, s_levelUp, s_defeat;

    /// <summary>Three takes of the weapon's shot, so a burst does not sound like a loop.</summary>
    public static AudioClip[] Shots(string weaponId)
    {
        lock (s_lock)
        {
            if (s_shots.TryGetValue(weaponId, out var found)) return found;
            var made = new AudioClip[3];
            for (uint i = 0; i < 3; i++) made[i] = Shot(weaponId, 11 + i * 97 + (uint)weaponId.Length * 7);
            s_shots[weaponId] = made;
            return made;
        }
    }

    public static AudioClip[] MobHits => Once(ref s_mobHits, () => new[] { FleshHit(21, 1f), FleshHit(22, 0.88f), FleshHit(23, 1.1f) });
    /// <summary>Two takes of a hit on the hero: a dull punch under a falling square "ow", unlike any hit the hero deals.</summary>
    public static AudioClip[] HeroHurts => Once(ref s_heroHurts, () => new[] { HeroHurt(51, 1f), HeroHurt(52, 0.9f) });
    public static AudioClip[] WallHits => Once(ref s_wallHits, () => new[] { WallHit(31, 1f), WallHit(32, 1.25f) });
    public static AudioClip Explosion => Once(ref s_explosion, () => Sounds.Explosion(41));
    public static AudioClip[] Steps => Once(ref s_steps, () => new[] { Sounds.Step(4), Sounds.Step(5), Sounds.Step(6), Sounds.Step(8) });
    public static AudioClip Click => Once(ref s_click, Sounds.Click);
    public static AudioClip Coin => Once(ref s_coin, Sounds.Coin);
    public static AudioClip Star => Once(ref s_star, MakeStar);
    public static AudioClip Door => Once(ref s_door, MakeDoor);
    public static AudioClip LevelUp => Once(ref s_levelUp, MakeLevelUp);
    /// <summary>The hero falls: a short falling phrase over the fight.</summary>
    public static AudioClip Defeat => Once(ref s_defeat, MakeDefeat);

    /// <summary>Calm loops for the menu.</summary>
    public static AudioClip[] MenuMusic => Once(ref s_menuMusic, () => new[]
    {
        Track("Menu A", 92f, new[] { 57, 53, 60, 55 }, Major, Waveform.Triangle, 3),
        Track("Menu B", 84f, new[] { 50, 55, 57, 53 }, Minor, Waveform.Sine, 5),
    });

    /// <summary>Driving loops for the levels.</summary>
    public static AudioClip[] LevelMusic => Once(ref s_levelMusic, () => new[]
    {
        Track("Level A", 120f, new[] { 45, 41, 48, 43 }, Minor, Waveform.Square, 7),
        Track("Level B", 128f, new[] { 52, 48, 50, 47 }, Minor, Waveform.Saw, 9),
        Track("Level C", 112f, new[] { 43, 46, 41, 48 }, Dorian, Waveform.Square, 13),
    });

    private static T Once<T>(ref T? slot, Func<T> make) where T : class
    {
        lock (s_lock) return slot ??= make();
    }

    // ---- shots

    private static AudioClip Shot(string weaponId, uint seed)
    {
        switch (weaponId)
        {
            case WeaponNames.Shotgun:
            case WeaponNames.DoubleBarrel:
            {
                // A wide blast with a low punch, longer than a pistol's.
                var b = Synth.Buffer(0.32f);
                Synth.Add(b, 0f, 0.3f, 3500f, 300f, Waveform.Noise, 0.7f, new Envelope(0.001f, 0.12f, 0.25f, 0.15f), 0.45f, seed);
                Synth.Add(b, 0f, 0.16f, 160f, 45f, Waveform.Sine, 0.7f, Envelope.Hit with { Decay = 0.15f });
                return Synth.ToClip("Shot Shotgun", b, SoundKind.Shot);
            }
            case WeaponNames.AssaultRifle:
            case WeaponNames.Minigun:
            {
                // Short and dry, so a fast burst stays a rattle and not a wash.
                float len = weaponId == WeaponNames.Minigun ? 0.07f : 0.1f;
                var b = Synth.Buffer(len);
                Synth.Add(b, 0f, len, 6000f, 1400f, Waveform.Noise, 0.55f, Envelope.Hit with { Decay = len * 0.8f }, 0.15f, seed);
                Synth.Add(b, 0f, len * 0.7f, 520f, 180f, Waveform.Square, 0.22f, Envelope.Hit with { Decay = len * 0.6f });
                return Synth.ToClip("Shot Rifle", b, SoundKind.Shot);
            }
            case WeaponNames.MarksmanRifle:
            {
                // A sharp crack and a long tail.
                var b = Synth.Buffer(0.4f);
                Synth.Add(b, 0f, 0.05f, 9000f, 4000f, Waveform.Noise, 0.6f, Envelope.Hit with { Decay = 0.045f }, 0f, seed);
                Synth.Add(b, 0.01f, 0.38f, 2200f, 250f, Waveform.Noise, 0.35f, new Envelope(0.005f, 0.1f, 0.3f, 0.25f), 0.7f, seed + 1);
                Synth.Add(b, 0f, 0.12f, 300f, 80f, Waveform.Triangle, 0.4f, Envelope.Hit with { Decay = 0.1f });
                return Synth.ToClip("Shot Marksman", b, SoundKind.Shot);
            }
            case WeaponNames.GrenadeLauncher:
            {
                // A hollow thump: the grenade leaves, the bang comes where it lands.
                var b = Synth.Buffer(0.25f);
                Synth.Add(b, 0f, 0.22f, 220f, 60f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.15f, 0.1f, 0.05f));
                Synth.Add(b, 0f, 0.08f, 1500f, 500f, Waveform.Noise, 0.3f, Envelope.Hit with { Decay = 0.07f }, 0.6f, seed);
                return Synth.ToClip("Shot Launcher", b, SoundKind.Shot);
            }
            case WeaponNames.GoldenRevolver:
            {
                var b = Synth.Buffer(0.22f);
                Synth.Add(b, 0f, 0.2f, 4500f, 700f, Waveform.Noise, 0.6f, Envelope.Hit with { Decay = 0.18f }, 0.25f, seed);
                Synth.Add(b, 0f, 0.14f, 300f, 90f, Waveform.Square, 0.3f, Envelope.Hit with { Decay = 0.12f });
                Synth.Add(b, 0.02f, 0.18f, 2600f, 2500f, Waveform.Sine, 0.08f, Envelope.Hit with { Decay = 0.17f });
                return Synth.ToClip("Shot Revolver", b, SoundKind.Shot);
            }
            default:
                return Sounds.Shot(seed);
        }
    }

    // ---- hits

    private static AudioClip FleshHit(uint seed, float pitch)
    {
        var b = Synth.Buffer(0.12f);
        Synth.Add(b, 0f, 0.1f, 1800f * pitch, 400f * pitch, Waveform.Noise, 0.5f, Envelope.Hit with { Decay = 0.09f }, 0.55f, seed);
        Synth.Add(b, 0f, 0.09f, 180f * pitch, 70f * pitch, Waveform.Triangle, 0.6f, Envelope.Hit with { Decay = 0.08f });
        return Synth.ToClip("Hit Mob", b, SoundKind.Hit);
    }

    private static AudioClip HeroHurt(uint seed, float pitch)
    {
        var b = Synth.Buffer(0.26f);
        Synth.Add(b, 0f, 0.14f, 150f * pitch, 48f * pitch, Waveform.Sine, 0.85f, Envelope.Hit with { Decay = 0.13f });
        Synth.Add(b, 0f, 0.06f, 2600f, 700f, Waveform.Noise, 0.4f, Envelope.Hit with { Decay = 0.05f }, 0.5f, seed);
        Synth.Add(b, 0.015f, 0.22f, 620f * pitch, 260f * pitch, Waveform.Square, 0.22f, new Envelope(0.004f, 0.2f, 0f, 0.02f));
        return Synth.ToClip("Hit Hero", b, SoundKind.HeroHit);
    }

    // Brighter than flesh, with a short metallic ring.
    private static AudioClip WallHit(uint seed, float pitch)
    {
        var b = Synth.Buffer(0.18f);
        Synth.Add(b, 0f, 0.05f, 7000f, 3000f, Waveform.Noise, 0.45f, Envelope.Hit with { Decay = 0.045f }, 0.1f, seed);
        Synth.Add(b, 0.005f, 0.17f, 2400f * pitch, 1900f * pitch, Waveform.Sine, 0.18f, Envelope.Hit with { Decay = 0.16f });
        return Synth.ToClip("Hit Wall", b, SoundKind.Hit);
    }

    // ---- interface and level

    private static AudioClip MakeStar()
    {
        var b = Synth.Buffer(0.45f);
        int[] notes = { 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.NoteHz(notes[i]);
            Synth.Add(b, i * 0.06f, 0.3f, hz, hz, Waveform.Triangle, 0.35f, new Envelope(0.002f, 0.1f, 0.3f, 0.15f));
            Synth.Add(b, i * 0.06f, 0.3f, hz * 2f, hz * 2f, Waveform.Sine, 0.1f, Envelope.Pluck);
        }
        return Synth.ToClip("Star", b, SoundKind.Pickup);
    }

    // A low rumble that rises as the door slides, and a clunk at the end.
    private static AudioClip MakeDoor()
    {
        var b = Synth.Buffer(0.8f);
        Synth.Add(b, 0f, 0.7f, 400f, 900f, Waveform.Noise, 0.35f, new Envelope(0.08f, 0.3f, 0.6f, 0.2f), 0.85f, 51);
        Synth.Add(b, 0f, 0.7f, 70f, 95f, Waveform.Saw, 0.25f, new Envelope(0.08f, 0.3f, 0.6f, 0.2f), 0.8f);
        Synth.Add(b, 0.66f, 0.12f, 140f, 60f, Waveform.Sine, 0.7f, Envelope.Hit with { Decay = 0.11f });
        return Synth.ToClip("Door", b, SoundKind.Door);
    }

    private static AudioClip MakeLevelUp()
    {
        var b = Synth.Buffer(0.75f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.NoteHz(notes[i]);
            float len = i == notes.Length - 1 ? 0.4f : 0.12f;
            Synth.Add(b, i * 0.1f, len, hz, hz, Waveform.Square, 0.18f, new Envelope(0.003f, 0.06f, 0.5f, len * 0.5f));
            Synth.Add(b, i * 0.1f, len, hz / 2f, hz / 2f, Waveform.Triangle, 0.3f, new Envelope(0.003f, 0.06f, 0.5f, len * 0.5f));
        }
        return Synth.ToClip("LevelUp", b, SoundKind.Stinger);
    }

    private static AudioClip MakeDefeat()
    {
        var b = Synth.Buffer(1.4f);
        int[] notes = { 64, 63, 62, 57 };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.NoteHz(notes[i]);
            float len = i == notes.Length - 1 ? 0.75f : 0.2f;
            float at = i * 0.22f;
            Synth.Add(b, at, len, hz, i == notes.Length - 1 ? hz * 0.94f : hz, Waveform.Saw, 0.16f, new Envelope(0.01f, 0.08f, 0.6f, len * 0.5f), 0.5f);
            Synth.Add(b, at, len, hz / 2f, hz / 2f, Waveform.Triangle, 0.3f, new Envelope(0.01f, 0.08f, 0.6f, len * 0.5f));
        }
        return Synth.ToClip("Defeat", b, SoundKind.Stinger);
    }

    // ---- music

    private static readonly int[] Minor = { 0, 3, 7, 12, 7, 3, 10, 7 };
    private static readonly int[] Major = { 0, 4, 7, 12, 11, 7, 4, 7 };
    private static readonly int[] Dorian = { 0, 3, 7, 9, 10, 9, 7, 3 };

    /// <summary>
    /// Eight bars over four roots: a bass on the beat, an arpeggio in eighths (its figure drawn from the
    /// seed, now and then an octave up), a hat on the off-beats and a kick on one and three. The last bar
    /// ends on the tonic so the next track can follow without a jump.
    /// </summary>
    private static AudioClip Track(string name, float bpm, int[] roots, int[] figure, Waveform lead, uint seed)
    {
        const int bars = 8;
        float beat = 60f / bpm;
        var b = Synth.Buffer(bars * 4 * beat);
        uint r = seed;
        for (int bar = 0; bar < bars; bar++)
        {
            int root = bar == bars - 1 ? roots[0] : roots[bar % roots.Length];
            float t0 = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                float bass = Synth.NoteHz(root - 12);
                Synth.Add(b, t0 + q * beat, beat * 0.85f, bass, bass, Waveform.Triangle, 0.32f, Envelope.Pluck with { Sustain = 0.6f });
                if (q % 2 == 0)
                    Synth.Add(b, t0 + q * beat, 0.12f, 120f, 45f, Waveform.Sine, 0.35f, Envelope.Hit with { Decay = 0.11f });
                Synth.Add(b, t0 + q * beat + beat / 2f, 0.04f, 8000f, 6000f, Waveform.Noise, 0.06f, Envelope.Hit with { Decay = 0.035f }, 0f, r + (uint)q);
            }
            for (int e = 0; e < 8; e++)
            {
                r ^= r << 13; r ^= r >> 17; r ^= r << 5;
                int step = figure[(int)((e + (r >> 8)) % (uint)figure.Length)];
                int lift = (r & 7) == 0 ? 12 : 0;
                float hz = Synth.NoteHz(root + 12 + step + lift);
                Synth.Add(b, t0 + e * beat / 2f, beat * 0.42f, hz, hz, lead, lead == Waveform.Sine ? 0.2f : 0.1f, Envelope.Pluck, lead == Waveform.Saw ? 0.5f : 0f);
            }
        }
        return Synth.ToClip("Music " + name, b, SoundKind.Music);
    }
}
