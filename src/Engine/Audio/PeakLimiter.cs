namespace Engine;

/// <summary>
/// A look-ahead peak limiter for interleaved float frames: no output sample rises above
/// <see cref="Ceiling"/>. Each frame's needed gain (ceiling / peak, or 1) goes into a window as long
/// as the look-ahead; the window's minimum, let back up to 1 over the release time, is averaged over
/// the same length. Every average covering a frame holds only gains at or under that frame's need,
/// so the gain is down in time without a hard clip, and it slides down over the look-ahead instead
/// of jumping. The output is late by <see cref="LatencyFrames"/>. <see cref="Process"/> allocates nothing.
/// </summary>
public sealed class PeakLimiter
{
    private readonly int _channels, _length;
    private readonly float[] _delay, _need, _held;
    private readonly float _release;
    private int _at;
    private double _sum;
    private float _last = 1f, _min = 1f;

    public PeakLimiter(int channels, int sampleRate, float ceilingDb = -1f, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.06f)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A limiter needs at least one channel.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive, e.g. 48000.");
        _channels = channels;
        _length = Math.Max(2, (int)MathF.Round(lookAheadSeconds * sampleRate));
        _delay = new float[_length * channels];
        _need = new float[_length];
        _held = new float[_length];
        _release = 1f - MathF.Exp(-1f / MathF.Max(releaseSeconds * sampleRate, 1f));
        Ceiling = MathF.Min(1f, MathF.Pow(10f, ceilingDb / 20f));
        Reset();
    }

    /// <summary>The highest absolute sample value the limiter lets out (linear).</summary>
    public float Ceiling { get; }
    public int Channels => _channels;
    public int LatencyFrames => _length - 1;
    /// <summary>The gain on the last frame let out: 1 while nothing is being held down.</summary>
    public float CurrentGain { get; private set; } = 1f;

    public void Reset()
    {
        Array.Clear(_delay);
        Array.Fill(_need, 1f);
        Array.Fill(_held, 1f);
        _sum = _length;
        _last = 1f;
        _min = 1f;
        _at = 0;
        CurrentGain = 1f;
    }

    /// <summary>Limits <paramref name="interleaved"/> in place; its length is a whole number of frames.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / _channels;
        for (int f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * _channels, _channels);
            float peak = 0f;
            for (int c = 0; c < _channels; c++)
            {
                float a = MathF.Abs(frame[c]);
                // A NaN from a broken voice would poison the average for good; it is heard as silence.
                if (float.IsNaN(a)) { frame[c] = 0f; a = 0f; }
                if (a > peak) peak = a;
            }
            float need = peak > Ceiling ? Ceiling / peak : 1f, leaving = _need[_at];
            _need[_at] = need;
            // The window's minimum is searched again only when the frame leaving it held it.
            if (need <= _min) _min = need;
            else if (leaving <= _min)
            {
                _min = 1f;
                for (int i = 0; i < _length; i++) if (_need[i] < _min) _min = _need[i];
            }
            float min = _min;
            float held = MathF.Min(min, _last + (1f - _last) * _release);
            _last = held;
            _sum += held - _held[_at];
            _held[_at] = held;
            float gain = (float)(_sum / _length);
            CurrentGain = gain;

            int slot = _at * _channels, oldest = ((_at + 1) % _length) * _channels;
            for (int c = 0; c < _channels; c++)
            {
                float incoming = frame[c];
                // Rounding in the running sum may leave the gain a hair high; the clamp only ever trims that hair.
                frame[c] = Math.Clamp(_delay[oldest + c] * gain, -Ceiling, Ceiling);
                _delay[slot + c] = incoming;
            }
            _at = (_at + 1) % _length;
        }
    }
}
