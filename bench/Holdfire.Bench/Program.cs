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

internal static class Program
{
    /// <summary>What a player feels, headless: the stress scenes and the start-up (bench/feel runs it).</summary>
    private static readonly Dictionary<string, string[]> Groups = new()
    {
        ["feel"] = ["startup", "mobs", "mobs-200", "arena", "menu", "storage"],
    };

    // Usage: dotnet run -c Release --project bench/Holdfire.Bench [name or group ...]
    // One name runs in this process; none or several start one process per benchmark, so that one
    // benchmark's heap, JIT state and loaded natives never colour the next one's figures.
    private static int Main(string[] args)
    {
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // A group name stands for its benchmarks.
        args = args.SelectMany(a => Groups.TryGetValue(a, out var names) ? names : [a]).ToArray();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0 || chosen.Count < args.Length)
        {
            Console.Error.WriteLine("No benchmark by that name. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        if (chosen.Count == 1)
        {
            Console.WriteLine(chosen[0].Name);
            var report = new BenchReport();
            chosen[0].Run(report);
            if (report.Failures.Count == 0) return 0;
            Console.Error.WriteLine($"'{chosen[0].Name}': its scene did not do what it claims: " + string.Join("; ", report.Failures));
            return 1;
        }
        int failed = 0;
        foreach (var bench in chosen)
            if (RunInOwnProcess(bench.Name) != 0) failed++;
        return failed == 0 ? 0 : 1;
    }

    private static int RunInOwnProcess(string name)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        // Started as "dotnet Holdfire.Bench.dll": the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(name);
        using var child = Process.Start(info);
        if (child == null)
        {
            Console.Error.WriteLine($"Could not start a process for '{name}'.");
            return 1;
        }
        child.WaitForExit();
        if (child.ExitCode != 0) Console.Error.WriteLine($"'{name}' ended with exit code {child.ExitCode}.");
        return child.ExitCode;
    }
}
