namespace Engine;

/// <summary>
/// Loudness as the broadcast meters read it (ITU-R BS.1770): the signal is K-weighted (a high shelf of
/// about +4 dB above 2 kHz and a high-pass under 40 Hz, the ear's sensitivity in two biquads), and the
/// mean square of a window gives -0.691 + 10 log10(ms) LUFS. A clip is mono: one channel, weight 1.
/// </summary>
public static class Loudness
{
    public const float WindowSeconds = 0.4f;
    public const float SilentLufs = -120f;

    /// <summary>
    /// The loudest 400 ms of a clip heard alone, the window moved a millisecond at a time; a clip
    /// shorter than the window is measured with the silence around it, as a player hears it.
    /// </summary>
    public static float MomentaryMaxLufs(ReadOnlySpan<float> samples, int sampleRate)
    {
        int window = (int)(WindowSeconds * sampleRate);
        var k = KWeighted(samples, sampleRate, loop: false, tail: window);
        var prefix = new double[k.Length + 1];
        for (int i = 0; i < k.Length; i++) prefix[i + 1] = prefix[i] + (double)k[i] * k[i];
        int hop = Math.Max(1, sampleRate / 1000);
        double best = 0;
        for (int end = 1; end < k.Length + window; end += hop)
        {
            int hi = Math.Min(end, k.Length), lo = Math.Max(0, end - window);
            best = Math.Max(best, (prefix[hi] - prefix[lo]) / window);
        }
        return ToLufs(best);
    }

    /// <summary>
    /// The loudness of a whole track, gated as the standard gates a programme: 400 ms blocks every
    /// 100 ms, those under -70 LUFS and then those 10 units under the mean left out. A loop is measured
    /// as it plays, its end running into its start.
    /// </summary>
    public static float IntegratedLufs(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        int window = (int)(WindowSeconds * sampleRate), hop = window / 4;
        var k = KWeighted(samples, sampleRate, loop, tail: 0);
        var prefix = new double[k.Length + 1];
        for (int i = 0; i < k.Length; i++) prefix[i + 1] = prefix[i] + (double)k[i] * k[i];
        var blocks = new List<double>();
        for (int start = 0; start + window <= k.Length; start += hop) blocks.Add((prefix[start + window] - prefix[start]) / window);
        if (blocks.Count == 0) blocks.Add(prefix[k.Length] / Math.Max(window, 1));
        double absolute = FromLufs(-70f);
        double mean = Mean(blocks, absolute);
        double relative = mean * Math.Pow(10, -1.0);
        return ToLufs(Mean(blocks, Math.Max(absolute, relative)));
    }

    private static double Mean(List<double> blocks, double gate)
    {
        double sum = 0;
        int n = 0;
        foreach (var z in blocks)
            if (z > gate) { sum += z; n++; }
        return n == 0 ? 0 : sum / n;
    }

    public static float ToLufs(double meanSquare) => meanSquare <= 1e-13 ? SilentLufs : (float)(-0.691 + 10 * Math.Log10(meanSquare));
    private static double FromLufs(float lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The K-weighted signal, with <paramref name="tail"/> samples of silence after it for the filters' ring-out.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int sampleRate, bool loop, int tail)
    {
        var shelf = Biquad.Shelf(sampleRate);
        var highPass = Biquad.HighPass(sampleRate);
        // A loop's last second is played first, so the filters start the measured pass as on the second time round.
        if (loop)
            foreach (var s in samples[Math.Max(0, samples.Length - sampleRate)..]) highPass.Next(shelf.Next(s));
        var k = new float[samples.Length + tail];
        for (int i = 0; i < k.Length; i++) k[i] = (float)highPass.Next(shelf.Next(i < samples.Length ? samples[i] : 0f));
        return k;
    }

    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }

        // The standard's two stages, re-derived for any sample rate (at 48 kHz they give its published coefficients).
        public static Biquad Shelf(int rate)
        {
            const double hz = 1681.974450955533, q = 0.7071752369554196, gainDb = 3.999843853973347;
            double k = Math.Tan(Math.PI * hz / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416), a0 = 1 + k / q + k * k;
            return new() { _b0 = (vh + vb * k / q + k * k) / a0, _b1 = 2 * (k * k - vh) / a0, _b2 = (vh - vb * k / q + k * k) / a0, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }

        public static Biquad HighPass(int rate)
        {
            const double hz = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * hz / rate), a0 = 1 + k / q + k * k;
            return new() { _b0 = 1, _b1 = -2, _b2 = 1, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }
    }
}
