using Engine;

namespace Holdfire.Bench;

/// <summary>
/// Whole window frames (input, step, draw, present) timed phase by phase, so the figures say whether
/// the game, the submission of draws or the renderer (which finishes its work when the frame is shown)
/// takes the time. Keeps the last <c>frames</c> frames' phases; <see cref="Restart"/> before a timed loop.
/// </summary>
public sealed class PhasedFrames(World world, IPlatform platform, int frames)
{
    private readonly double[] _step = new double[frames], _draw = new double[frames], _drawCpu = new double[frames], _present = new double[frames];
    private int _frame;

    public void Restart() => _frame = 0;

    public void Frame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.MakeCurrent();
        platform.PollInput(world.Input);
        world.Step(platform.NextFrameSeconds());
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        double c1 = ThreadMs();
        world.Draw();
        double c2 = ThreadMs();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        platform.Present();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        int i = _frame++ % _step.Length;
        _step[i] = Ms(t1 - t0);
        _draw[i] = Ms(t2 - t1);
        _drawCpu[i] = c2 - c1;
        _present[i] = Ms(t3 - t2);
    }

    /// <summary>The phases' medians as figures of <paramref name="report"/>.</summary>
    public void Report(BenchReport report)
    {
        report.Figure("  of which step (median)", Median(_step), "ms");
        report.Figure("  of which draw calls (median)", Median(_draw), "ms");
        report.Figure("    the same in this thread's processor time", Median(_drawCpu), "ms");
        report.Figure("  of which present (median)", Median(_present), "ms");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    // This thread's processor time, which other programs on a busy machine do not inflate: the software
    // renderer places vertices on the calling thread, so this is the draw phase's own cost.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec value);
    private struct TimeSpec { public long Seconds, Nanoseconds; }
    private static double ThreadMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(3, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private double Median(double[] values)
    {
        var sorted = values[..Math.Min(_frame, values.Length)];
        if (sorted.Length == 0) return 0;
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
