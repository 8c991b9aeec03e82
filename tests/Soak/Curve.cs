using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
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

    /// <summary>The command a child process runs to play one profile and print its locations.</summary>
    public const string PlayCommand = "curve-play";
    private const string PlayLine = "curve-play: ";
    private const string LoggedLine = "curve-logged: ";

    public static int Run(ulong seed, int locations, IReadOnlyList<PlayerProfile> profiles)
    {
        Console.WriteLine($"curve: seed {seed}, {locations} locations, profiles {string.Join(", ", profiles.Select(CurveReport.Name))}");
        var exceptions = new ConcurrentQueue<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var runs = new ConcurrentDictionary<PlayerProfile, List<LocationPlay>>();
        // A process each: colliders number themselves from one counter per process, and two worlds
        // stepping in threads side by side would order each other's contacts.
        Parallel.ForEach(profiles, new ParallelOptions { MaxDegreeOfParallelism = profiles.Count }, profile =>
        {
            var (plays, logged) = PlayInChild(seed, locations, profile);
            runs[profile] = plays;
            foreach (var line in logged) exceptions.Enqueue(line);
        });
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

    /// <summary>The child's side: one profile played, each location printed as a line of JSON, and what it logged as an error.</summary>
    public static int PlayAndPrint(ulong seed, int locations, PlayerProfile profile)
    {
        var logged = new ConcurrentQueue<string>();
        // A level that falls back to a practice room logs an error and would measure the wrong room.
        Log.AddSink((level, text) => { if (level is LogLevel.Exception or LogLevel.Error) logged.Enqueue(text.Split('\n')[0]); });
        var plays = PlayOne(seed, locations, profile);
        foreach (var line in logged) Console.WriteLine(LoggedLine + line);
        foreach (var play in plays) Console.WriteLine(PlayLine + JsonSerializer.Serialize(play));
        return 0;
    }

    private static (List<LocationPlay> Plays, List<string> Logged) PlayInChild(ulong seed, int locations, PlayerProfile profile)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var arg in new[] { PlayCommand, seed.ToString(CultureInfo.InvariantCulture), locations.ToString(CultureInfo.InvariantCulture), profile.ToString() })
            info.ArgumentList.Add(arg);
        using var child = Process.Start(info)!;
        var error = child.StandardError.ReadToEndAsync();
        var plays = new List<LocationPlay>();
        var logged = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(PlayLine, StringComparison.Ordinal)) plays.Add(JsonSerializer.Deserialize<LocationPlay>(line[PlayLine.Length..])!);
            else if (line.StartsWith(LoggedLine, StringComparison.Ordinal)) logged.Add(line[LoggedLine.Length..]);
        }
        child.WaitForExit();
        if (child.ExitCode != 0) logged.Add($"{CurveReport.Name(profile)}: the playing process ended with status {child.ExitCode}: {error.Result.Split('\n')[0]}");
        return (plays, logged);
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
