using Content.Audio;
using Content.Names;
using Engine;

namespace Game.Tests.Audio;

/// <summary>A crowded moment of a fight summed as the sound card's mix sums it, then through the mix's limiter.</summary>
public sealed class BusyMixTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rate = Synth.SampleRate;
    private const float MusicVolume = 0.6f;   // the music player's source volume

    [Fact]
    public void ShotBlastThreeFallsAndThreeGruntsOverTheMusic_StayUnderTheCeiling()
    {
        var music = GameSounds.LevelMusic[0];
        var mobs = Content.Mobs.MobSounds.ByTemplate().Take(3).ToList();
        // Where the music itself is loudest, the shot first and the rest piling in over the next 80 ms.
        float loudest = music.Samples.Max(MathF.Abs);
        int at = Array.FindIndex(music.Samples, s => MathF.Abs(s) == loudest);
        var events = new List<(AudioClip Clip, int Start)>
        {
            (GameSounds.Shots(WeaponNames.Shotgun)[0], at),
            (GameSounds.Explosion, at + Rate / 100),
        };
        for (int i = 0; i < 3; i++)
        {
            events.Add((mobs[i].Sounds.Deaths[0], at + (i + 2) * Rate / 100));
            events.Add((mobs[i].Sounds.Hits[i % 2], at + (i + 5) * Rate / 100));
        }

        // Stereo, each voice in the middle: the worst case, both sides getting all of every voice.
        int frames = 2 * Rate;
        var mix = new float[frames * 2];
        for (int f = 0; f < frames; f++) mix[2 * f] = mix[2 * f + 1] = music.Samples[((at - Rate / 4 + f) % music.SampleCount + music.SampleCount) % music.SampleCount] * MusicVolume;
        foreach (var (clip, start) in events)
            for (int i = 0; i < clip.SampleCount; i++)
            {
                int f = start - at + Rate / 4 + i;
                mix[2 * f] += clip.Samples[i];
                mix[2 * f + 1] += clip.Samples[i];
            }
        float rawPeak = mix.Max(MathF.Abs);
        Assert.True(rawPeak > 1.5f, $"the moment sums to only {rawPeak}: not a busy one");
        var raw = (float[])mix.Clone();

        var limiter = new PeakLimiter(2, Rate, ceilingDb: -1f);
        for (int i = 0; i < mix.Length; i += 960) limiter.Process(mix.AsSpan(i, Math.Min(960, mix.Length - i)));

        output.WriteLine($"summed: peak {20 * MathF.Log10(rawPeak):+0.00;-0.00} dBFS, {raw.Count(s => MathF.Abs(s) > 1f)} samples over full scale; " +
            $"limited: peak {20 * MathF.Log10(mix.Max(MathF.Abs)):0.00} dBFS");
        Assert.True(mix.Max(MathF.Abs) <= limiter.Ceiling, $"peak {mix.Max(MathF.Abs)} over the ceiling {limiter.Ceiling}");
        Assert.Equal(0, mix.Count(s => MathF.Abs(s) >= 1f));
        // Held down, not swallowed: the fight's moment keeps most of its energy.
        Assert.True(Rms(mix) > 0.5f * Rms(raw), $"limited rms {Rms(mix)} against {Rms(raw)}");
    }

    private static float Rms(float[] x) => MathF.Sqrt(x.Sum(s => s * s) / x.Length);
}
