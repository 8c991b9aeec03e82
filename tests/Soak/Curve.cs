using System.Collections.Concurrent;
using Content;
using Engine;

namespace Holdfire.Soak;

/// <summary>
/// The difficulty curve: the campaign played headless from a fresh save by each player profile, side
/// by side in threads of their own, one seed for all, and the table of deaths and time per location.
/// Exits 1 when a profile's deaths leave the bounds of <see cref="CurveReport.Check"/>.
/// </summary>
internal static class Curve
{
    // Long enough for a novice to die up to the wall in every location; the expert needs about 40 minutes of play.
    private const float MaxSeconds = 4f * 3600f;

    public static int Run(ulong seed, int locations, IReadOnlyList<PlayerProfile> profiles)
    {
        Console.WriteLine($"curve: seed {seed}, {locations} locations, profiles {string.Join(", ", profiles.Select(CurveReport.Name))}");
        var exceptions = new ConcurrentQueue<string>();
        // A level that falls back to a practice room logs an error and would measure the wrong room.
        Log.AddSink((level, text) => { if (level is LogLevel.Exception or LogLevel.Error) exceptions.Enqueue(text.Split('\n')[0]); });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var runs = new ConcurrentDictionary<PlayerProfile, List<LocationPlay>>();
        Parallel.ForEach(profiles, new ParallelOptions { MaxDegreeOfParallelism = profiles.Count }, profile => runs[profile] = PlayOne(seed, locations, profile));
        Console.Write(CurveReport.Table(runs, locations));
        Console.Write(CurveReport.Kit(runs, locations));
        Console.Write(CurveReport.Damage(runs));
        Console.WriteLine($"curve: played in {watch.Elapsed.TotalSeconds:0} s; W: walled there, the expert finished it; times are minutes of play in the location");
        foreach (var e in exceptions.Take(5)) Console.WriteLine("curve: logged: " + e);
        var broken = CurveReport.Check(runs, locations);
        foreach (var line in broken) Console.WriteLine("curve: out of bounds: " + line);
        if (broken.Count == 0 && exceptions.IsEmpty) Console.WriteLine("curve: every profile within its bounds");
        return broken.Count == 0 && exceptions.IsEmpty ? 0 : 1;
    }

    /// <summary>One profile from a fresh save in a folder of its own.</summary>
    public static List<LocationPlay> PlayOne(ulong seed, int locations, PlayerProfile profile)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-curve-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var host = new HeadlessHost(540, 960, seed);
            ContentRegistry.RegisterAll(host.World);
            host.LoadScene(ContentRegistry.StartupScene);
            return CampaignCurve.Play(host, profile, locations, MaxSeconds);
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>"novice,average" and the like; null when a name is not a profile.</summary>
    public static List<PlayerProfile>? ParseProfiles(string names)
    {
        var list = new List<PlayerProfile>();
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse(name, ignoreCase: true, out PlayerProfile p) || !Enum.IsDefined(p)) return null;
            list.Add(p);
        }
        return list.Count > 0 ? list : null;
    }
}
