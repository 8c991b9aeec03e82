using System.Diagnostics;
using Content;
using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// The main menu in a real window of one size, at the game's 60 frames a second: first an empty window
/// of that size that draws and presents every frame (the floor: what raylib and the renderer cost with
/// nothing to draw), then the menu after the real start-up left idle, then its map moved every frame (a
/// picture that changes). Each prints the loop's rate and frame period, the frames presented and kept,
/// the processor time of all threads and the resident memory, and why whole frames were drawn. Fails
/// when the idle menu draws more than a tenth of its frames whole (only its hero and its marker move)
/// or when the moving map keeps any frame.
/// </summary>
internal static class MenuWindowRun
{
    private readonly record struct Paced(int Frames, double Seconds, double MeanMs, double P99Ms, double WorstMs,
        long Presented, long Kept, long InPart, double CpuPercent, double ResidentMb, double CommandsPerFrame);

    public static void Run(BenchReport report, int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no DISPLAY (start Xvfb and set DISPLAY)");
            return;
        }
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("WINDOW_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var w) ? w : 10;
        var state = Path.Combine(Path.GetTempPath(), "holdfire-menu-window-" + Environment.ProcessId);
        Directory.CreateDirectory(state);
        new WindowGeometry(0, 0, width, height, false).Save(Path.Combine(state, WindowGeometry.FileName));
        Log.Enabled = false;
        double runtimeMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var startClock = Stopwatch.StartNew();
        try
        {
            using var platform = new RaylibPlatform(state) { TargetFps = 60 };
            double windowMs = startClock.Elapsed.TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"  window {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}; load before: {File.ReadAllText("/proc/loadavg").Trim()}"));

            var folder = Path.Combine(state, "save");
            Directory.CreateDirectory(folder);
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var world = new World(5) { Graphics = platform.Graphics };
            var host = new GameHost(world, platform) { DescribeDifferences = true };
            ContentRegistry.RegisterAll(world);
            world.Scenes.LoadNow(ContentRegistry.StartupScene);
            for (int i = 0; i < 60 * 30 && MainMenuController.instance == null; i++) host.RunFrame();
            // The menu's scene is built; its first frame runs its Start calls and is shown.
            host.RunFrame();
            double firstMenuMs = startClock.Elapsed.TotalMilliseconds;
            for (int i = 0; i < 60 * 30 && ScenesManager.instance is not { SceneLoaded: true }; i++) host.RunFrame();
            report.Require(MainMenuController.instance != null, "the start-up reached the main menu");
            if (MainMenuController.instance == null) return;
            report.Figure("window opened", windowMs, "ms");
            report.Figure("window opened to the menu's first frame shown", firstMenuMs, "ms");
            report.Figure("  with the runtime's start", firstMenuMs + runtimeMs, "ms");
            Click(world, "AcceptButton");
            for (int i = 0; i < 60; i++) host.RunFrame();

            // The floor after the start-up, so the start-up is timed as a player meets it; the menu waits.
            // It draws straight to the window, as an empty raylib window does.
            var empty = new World(5) { Graphics = platform.Graphics };
            var emptyHost = new GameHost(empty, platform) { SkipUnchangedFrames = false };
            platform.RaylibGraphics.KeepFrame = false;
            var floor = RunPaced(emptyHost, seconds, null);
            empty.Dispose();
            world.MakeCurrent();
            for (int i = 0; i < 30; i++) host.RunFrame();

            Array.Clear(host.WholeFrames);
            var idle = RunPaced(host, seconds, null);
            var idleWhole = host.WholeFrames.ToArray();
            if (host.LastDifference is { } why) Console.WriteLine("  the idle menu's last presented frame differed from the one before: " + why);
            var map = WorldMapController.instance!;
            float z0 = map.cameraContainerObj!.Transform.Position.Z, lowest = z0, highest = z0;
            int t = 0;
            var moving = RunPaced(host, seconds, () =>
            {
                // Up the map and back over four seconds: every frame shows a new place.
                map.MoveMap(0.15f * MathF.Cos(++t * MathF.PI / 120f));
                float z = map.cameraContainerObj.Transform.Position.Z;
                lowest = MathF.Min(lowest, z);
                highest = MathF.Max(highest, z);
            });

            Print($"idle menu, {width}x{height}", idle, floor);
            Console.WriteLine("  whole frames of the idle menu, by cause: " + string.Join(", ", Enum.GetValues<FrameRecorder.WholeReason>().Select(r => $"{r} {idleWhole[(int)r]}")));
            Print($"map moving, {width}x{height}", moving, floor);
            report.Figure("  map camera travel while moving", highest - lowest, "units");
            Console.WriteLine($"  load after: {File.ReadAllText("/proc/loadavg").Trim()}");
            // The idle menu's hero breathes and its marker turns: the rest of the picture stays as it is.
            report.Require(idle.Kept + idle.InPart >= idle.Frames * 0.9,
                $"the idle menu kept its picture or drew it again only in part ({idle.Kept} kept, {idle.InPart} in part, of {idle.Frames} frames)");
            report.Require(moving.Kept == 0, $"the moving map presented every frame ({moving.Kept} kept)");
            report.Require(highest - lowest > 1f, "the map moved");
        }
        finally
        {
            Log.Enabled = true;
            AppPaths.Override(null);
            try { Directory.Delete(state, recursive: true); } catch (IOException) { }
        }
    }

    private static Paced RunPaced(GameHost host, double seconds, Action? before)
    {
        for (int i = 0; i < 30; i++) { before?.Invoke(); host.RunFrame(); }
        var intervals = new List<double>(4096);
        long presented = host.FramesPresented, kept = host.FramesKept, inPart = host.FramesInPart;
        var start = ProcessFigures.Now();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            before?.Invoke();
            host.RunFrame();
            double now = clock.Elapsed.TotalMilliseconds;
            intervals.Add(now - last);
            last = now;
        }
        var end = ProcessFigures.Now();
        var sorted = intervals.ToArray();
        Array.Sort(sorted);
        return new Paced(sorted.Length, clock.Elapsed.TotalSeconds, intervals.Average(),
            sorted[Measure.P99Index(sorted.Length)], sorted[^1],
            host.FramesPresented - presented, host.FramesKept - kept, host.FramesInPart - inPart, end.CpuPercentSince(start), end.ResidentMb, 0);
    }

    private static void Print(string what, in Paced run, in Paced floor)
    {
        Console.WriteLine(FormattableString.Invariant($"  {what}, {run.Seconds:0} s ({run.Frames} frames); the empty window's floor beside it"));
        void Row(string name, double a, double b, string unit) =>
            Console.WriteLine(FormattableString.Invariant($"    {name,-40} {a,10:0.00}  floor {b,10:0.00} {unit}"));
        Row("loop rate", run.Frames / run.Seconds, floor.Frames / floor.Seconds, "fps");
        Row("frames presented a second", run.Presented / run.Seconds, floor.Presented / floor.Seconds, "fps");
        Row("frames kept (picture unchanged)", run.Kept, floor.Kept, "frames");
        Row("frames drawn only where they changed", run.InPart, floor.InPart, "frames");
        Row("frame period: mean", run.MeanMs, floor.MeanMs, "ms");
        Row("frame period: 99th percentile", run.P99Ms, floor.P99Ms, "ms");
        Row("frame period: worst", run.WorstMs, floor.WorstMs, "ms");
        Row("processor, all threads", run.CpuPercent, floor.CpuPercent, "% of a core");
        Console.WriteLine(FormattableString.Invariant($"    {"processor against the floor",-40} {run.CpuPercent / Math.Max(floor.CpuPercent, 0.01),10:0.00} x"));
        Row("resident memory at the end", run.ResidentMb, floor.ResidentMb, "MB");
    }

    private static void Click(World world, string name)
    {
        foreach (var root in world.Roots)
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: false))
                if (button.SceneObject.Name == name && button.SceneObject.ActiveInHierarchy)
                {
                    button.Click();
                    return;
                }
    }
}
