using Engine;

namespace Engine.Tests.Audio;

/// <summary>What finishing does to small made-up buffers: the level by kind, the ceiling, the DC, the ends, the top octave.</summary>
public sealed class ClipMasteringTests
{
    private const int Rate = Synth.SampleRate;
    private static readonly float Ceiling = MathF.Pow(10f, SoundLevels.ClipCeilingDb / 20f);

    private static float[] WhiteNoise(float seconds, float amplitude, uint seed = 5)
    {
        var b = new float[(int)(seconds * Rate)];
        var r = new Random((int)seed);
        for (int i = 0; i < b.Length; i++) b[i] = amplitude * (float)(r.NextDouble() * 2 - 1);
        return b;
    }

    [Theory]
    [InlineData(SoundKind.Step, 0.3f, 0.01f)]
    [InlineData(SoundKind.Shot, 0.3f, 0.9f)]
    [InlineData(SoundKind.Explosion, 1f, 0.05f)]
    [InlineData(SoundKind.Music, 4f, 0.02f)]
    public void Finish_LevelsToTheKindsTarget_FromAnyStartingLevel(SoundKind kind, float seconds, float amplitude)
    {
        var b = WhiteNoise(seconds, amplitude);
        ClipMastering.Finish(b, kind, Rate);
        Assert.Equal(SoundLevels.TargetLufs(kind), ClipMastering.MeasureLufs(b, Rate, kind), 0);
        Assert.True(b.Max(MathF.Abs) <= Ceiling);
    }

    [Fact]
    public void SharpAttack_IsHeldUnderTheCeiling_AndStillReachesNearItsTarget()
    {
        // A crack of a few samples over a quiet tail: levelled by gain alone it would peak far over full scale.
        var b = WhiteNoise(0.3f, 0.01f);
        for (int i = 100; i < 140; i++) b[i] = i % 2 == 0 ? 1f : -1f;
        ClipMastering.Finish(b, SoundKind.Shot, Rate);
        Assert.True(b.Max(MathF.Abs) <= Ceiling, $"peak {b.Max(MathF.Abs)}");
        Assert.InRange(ClipMastering.MeasureLufs(b, Rate, SoundKind.Shot), SoundLevels.TargetLufs(SoundKind.Shot) - 6f, SoundLevels.TargetLufs(SoundKind.Shot) + 0.5f);
    }

    [Fact]
    public void Effect_EndsAtZeroOnBothSides_WithNoDc()
    {
        // All on one side of zero and loud to the last sample: a DC offset and a hard stop.
        var b = new float[Rate / 10];
        for (int i = 0; i < b.Length; i++) b[i] = 0.5f + 0.2f * MathF.Sin(i * 0.05f);
        ClipMastering.Finish(b, SoundKind.Hit, Rate);
        Assert.Equal(0f, b[0], 4);
        Assert.Equal(0f, b[^1], 4);
        Assert.True(MathF.Abs(b.Average()) < 1e-4f, $"mean {b.Average()}");
        int fade = (int)(ClipMastering.FadeOutSeconds * Rate);
        for (int i = b.Length - fade; i < b.Length - 1; i++) Assert.True(MathF.Abs(b[i + 1]) <= MathF.Abs(b[i]) + 0.05f, $"no fade at {i}");
    }

    [Fact]
    public void Music_StaysSeamless_AndUnfaded()
    {
        // A note that rings across the seam: the loop's end runs into its start.
        var b = Synth.Buffer(2f);
        Synth.Add(b, 1.8f, 0.5f, 220f, 220f, Waveform.Saw, 0.3f, new Envelope(0.01f, 0.1f, 0.8f, 0.1f), wrap: true);
        Synth.Add(b, 0.5f, 1f, 330f, 330f, Waveform.Triangle, 0.3f, Envelope.Pluck);
        ClipMastering.Finish(b, SoundKind.Music, Rate);
        Assert.True(MathF.Abs(b[0]) > 0.01f || MathF.Abs(b[1]) > 0.01f, "the loop's start was faded to silence");
        float seam = MathF.Abs(b[0] - b[^1]), largest = 0f;
        for (int i = 1; i < Rate / 200; i++) largest = MathF.Max(largest, MathF.Max(MathF.Abs(b[i] - b[i - 1]), MathF.Abs(b[^i] - b[^(i + 1)])));
        Assert.True(seam <= largest * 1.5f, $"the seam jumps by {seam}, the notes beside it by at most {largest}");
    }

    [Fact]
    public void FullBandNoise_LosesItsTopOctave()
    {
        var b = WhiteNoise(0.5f, 0.3f);
        Assert.True(Spectrum.ShareAboveDb(b, Rate, 16000) > -10);
        ClipMastering.Finish(b, SoundKind.Shot, Rate);
        double above = Spectrum.ShareAboveDb(b, Rate, 16000);
        Assert.True(above < -40, $"{above:0.0} dB above 16 kHz");
    }
}
