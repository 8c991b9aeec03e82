/*
 * Feeds a look-ahead peak limiter made-up signals and checks the samples it gives back and the
 * gain it reports. Process works in place, so tests that compare output with input keep a clone.
 * The limiter carries its delay and gain from one call to the next, so each scenario builds its
 * own and feeds it in time order.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class PeakLimiterTests
{
    private const int Rate = 48000;

    // Stereo: a quiet tone with bursts of a loud one, the right channel a little louder than the left.
    private static float[] Bursts(int frames, float loud)
    {
        var b = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            // Blocks of 2,400 frames last 50 ms, and the second of each three is loud: frames 2400
            // to 4799 are the first burst, so the limiter always starts on quiet signal.
            bool inBurst = (f / 2400) % 3 == 1;
            float a = inBurst ? loud : 0.2f, s = a * MathF.Sin(2f * MathF.PI * 440f * f / Rate);
            b[2 * f] = s * 0.8f;
            b[2 * f + 1] = s;
        }
        return b;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(480)]
    [InlineData(9600)]
    public void LoudBursts_NeverPassTheCeiling_HoweverTheBuffersAreCut(int framesPerCall)
    {
        var input = Bursts(Rate, loud: 4f);
        var whole = (float[])input.Clone();
        new PeakLimiter(2, Rate).Process(whole);
        var cut = (float[])input.Clone();
        var limiter = new PeakLimiter(2, Rate);
        // The index counts floats, two to a frame, so a slice never splits a left and right pair.
        for (int at = 0; at < cut.Length; at += framesPerCall * 2)
            limiter.Process(cut.AsSpan(at, Math.Min(framesPerCall * 2, cut.Length - at)));

        // Exact equality, with no tolerance: gain and delay must carry over a call's edge as if
        // there were none.
        Assert.Equal(whole, cut);
        float ceiling = MathF.Pow(10f, -1f / 20f);
        Assert.Equal(ceiling, limiter.Ceiling, 5);
        Assert.True(cut.Max(MathF.Abs) <= ceiling, $"peak {cut.Max(MathF.Abs)} over the ceiling {ceiling}");
        // The burst is held down by a gain, not cut flat: its loudest output stays a sine near the ceiling.
        Assert.True(cut.Max(MathF.Abs) > 0.8f * ceiling);
    }

    [Fact]
    public void QuietSignal_PassesUntouched_OnlyLate()
    {
        // The peak of 0.5 lies under the ceiling of about 0.891, so the gain has no reason to
        // leave 1 and the samples can be compared exactly.
        var input = Bursts(Rate / 4, loud: 0.5f);
        var output = (float[])input.Clone();
        var limiter = new PeakLimiter(2, Rate);
        limiter.Process(output);
        int late = limiter.LatencyFrames * 2;
        Assert.InRange(limiter.LatencyFrames, 1, Rate / 200);   // under 5 ms
        for (int i = late; i < output.Length; i++) Assert.Equal(input[i - late], output[i]);
        Assert.Equal(1f, limiter.CurrentGain);
    }

    [Fact]
    public void Gain_SlidesDownOverTheLookAhead_AndComesBackOverTheRelease()
    {
        var limiter = new PeakLimiter(1, Rate, releaseSeconds: 0.05f);
        var burst = new float[Rate / 10];
        Array.Fill(burst, 2f);
        float before = 1f, steepest = 0f;
        for (int i = 0; i < burst.Length; i++)
        {
            // One sample per call, so the gain can be read after each step of its slide.
            limiter.Process(burst.AsSpan(i, 1));
            steepest = MathF.Max(steepest, before - limiter.CurrentGain);
            before = limiter.CurrentGain;
        }
        // The gain falls from 1 to 0.891 / 2 = 0.446, a drop of 0.554. Spread evenly over the
        // look-ahead that is 0.554 / LatencyFrames per sample; 0.56 leaves a little for rounding.
        Assert.True(steepest <= 0.56f / limiter.LatencyFrames, $"the gain fell {steepest} in one sample");
        Assert.InRange(limiter.CurrentGain, 0.44f, 0.45f);   // 0.891 / 2
        var quiet = new float[Rate / 2];
        // 10 ms is a fifth of the 50 ms release, so the gain must be caught part way; the
        // remaining 490 ms are nearly ten releases.
        limiter.Process(quiet.AsSpan(0, Rate / 100));
        Assert.InRange(limiter.CurrentGain, 0.45f, 0.7f);    // on its way up, not jumped
        limiter.Process(quiet.AsSpan(Rate / 100));
        Assert.True(limiter.CurrentGain > 0.999f, $"gain {limiter.CurrentGain} half a second later");
    }

    [Fact]
    public void NaNFromABrokenVoice_IsSilenced_AndDoesNotStickTheGain()
    {
        var limiter = new PeakLimiter(1, Rate);
        var b = new float[Rate / 10];
        b[10] = float.NaN;
        for (int i = 100; i < b.Length; i++) b[i] = 0.3f;
        limiter.Process(b);
        Assert.DoesNotContain(b, float.IsNaN);
        // Only a gain back at exactly 1 gives 0.3 again; a NaN kept in the gain would spoil each
        // later sample.
        Assert.Equal(0.3f, b[^1]);
    }

    [Fact]
    public void Process_AllocatesNothing()
    {
        var limiter = new PeakLimiter(2, Rate);
        var buffer = Bursts(1024, loud: 3f);
        // A first call outside the measurement keeps one-time costs out of the count.
        limiter.Process(buffer);
        Assert.Equal(0, Allocations.Fewest(() => limiter.Process(buffer)));
    }
}
