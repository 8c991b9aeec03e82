using System.Numerics;

namespace Engine;

/// <summary>
/// What every synthesized buffer goes through before it is a clip: a steep low-pass under 15 kHz (the
/// top octave holds only hiss and fold-back from the oscillators), the DC taken out, a few
/// milliseconds of fade at each end of an effect, and a gain to its kind's loudness, held under
/// <see cref="SoundLevels.ClipCeilingDb"/> by a limiter where a sharp attack would peak higher. Music
/// is treated as the loop it is: filtered round its seam and never faded.
/// </summary>
public static class ClipMastering
{
    public const float FadeInSeconds = 0.002f;
    public const float FadeOutSeconds = 0.005f;
    public const float LowPassHz = 13500f;

    private const int Taps = 63;

    public static void Finish(float[] buffer, SoundKind kind, int sampleRate)
    {
        bool loop = kind == SoundKind.Music;
        LowPass(buffer, sampleRate, loop);
        if (!loop) BlockDc(buffer, sampleRate);
        RemoveMean(buffer);
        if (!loop) Fade(buffer, sampleRate);
        Level(buffer, sampleRate, SoundLevels.TargetLufs(kind), loop);
        // Fades and the limiter leave a short clip a little off centre; what is left goes under the fades' shape so the ends stay at zero.
        if (loop) RemoveMean(buffer);
        else RemoveMeanUnderFades(buffer, sampleRate);
        float ceiling = MathF.Pow(10f, SoundLevels.ClipCeilingDb / 20f), peak = Peak(buffer);
        if (peak > ceiling) for (int i = 0; i < buffer.Length; i++) buffer[i] *= ceiling / peak;
    }

    /// <summary>Loudness as <see cref="Finish"/> levels it: the loudest 400 ms of an effect, the whole of a loop.</summary>
    public static float MeasureLufs(ReadOnlySpan<float> samples, int sampleRate, SoundKind kind) =>
        kind == SoundKind.Music ? Loudness.IntegratedLufs(samples, sampleRate, loop: true) : Loudness.MomentaryMaxLufs(samples, sampleRate);

    // A Blackman-windowed sinc: flat to about 12 kHz, 70 dB down from about 15.5 kHz.
    private static float[] Kernel(int sampleRate)
    {
        var h = new float[Vector<float>.Count * ((Taps + Vector<float>.Count - 1) / Vector<float>.Count)];
        double fc = LowPassHz / sampleRate, sum = 0;
        int mid = Taps / 2;
        for (int i = 0; i < Taps; i++)
        {
            int n = i - mid;
            double sinc = n == 0 ? 2 * fc : Math.Sin(2 * Math.PI * fc * n) / (Math.PI * n);
            double w = 0.42 - 0.5 * Math.Cos(2 * Math.PI * i / (Taps - 1)) + 0.08 * Math.Cos(4 * Math.PI * i / (Taps - 1));
            h[i] = (float)(sinc * w);
            sum += h[i];
        }
        for (int i = 0; i < Taps; i++) h[i] = (float)(h[i] / sum);
        return h;
    }

    private static void LowPass(float[] buffer, int sampleRate, bool loop)
    {
        var h = Kernel(sampleRate);
        int mid = Taps / 2, n = buffer.Length;
        var padded = new float[n + h.Length];
        for (int i = 0; i < padded.Length; i++)
        {
            int src = i - mid;
            if (src >= 0 && src < n) padded[i] = buffer[src];
            else if (loop) padded[i] = buffer[((src % n) + n) % n];
        }
        int width = Vector<float>.Count;
        var taps = new Vector<float>[h.Length / width];
        for (int j = 0; j < taps.Length; j++) taps[j] = new Vector<float>(h, j * width);
        for (int i = 0; i < n; i++)
        {
            var acc = Vector<float>.Zero;
            for (int j = 0; j < taps.Length; j++) acc += taps[j] * new Vector<float>(padded, i + j * width);
            buffer[i] = Vector.Sum(acc);
        }
    }

    // A one-pole high-pass at 10 Hz: lets the lowest thump through and leaves no offset for the fade to cut.
    private static void BlockDc(float[] buffer, int sampleRate)
    {
        float r = MathF.Exp(-2f * MathF.PI * 10f / sampleRate), x1 = 0f, y1 = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float y = buffer[i] - x1 + r * y1;
            x1 = buffer[i];
            buffer[i] = y1 = y;
        }
    }

    private static void RemoveMean(float[] buffer)
    {
        double sum = 0;
        foreach (var s in buffer) sum += s;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    private static void Fade(float[] buffer, int sampleRate)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= FadeAt(i, buffer.Length, sampleRate);
    }

    private static float FadeAt(int i, int length, int sampleRate)
    {
        int fadeIn = Math.Min(length / 2, (int)(FadeInSeconds * sampleRate));
        int fadeOut = Math.Min(length / 2, (int)(FadeOutSeconds * sampleRate));
        if (i < fadeIn) return RaisedCosine(i, fadeIn);
        int fromEnd = length - 1 - i;
        return fromEnd < fadeOut ? RaisedCosine(fromEnd, fadeOut) : 1f;
    }

    private static void RemoveMeanUnderFades(float[] buffer, int sampleRate)
    {
        double sum = 0, weight = 0;
        for (int i = 0; i < buffer.Length; i++) { sum += buffer[i]; weight += FadeAt(i, buffer.Length, sampleRate); }
        if (weight <= 0) return;
        float offset = (float)(sum / weight);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= offset * FadeAt(i, buffer.Length, sampleRate);
    }

    private static float RaisedCosine(int i, int length) => 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length);

    private static void Level(float[] buffer, int sampleRate, float targetLufs, bool loop)
    {
        float ceiling = MathF.Pow(10f, SoundLevels.ClipCeilingDb / 20f);
        var kind = loop ? SoundKind.Music : SoundKind.Shot;
        // Limiting a sharp attack lowers the loudness a little, so the gain is found again after it;
        // a gain alone moves the loudness by itself, and needs no second look.
        for (int pass = 0; pass < 6; pass++)
        {
            float measured = MeasureLufs(buffer, sampleRate, kind);
            if (measured <= Loudness.SilentLufs) return;
            float gain = MathF.Pow(10f, (targetLufs - measured) / 20f);
            if (MathF.Abs(gain - 1f) < 0.003f && Peak(buffer) <= ceiling) return;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
            if (Peak(buffer) <= ceiling) return;
            Limit(buffer, sampleRate, loop);
        }
    }

    private static float Peak(float[] buffer)
    {
        float peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    // Offline, so the limiter's lateness is taken back out; a loop goes round once first to start in step.
    private static void Limit(float[] buffer, int sampleRate, bool loop)
    {
        var limiter = new PeakLimiter(1, sampleRate, SoundLevels.ClipCeilingDb - 0.05f, releaseSeconds: 0.02f);
        int late = limiter.LatencyFrames, n = buffer.Length;
        var work = new float[n + late];
        if (loop)
        {
            var warm = (float[])buffer.Clone();
            limiter.Process(warm);
            for (int i = 0; i < work.Length; i++) work[i] = buffer[i % n];
        }
        else buffer.CopyTo(work, 0);
        limiter.Process(work);
        Array.Copy(work, late, buffer, 0, n);
    }
}
