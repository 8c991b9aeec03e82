using System.Diagnostics;
using System.Reflection;

namespace Holdfire.Bench;

/// <summary>A benchmark the runner finds by reflection; one class per file.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line.</summary>
    string Name { get; }

    /// <summary>Runs the measurement and prints its figures.</summary>
    void Run(BenchReport report);
}

/// <summary>Collects figures so every benchmark prints the same way.</summary>
public sealed class BenchReport
{
    public void Figure(string what, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"  {what,-48} {value,12:0.000} {unit}"));
}

/// <summary>Helpers for timing a loop and counting its managed allocations.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="iterations"/> times after a warm-up and
    /// returns milliseconds per iteration and bytes allocated per iteration on this thread.</summary>
    public static (double MsPerIteration, double BytesPerIteration) Loop(int warmup, int iterations, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMilliseconds / iterations, (double)bytes / iterations);
    }
}

internal static class Program
{
    // Usage: dotnet run -c Release --project bench/Holdfire.Bench [name ...]
    private static int Main(string[] args)
    {
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No benchmark by that name. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        var report = new BenchReport();
        foreach (var bench in chosen)
        {
            Console.WriteLine(bench.Name);
            bench.Run(report);
        }
        return 0;
    }
}
