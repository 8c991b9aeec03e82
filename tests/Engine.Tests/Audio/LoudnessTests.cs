using Engine;

namespace Engine.Tests.Audio;

/// <summary>The meter against the figures of the loudness standard: a mid tone, the ear's weighting, the window and the gate.</summary>
public sealed class LoudnessTests
{
    private const int Rate = Synth.SampleRate;

    private static float[] Tone(float hz, float amplitude, float seconds, float silenceAfter = 0f)
    {
        var b = new float[(int)((seconds + silenceAfter) * Rate)];
        for (int i = 0; i < (int)(seconds * Rate); i++) b[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return b;
    }

    [Theory]
    [InlineData(1f, -3.01f)]       // the standard's check: a full-scale 997 Hz tone on one channel
    [InlineData(0.1f, -23.01f)]
    [InlineData(0.01f, -43.01f)]
    public void MidTone_ReadsAsTheStandardSays(float amplitude, float lufs)
    {
        var tone = Tone(997f, amplitude, 2f);
        Assert.Equal(lufs, Loudness.MomentaryMaxLufs(tone, Rate), 1);
        Assert.Equal(lufs, Loudness.IntegratedLufs(tone, Rate, loop: false), 1);
    }

    [Theory]
    [InlineData(20f, -16f, -11f)]   // under the high-pass
    [InlineData(100f, -2.3f, -1.3f)]
    [InlineData(8000f, 3f, 4.5f)]   // on the shelf
    public void Weighting_FollowsTheEar(float hz, float lowDb, float highDb)
    {
        float mid = Loudness.MomentaryMaxLufs(Tone(997f, 0.1f, 1f), Rate);
        float at = Loudness.MomentaryMaxLufs(Tone(hz, 0.1f, 1f), Rate);
        Assert.InRange(at - mid, lowDb, highDb);
    }

    [Fact]
    public void ShortBurst_IsMeasuredWithTheSilenceAroundIt()
    {
        // 100 ms in a 400 ms window: a quarter of the energy, 6 dB down.
        float steady = Loudness.MomentaryMaxLufs(Tone(997f, 0.1f, 1f), Rate);
        float burst = Loudness.MomentaryMaxLufs(Tone(997f, 0.1f, 0.1f), Rate);
        Assert.Equal(steady - 6.02f, burst, 1);
    }

    [Theory]
    [InlineData(0f)]       // silence: under the -70 LUFS gate
    [InlineData(0.001f)]   // a tone 40 dB down: under the gate 10 units below the mean
    public void Integrated_LeavesTheQuietPartsOut(float quietAmplitude)
    {
        var b = Tone(997f, 0.1f, 2f, silenceAfter: 6f);
        for (int i = 2 * Rate; i < b.Length; i++) b[i] = quietAmplitude * MathF.Sin(2f * MathF.PI * 997f * i / Rate);
        Assert.Equal(-23.0f, Loudness.IntegratedLufs(b, Rate, loop: false), 0);
        Assert.Equal(Loudness.SilentLufs, Loudness.MomentaryMaxLufs(new float[Rate], Rate));
    }
}
