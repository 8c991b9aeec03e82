using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Holds the loop to a steady rate by deadlines of its own, the same for a frame that is drawn and one
/// that keeps the picture (raylib's own wait lives in its end of drawing, which a kept frame skips). A
/// deadline missed by less than a frame is made up by the next ones; missed by more, the count starts
/// again from now. On Linux the wait sleeps to the deadline itself (no busy loop); elsewhere it sleeps
/// whole milliseconds and spins the rest.
/// </summary>
internal sealed class FramePacer
{
    private long _deadline;
    private long _lastFrame;

    /// <summary>Frames a second; 0 runs unthrottled.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Seconds since the previous call (the first call gives one 60th): the game's frame time.</summary>
    public float TakeFrameSeconds()
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = _lastFrame == 0 ? 1f / 60f : (float)((now - _lastFrame) / (double)Stopwatch.Frequency);
        _lastFrame = now;
        return seconds;
    }

    /// <summary>Waits until this frame's deadline and sets the next.</summary>
    public void Wait()
    {
        if (TargetFps <= 0)
        {
            _deadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / TargetFps;
        long now = Stopwatch.GetTimestamp();
        _deadline = NextDeadline(_deadline, now, period, out bool wait);
        if (wait) SleepUntil(_deadline - period);
    }

    /// <summary>
    /// The deadline after this frame's, from the one this frame had (0: none yet). <paramref name="wait"/>
    /// says whether this frame is early and should wait until the returned deadline less one period.
    /// </summary>
    internal static long NextDeadline(long deadline, long now, long period, out bool wait)
    {
        if (deadline == 0 || now - deadline > period)
        {
            wait = false;
            return now + period;
        }
        wait = now < deadline;
        return deadline + period;
    }

    private static void SleepUntil(long timestamp)
    {
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000 && s_absoluteSleep)
        {
            // The stopwatch reads CLOCK_MONOTONIC in nanoseconds on Linux: sleep to that very instant.
            var ts = new TimeSpec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
            try
            {
                while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in ts, IntPtr.Zero) == Interrupted) { }
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_absoluteSleep = false;
            }
        }
        while (true)
        {
            double left = (timestamp - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (left <= 0) return;
            if (left > 1.5) Thread.Sleep((int)(left - 1.0));
            else Thread.SpinWait(100);
        }
    }

    private static bool s_absoluteSleep = true;
    private const int ClockMonotonic = 1, TimerAbsolute = 1, Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);
}
