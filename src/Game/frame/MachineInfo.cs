using System.Globalization;
using Engine;

/// <summary>
/// This machine's processor count, processor frequency, memory and model, read once. On Linux from
/// /sys and /proc; where a figure cannot be read it is 0 (unknown), which the device tables treat as
/// weak and which only matters on Android.
/// </summary>
internal static class MachineInfo
{
    private static readonly Lazy<int> s_frequency = new(ReadFrequencyMegahertz);
    private static readonly Lazy<int> s_memory = new(ReadMemoryMegabytes);

    public static int ProcessorCount => Environment.ProcessorCount;
    public static int ProcessorFrequencyMegahertz => s_frequency.Value;
    public static int MemoryMegabytes => s_memory.Value;

    // The highest rated frequency, as a phone reports it, rather than the current (throttled) one.
    private static int ReadFrequencyMegahertz()
    {
        string? maxKhz = TryRead("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (maxKhz != null && long.TryParse(maxKhz.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long khz))
            return (int)(khz / 1000);
        // Virtual machines often lack cpufreq; /proc/cpuinfo then has the clock as "cpu MHz".
        string? info = TryRead("/proc/cpuinfo");
        double best = 0;
        if (info != null)
            foreach (var line in info.Split('\n'))
            {
                if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                if (colon > 0 && double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz))
                    best = Math.Max(best, mhz);
            }
        return (int)best;
    }

    private static int ReadMemoryMegabytes()
    {
        string? info = TryRead("/proc/meminfo");
        if (info != null)
            foreach (var line in info.Split('\n'))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kb)) return (int)(kb / 1024);
            }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public static string ReadModelName()
    {
        string vendor = TryRead("/sys/devices/virtual/dmi/id/sys_vendor")?.Trim() ?? "";
        string product = TryRead("/sys/devices/virtual/dmi/id/product_name")?.Trim() ?? "";
        string model = $"{vendor} {product}".Trim();
        return model.Length > 0 ? model : "Desktop";
    }

    private static string? TryRead(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[MachineInfo.TryRead] Could not read a machine fact; it counts as unknown. Path: {path}, Error: {e.Message}");
            return null;
        }
    }
}
