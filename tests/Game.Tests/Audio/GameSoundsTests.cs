/*
 * Measures the synthesized sounds by length, loudness and ending. Clips supplies a name with its
 * shortest and longest length in seconds, Find turns the name back into clips, and the theory
 * checks them sample by sample. Two further tests use sample counts to tell weapon shots and music
 * tracks apart. A name added to Clips needs an arm in Find, or its row throws.
 */
using Content.Audio;
using Content.Names;
using Engine;

namespace Game.Tests.Audio;

/// <summary>Nobody can listen here, so the synthesized clips are checked by their numbers.</summary>
public sealed class GameSoundsTests
{
    public static TheoryData<string, float, float> Clips()
    {
        var data = new TheoryData<string, float, float>();
        // These rows come from the weapon templates, so a new template is tested without a change
        // here; Find cuts off the 5 characters of "shot " to get the id back.
        foreach (var id in WeaponNames.Templates.Keys) data.Add("shot " + id, 0.05f, 0.5f);
        data.Add("mob hit", 0.05f, 0.3f);
        data.Add("wall hit", 0.05f, 0.3f);
        data.Add("explosion", 0.5f, 1.5f);
        data.Add("step", 0.03f, 0.2f);
        data.Add("click", 0.02f, 0.1f);
        data.Add("coin", 0.1f, 0.5f);
        data.Add("star", 0.2f, 0.8f);
        data.Add("door", 0.4f, 1.2f);
        data.Add("level up", 0.4f, 1.2f);
        data.Add("defeat", 0.8f, 2f);
        data.Add("mob attack", 0.1f, 0.4f);
        data.Add("mob death", 0.3f, 1f);
        data.Add("menu music", 8f, 40f);
        data.Add("level music", 8f, 40f);
        return data;
    }

    /// <summary>
    /// Returns an array even for a single clip, so the theory can hold all variants of a sound to
    /// the same limits.
    /// </summary>
    private static AudioClip[] Find(string name) => name switch
    {
        _ when name.StartsWith("shot ", StringComparison.Ordinal) => GameSounds.Shots(name[5..]),
        "mob hit" => GameSounds.MobHits,
        "wall hit" => GameSounds.WallHits,
        "explosion" => new[] { GameSounds.Explosion },
        "step" => GameSounds.Steps,
        "click" => new[] { GameSounds.Click },
        "coin" => new[] { GameSounds.Coin },
        "star" => new[] { GameSounds.Star },
        "door" => new[] { GameSounds.Door },
        "level up" => new[] { GameSounds.LevelUp },
        "defeat" => new[] { GameSounds.Defeat },
        "mob attack" => Content.Mobs.MobSounds.Attack(5, 1f),
        "mob death" => Content.Mobs.MobSounds.Death(5, 1f),
        "menu music" => GameSounds.MenuMusic,
        "level music" => GameSounds.LevelMusic,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_IsAudible_NeverClips_AndHasItsLength(string name, float minSeconds, float maxSeconds)
    {
        foreach (var clip in Find(name))
        {
            Assert.InRange(clip.Length, minSeconds, maxSeconds);
            double sum = 0;
            float peak = 0f;
            foreach (var s in clip.Samples)
            {
                // Checked first, so that a broken sample is reported as such; a NaN would
                // otherwise spread into the peak and the sum.
                Assert.True(float.IsFinite(s), $"{clip} holds a NaN or infinity");
                peak = MathF.Max(peak, MathF.Abs(s));
                sum += s * s;
            }
            // The root mean square catches what the peak lets through: one loud sample in a silent
            // clip gives a high peak but an rms near 0.
            float rms = (float)Math.Sqrt(sum / clip.SampleCount);
            Assert.True(peak <= 1f, $"{clip} peaks at {peak}");
            Assert.True(peak >= 0.1f, $"{clip} peaks at only {peak}");
            Assert.True(rms >= 0.01f, $"{clip} is nearly silent (rms {rms})");
            // A clip ends quietly: a cut-off at full level clicks.
            int tail = Math.Min(clip.SampleCount, Synth.SampleRate / 200);
            // A two-hundredth of the sample rate is 5 ms. A clip shorter than that is checked
            // whole, which keeps the index from going below 0.
            for (int i = clip.SampleCount - tail; i < clip.SampleCount; i++)
                Assert.True(MathF.Abs(clip.Samples[i]) < 0.35f, $"{clip} ends loud ({clip.Samples[i]} at {i})");
        }
    }

    [Fact]
    public void WeaponKinds_SoundDifferent_AndEachClipIsMadeOnce()
    {
        // The very same array must come back, so the shots are kept after the first request.
        Assert.Same(GameSounds.Shots(WeaponNames.Pistol), GameSounds.Shots(WeaponNames.Pistol));
        // Length stands in for sound here: two kinds with equal sample counts fail even if they
        // sound different, so keep the lengths apart when tuning them.
        var lengths = new HashSet<int>();
        foreach (var id in new[] { WeaponNames.Pistol, WeaponNames.Shotgun, WeaponNames.AssaultRifle, WeaponNames.MarksmanRifle, WeaponNames.GrenadeLauncher, WeaponNames.Minigun })
            lengths.Add(GameSounds.Shots(id)[0].SampleCount);
        Assert.Equal(6, lengths.Count);
    }

    [Fact]
    public void MusicTracks_DifferFromEachOther()
    {
        var all = GameSounds.MenuMusic.Concat(GameSounds.LevelMusic).ToList();
        Assert.True(GameSounds.MenuMusic.Length >= 2 && GameSounds.LevelMusic.Length >= 3);
        // Both lists are compared together, so a menu track may not share its length with a level
        // track either.
        Assert.Equal(all.Count, all.Select(c => c.SampleCount).Distinct().Count());
    }
}
