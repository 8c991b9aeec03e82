using System.Diagnostics;
using Content;
using Engine;

namespace Holdfire.Bench;

/// <summary>
/// The application start as a player meets it, cold (this process has run nothing of the game yet), on a
/// fresh save: from the start-up scene to the main menu's first drawn frame, headless. Frames are stepped
/// at 60 a second of game time without waiting, so the wall time is the work alone; the designed delay
/// that holds the fade over the loaded menu is reported after it. Goal: under 1 s of work.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    public void Run(BenchReport report)
    {
        double runtimeMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var folder = Path.Combine(Path.GetTempPath(), "holdfire-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Log.Enabled = false;
            AppPaths.Override(folder, folder);
            var clock = Stopwatch.StartNew();
            Prefs.Open(folder);
            var host = new HeadlessHost(720, 1280);
            ContentRegistry.RegisterAll(host.World);
            host.LoadScene(ContentRegistry.StartupScene);
            double setUpMs = clock.Elapsed.TotalMilliseconds;
            int frames = 0;
            double worstFrame = 0;
            while (MainMenuController.instance == null && frames < 60 * 30)
            {
                long at = Stopwatch.GetTimestamp();
                host.World.Step(1f / 60f);
                host.World.Draw();
                worstFrame = Math.Max(worstFrame, Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                frames++;
            }
            // The menu's scene is built; its first frame runs its Start calls and draws it.
            long first = Stopwatch.GetTimestamp();
            host.World.Step(1f / 60f);
            host.World.Draw();
            double firstFrameMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
            double totalMs = clock.Elapsed.TotalMilliseconds;
            // Then the designed delay and the fade out, over the menu already running.
            var delayClock = Stopwatch.StartNew();
            int delayFrames = 0;
            while (ScenesManager.instance is { SceneLoaded: false } && delayFrames < 60 * 30)
            {
                host.World.Step(1f / 60f);
                host.World.Draw();
                delayFrames++;
            }
            double delayWorkMs = delayClock.Elapsed.TotalMilliseconds;

            report.Figure("runtime start to the benchmark's first line", runtimeMs, "ms");
            report.Figure("worlds, content and the start-up scene built", setUpMs, "ms");
            report.Figure("frames until the main menu was loaded", frames, "frames");
            report.Figure("  the slowest of those frames", worstFrame, "ms");
            report.Figure("the main menu's first frame (Start calls, draw)", firstFrameMs, "ms");
            report.Figure("work from the start-up scene to the menu's first frame", totalMs, "ms");
            report.Figure("  with the runtime's start", totalMs + runtimeMs, "ms");
            report.Figure($"then the {Loader.MainMenuDelaySeconds:0} s delay and the fade over the menu", delayFrames, "frames");
            report.Figure("  their work", delayWorkMs, "ms");
            report.Memory();
            host.Dispose();
        }
        finally
        {
            Log.Enabled = true;
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
