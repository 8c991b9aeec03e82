using System.Runtime.InteropServices;
using Content;
using Engine;
using Engine.RaylibBackend;

namespace Desktop;

internal static class Program
{
    // Before anything hashes: a seeded run must repeat in the next process too.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FixHashing() => Engine.RepeatableHashing.Apply();

    private static int Main(string[] args)
    {
        if (SoundExport.Wants(args)) return SoundExport.Run(args);
        // Before the lock: a replay swaps the save's folder for a copy of the recorded one.
        using var tapes = RunTapes.FromArguments(args);
        if (tapes == null) return RunTapes.BadArgumentsExitCode;
        using var saveLock = SaveGuard.Take(out int refused);
        if (saveLock == null) return refused;
        var stateFolder = DesktopFolders.StateFolder(out var folderProblem);
        using var log = new FileLog(stateFolder);
        FileLog.CaptureRaylibLog();
        Log.Info($"Holdfire starting; log at {log.Path}");
        if (!RepeatableHashing.Applied) Log.Warning("This runtime keeps its hash seed where the game cannot fix it; a recorded run may not replay frame for frame.");
        // Found before the log was open; written now so the log says why it is where it is.
        if (folderProblem != null) Log.Error(folderProblem);
        if (RaylibPlatform.DisplayProblem() is { } noDisplay)
        {
            Log.Error(noDisplay);
            return 2;
        }
        try
        {
            using var platform = new RaylibPlatform(stateFolder);
            // A machine without a sound card (CI, a headless box) plays on the silent device, which keeps time.
            using var sound = RaylibAudioDevice.TryCreate();
            Infrastructure.Analytics.AnalyticsServices.DataFolder = AppPaths.DataFolder;
            Infrastructure.Analytics.AnalyticsServices.StateFolder = stateFolder;
            // Ended before the window: its objects' last call-ins run and the physics world is freed.
            using var world = new World(tapes.Seed) { Graphics = platform.Graphics, Haptics = new GamepadRumble() };
            world.GetSystem<AudioSystem>().Device = sound != null ? sound : new SilentAudioDevice();
            ContentRegistry.RegisterAll(world);
#if DEBUG
            world.AddSystem(new DebugSceneMenu(Content.Debug.DebugScenes.All.Select(s => (s.Name, s.Shows)).ToList()));
#endif
#if AUTOPLAY
            AutoPlay.BeginFromEnvironment(world, Content.Names.LevelNames.CampaignLocations);
#endif
#if DEBUG
            // HOLDFIRE_SCENE: a debug scene, or a level (entered after the start-up), for screenshots and quick play.
            Content.Levels.PracticeRunScene.LoadFirst(world, Environment.GetEnvironmentVariable(Content.Levels.PracticeRunScene.SceneVariable));
#else
            world.Scenes.LoadNow(ContentRegistry.StartupScene);
#endif
            tapes.BeginRecording(stateFolder);
            var host = new GameHost(world, platform) { Recorder = tapes.Recorder, Replayer = tapes.Replayer };
            // A terminal's Ctrl+C or a kill by process id ends the loop normally, so the window geometry is saved.
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.QuitRequested = true; });
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.QuitRequested = true; });
            try { host.Run(); }
            catch (RunTapeException drift)
            {
                Log.Error($"Replay of {tapes.ReplayPath} stopped: {drift.Message}");
                return RunTapes.ReplayDriftedExitCode;
            }
            finally { platform.HideForClosing(); }
            int code = tapes.Finish(world);
            Log.Info("Holdfire closed");
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"Holdfire stopped on an error: {e.Message.TrimEnd('.')}. The log at {log.Path} has the details.");
            Log.Exception(e);
            return 1;
        }
    }
}
