using Engine;

namespace Engine.Tests.Audio;

/// <summary>The oscillators and noise, heard through their spectra.</summary>
public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    private static float[] Note(Waveform wave, float hz, float seconds = 1f, uint seed = 1)
    {
        var b = Synth.Buffer(seconds);
        Synth.Add(b, 0f, seconds, hz, hz, wave, 0.5f, new Envelope(0.001f, 0f, 1f, 0.01f), seed: seed);
        return b;
    }

    /// <summary>Power off the harmonics of <paramref name="hz"/> (partials folded back from above half the rate) against the power on them, in dB.</summary>
    private static double AliasDb(float[] samples, float hz)
    {
        var p = Spectrum.Power(samples);
        double bin = Spectrum.BinHz(Rate), on = 0, off = 0;
        for (int k = 2; k * bin < 16000; k++)
        {
            double f = k * bin, nearest = Math.Round(f / hz) * hz;
            if (Math.Abs(f - nearest) <= 5 * bin && nearest > 0) on += p[k];
            else off += p[k];
        }
        return 10 * Math.Log10(off / on);
    }

    [Theory]
    [InlineData(Waveform.Saw, 1318.5f)]      // the top of the level music's lead
    [InlineData(Waveform.Saw, 2793.8f)]
    [InlineData(Waveform.Square, 1318.5f)]   // the coin's second note
    [InlineData(Waveform.Square, 2093f)]
    public void SawAndSquare_FoldLittleBackFromAboveHalfTheRate(Waveform wave, float hz)
    {
        double alias = AliasDb(Note(wave, hz), hz);
        Assert.True(alias < -30, $"{wave} at {hz} Hz: folded-back partials at {alias:0.0} dB of the harmonics");
    }

    [Theory]
    [InlineData(9000f)]    // the marksman's crack
    [InlineData(4000f)]
    public void Noise_GlidesBetweenValues_SoLittleOfItLiesInTheTopOctave(float hz)
    {
        double above = Spectrum.ShareAboveDb(Note(Waveform.Noise, hz), Rate, 16000);
        // Values held as steps leave about -16 dB of the power up there, a glide under -34 dB.
        Assert.True(above < -25, $"noise at {hz} Hz: {above:0.0} dB above 16 kHz");
    }

    [Fact]
    public void NoteCutAtItsSustain_StillEndsWithoutAStep()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Add(b, 0f, 0.1f, 440f, 440f, Waveform.Sine, 0.5f, new Envelope(0.001f, 0f, 1f, 0f));
        int end = (int)(0.1f * Rate);
        float largestStep = 0f;
        for (int i = end - 20; i < end + 20; i++) largestStep = MathF.Max(largestStep, MathF.Abs(b[i + 1] - b[i]));
        Assert.True(largestStep < 0.1f, $"the note's end jumps by {largestStep}");
    }
}
