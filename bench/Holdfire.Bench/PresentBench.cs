using Content;
using Engine;
using Engine.RaylibBackend;

namespace Holdfire.Bench;

/// <summary>
/// What showing a frame costs in a real window at a given size, unthrottled: an empty level (camera and
/// floor only) and the real main menu over the map (through the real start-up, privacy notice accepted),
/// each split into step, draw calls and present (the renderer finishes its work when the frame is shown).
/// PRESENT_SIZES lists the window sizes (default "540x960"; e.g. "540x960 1080x1920" on a screen that
/// holds the larger one). Needs a display:
/// `Xvfb :7 -screen 0 1080x1920x24 &amp; DISPLAY=:7 PRESENT_SIZES="540x960 1080x1920" dotnet run -c Release --project bench/Holdfire.Bench present`.
/// </summary>
public sealed class PresentBench : IBenchmark
{
    public string Name => "present";

    private const int Frames = 300;

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no DISPLAY (start Xvfb and set DISPLAY)");
            return;
        }
        var sizes = (Environment.GetEnvironmentVariable("PRESENT_SIZES") ?? "540x960").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // One window per process: raylib has one window, and each size opens it anew from a saved geometry.
        foreach (var size in sizes)
        {
            var parts = size.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h))
            {
                Console.WriteLine($"  '{size}' is not WIDTHxHEIGHT; skipped");
                continue;
            }
            MeasureAt(report, w, h);
        }
    }

    private static void MeasureAt(BenchReport report, int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdfire-present-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.Enabled = false;
        try
        {
            new WindowGeometry(0, 0, width, height, false).Save(Path.Combine(folder, WindowGeometry.FileName));
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var platform = new RaylibPlatform(folder) { TargetFps = 0 };
            var shown = $"{Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}";

            var level = new World { Graphics = platform.Graphics };
            level.Scenes.Register("empty", w => CrowdScene.Build(w, default));
            level.Scenes.LoadNow("empty");
            MeasureFrames(report, new GameHost(level, platform), $"empty level, window {shown}");
            level.Dispose();

            var menu = new World { Graphics = platform.Graphics };
            ContentRegistry.RegisterAll(menu);
            menu.Scenes.LoadNow(ContentRegistry.StartupScene);
            var host = new GameHost(menu, platform);
            for (int i = 0; i < 600 && MainMenuController.instance == null; i++) host.RunFrame();
            for (int i = 0; i < 60; i++) host.RunFrame();
            foreach (var root in menu.Roots)
                foreach (var b in root.GetComponentsInChildren<UIButton>())
                    if (b.SceneObject.Name == "AcceptButton") b.Click();
            MeasureFrames(report, host, $"main menu, window {shown}");
            menu.Dispose();
        }
        finally
        {
            Log.Enabled = true;
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void MeasureFrames(BenchReport report, GameHost host, string what)
    {
        var phases = new PhasedFrames(host.World, host.Platform, Frames);
        Measure.Run(1, phases.Frame, warmupSeconds: 2.0);
        phases.Restart();
        report.Timing(what, Measure.Time(Frames, phases.Frame));
        phases.Report(report);
    }
}
