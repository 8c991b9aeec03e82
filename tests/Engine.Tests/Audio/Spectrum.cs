/*
 * Turns samples into a power spectrum and a single ratio that sound tests can set a limit on.
 * Power windows each frame, transforms it with Fft and adds up squared magnitudes; ShareAboveDb
 * splits that sum at a frequency, using BinHz to place the bins. The sums are not scaled by frame
 * count or window, so use them for ratios within one result, not as absolute levels.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

/// <summary>Power spectra for the sound tests: Hann-windowed frames of 4,096 samples, half overlapping, summed.</summary>
internal static class Spectrum
{
    public const int Size = 4096;

    /// <summary>Power per FFT bin (0 .. Size/2), summed over the frames of <paramref name="samples"/>.</summary>
    public static double[] Power(ReadOnlySpan<float> samples)
    {
        var total = new double[Size / 2 + 1];
        // Input shorter than Size makes one frame, windowed over its own length and padded with
        // zeros.
        int frame = Math.Min(Size, samples.Length);
        var buffer = new Complex[Size];
        // A tail that fills no frame is left out: of 5,000 samples only the first 4,096 count,
        // since a frame at 2048 would need 6,144.
        for (int start = 0; start + frame <= samples.Length; start += Math.Max(1, frame / 2))
        {
            for (int i = 0; i < Size; i++)
            {
                double w = i < frame ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frame) : 0;
                buffer[i] = i < frame ? samples[start + i] * w : 0;
            }
            Fft(buffer);
            for (int k = 0; k <= Size / 2; k++) total[k] += buffer[k].Magnitude * buffer[k].Magnitude;
            if (frame < Size) break;
        }
        return total;
    }

    public static double BinHz(int sampleRate) => (double)sampleRate / Size;

    /// <summary>The power above <paramref name="hz"/> against the whole, in dB.</summary>
    public static double ShareAboveDb(ReadOnlySpan<float> samples, int sampleRate, double hz)
    {
        var p = Power(samples);
        double all = 0, above = 0;
        // Bin 0 is skipped so that a DC offset does not weigh in the total.
        for (int k = 1; k < p.Length; k++)
        {
            all += p[k];
            if (k * BinHz(sampleRate) >= hz) above += p[k];
        }
        // The floors keep silence away from log of zero and 0 / 0: it reads as 0 dB.
        return 10 * Math.Log10(Math.Max(above, 1e-30) / Math.Max(all, 1e-30));
    }

    /// <summary>
    /// Works in place and needs a length that is a power of two, as Size is.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the input in bit-reversed order, which the passes below rely on. With n = 8, index
        // 1 (001) trades with 4 (100); the i < j test keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
