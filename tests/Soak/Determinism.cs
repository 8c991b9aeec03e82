#if DEBUG
using Content;
using Engine;

namespace Holdfire.Soak;

/// <summary>
/// A mob level played headless by the automatic playthrough from a fresh save and a named seed, its
/// state hash printed every few seconds of frames; optionally recorded, and a recording replayed.
/// Two plays from one seed, and a replay of either, must print the same lines (.ci/determinism).
/// Debug builds only: the practice-run scene and the playthrough are debug tools.
/// </summary>
internal static class Determinism
{
    public const string Scene = "Debug/Practice run";
    public const string Level = "City2.1";
    private const int PrintEvery = 300;

    public static string Build => RunBuild.Id;

    public static int Play(ulong seed, int frames, string? recordTo)
    {
        var header = new RunHeader
        {
            Build = Build,
            Seed = seed,
            Settings = { [SceneVariable] = Scene, [PracticeLevelVariable] = Level, [AutoPlay.Variable] = "1" },
        };
        return Run(header, host =>
        {
            if (recordTo != null) host.Recorder = new RunRecorder(File.Create(recordTo), header, RunState.Hash);
            for (int frame = 0; frame < frames; frame++)
            {
                if (frame > 0 && frame % PrintEvery == 0) Print(frame, host.World);
                host.Step();
            }
            Print(frames, host.World);
            host.Recorder?.Close(host.World);
            return 0;
        });
    }

    public static int Replay(string file)
    {
        RunReplayer replay;
        try { replay = new RunReplayer(File.OpenRead(file), Build, RunState.Hash); }
        catch (Exception e) when (e is RunTapeException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"replay: {file}: {e.Message}");
            return 1;
        }
        using (replay)
        {
            return Run(replay.Header, host =>
            {
                try
                {
                    while (true)
                    {
                        int frame = replay.Frames;
                        if (frame > 0 && frame % PrintEvery == 0) Print(frame, host.World);
                        if (!host.StepReplay(replay)) break;
                    }
                }
                catch (RunTapeException e)
                {
                    Console.Error.WriteLine($"replay: {e.Message}");
                    return 1;
                }
                if (replay.Frames % PrintEvery != 0) Print(replay.Frames, host.World);
                if (replay.End is { } end && end.Hash != RunState.Hash(host.World))
                {
                    Console.Error.WriteLine($"replay: the final state hash {RunState.Hash(host.World):x16} is not the recorded {end.Hash:x16}");
                    return 1;
                }
                Console.Error.WriteLine($"replay: {replay.Frames} frames, {replay.Checks} state hashes matched{(replay.CutOff ? "; the recording was cut off" : "")}");
                return 0;
            });
        }
    }

    private const string PracticeLevelVariable = "HOLDFIRE_LEVEL";
    private const string SceneVariable = "HOLDFIRE_SCENE";

    private static void Print(int frame, World world) =>
        Console.WriteLine($"frame {frame} scene {world.Scenes.ActiveScene} mobs {GameController.instance?.targets.Count ?? 0} hash {RunState.Hash(world):x16}");

    private static int Run(RunHeader header, Func<HeadlessHost, int> body)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in header.Files)
            if (Path.GetFileName(name) == name && name.Length > 0) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        try
        {
            // The same start-up choices a desktop run reads from its environment.
            foreach (var name in new[] { SceneVariable, PracticeLevelVariable, "HOLDFIRE_WEAPON", AutoPlay.Variable })
                Environment.SetEnvironmentVariable(name, header.Settings.GetValueOrDefault(name));
            AppPaths.Override(folder, folder);
            Prefs.Open(folder);
            using var host = new HeadlessHost(540, 960, header.Seed);
            ContentRegistry.RegisterAll(host.World);
            AutoPlay.BeginFromEnvironment(host.World);
            string scene = header.Settings.GetValueOrDefault(SceneVariable, ContentRegistry.StartupScene);
            host.LoadScene(host.World.Scenes.Exists(scene) ? scene : ContentRegistry.StartupScene);
            return body(host);
        }
        finally
        {
            AppPaths.Override(null);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
#endif
