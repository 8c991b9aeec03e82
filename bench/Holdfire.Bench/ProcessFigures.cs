using System.Diagnostics;

namespace Holdfire.Bench;

/// <summary>
/// What the whole process costs over a stretch of time, as the system counts it: processor time of all
/// threads (utime + stime of /proc/self/stat: the renderer's, the font worker's and the runtime's
/// threads with the game's) and the resident memory (VmRSS of /proc/self/status). Linux only; elsewhere
/// the figures read 0.
/// </summary>
internal readonly record struct ProcessFigures(double CpuSeconds, double ResidentMb, long WallTicks)
{
    private static readonly double s_ticksPerSecond = ClockTicks();

    public static ProcessFigures Now() => new(CpuNow(), ResidentNow(), Stopwatch.GetTimestamp());

    /// <summary>Processor time of all threads since <paramref name="start"/>, as a share of one core (100 % is one core busy).</summary>
    public double CpuPercentSince(in ProcessFigures start)
    {
        double wall = (WallTicks - start.WallTicks) / (double)Stopwatch.Frequency;
        return wall > 0 ? (CpuSeconds - start.CpuSeconds) / wall * 100.0 : 0;
    }

    private static double CpuNow()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name may hold spaces; the fields after its closing parenthesis are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name and state.
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / s_ticksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    public static double ResidentNow()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    // sysconf(_SC_CLK_TCK) is 100 on every Linux the game runs on; asked anyway.
    private static double ClockTicks()
    {
        try { long t = SysConf(2); return t > 0 ? t : 100; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 100; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);
}
