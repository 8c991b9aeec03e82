using System.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>
/// What the window did over each stretch of play, for the log: frames drawn whole, drawn only in part
/// and kept, and the frame period (mean, 99th percentile, worst) from a histogram of tenths of a
/// millisecond, so counting costs nothing per frame.
/// </summary>
internal sealed class FrameCensus
{
    private const int Bins = 1000; // tenths of a millisecond up to 100 ms; longer lands in the last
    private readonly int[] _bins = new int[Bins];
    private long _start = Stopwatch.GetTimestamp();
    private long _last;
    private int _frames, _whole, _part, _kept;
    private double _sumMs;

    /// <summary>Seconds between two lines in the log.</summary>
    public double ReportSeconds { get; init; } = 30;

    public void Drawn(bool inPart) { if (inPart) _part++; else _whole++; Tick(); }

    public void Kept() { _kept++; Tick(); }

    private void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            double ms = (now - _last) * 1000.0 / Stopwatch.Frequency;
            _bins[Math.Min(Bins - 1, (int)(ms * 10))]++;
            _sumMs += ms;
            _frames++;
        }
        _last = now;
        if ((now - _start) / (double)Stopwatch.Frequency >= ReportSeconds) Report(now);
    }

    private void Report(long now)
    {
        if (_frames > 0)
        {
            int p99 = 0, worst = 0;
            for (int i = 0, seen = 0; i < Bins; i++)
            {
                if (_bins[i] == 0) continue;
                seen += _bins[i];
                worst = i;
                if (p99 == 0 && seen >= _frames * 0.99) p99 = i;
            }
            double seconds = (now - _start) / (double)Stopwatch.Frequency;
            Log.Info(FormattableString.Invariant(
                $"Frames in the last {seconds:0} s: {_whole} drawn whole, {_part} drawn in part, {_kept} kept; period mean {_sumMs / _frames:0.00} ms, p99 {(p99 + 1) / 10.0:0.0} ms, worst {(worst + 1) / 10.0:0.0} ms"));
        }
        Array.Clear(_bins);
        _frames = _whole = _part = _kept = 0;
        _sumMs = 0;
        _start = now;
    }
}
