using Engine;

namespace Desktop;

/// <summary>
/// The command line's say over a run: --seed N for the world's draws, --record FILE to record it
/// elsewhere than the state folder's last-run.rec (every run is recorded there, so a bug report can
/// carry it), and --replay FILE to play a recording again. A replay runs on a copy of the save the
/// recording started from, in a folder of its own, so the player's save is never touched by it.
/// </summary>
internal sealed class RunTapes : IDisposable
{
    public const string LastRunFile = "last-run.rec";
    public const string PreviousRunFile = "previous-run.rec";
    public const int BadArgumentsExitCode = 64;
    public const int ReplayDriftedExitCode = 3;

    // What a recording carries of the start-up choices, so a replay starts where the run started.
    private static readonly string[] StartVariables =
        ["HOLDFIRE_SCENE", "HOLDFIRE_LEVEL", "HOLDFIRE_WEAPON", "HOLDFIRE_AUTOPLAY"];

    // The save's files a run starts from.
    private static readonly string[] SaveFiles = [PrefsStore.FileName, Infrastructure.Storage.StorageSettings.FirstRunMarkerFileName];

    private string? _recordPath;
    private string? _replayFolder;

    private RunTapes() { }

    public ulong Seed { get; private set; }
    public RunRecorder? Recorder { get; private set; }
    public RunReplayer? Replayer { get; private set; }
    public string? ReplayPath { get; private set; }

    /// <summary>
    /// Reads the arguments; for a replay, opens the recording and points the data folder at a copy of
    /// its save. Null (with a message on standard error) when the arguments or the recording are wrong.
    /// Runs before the log is open.
    /// </summary>
    public static RunTapes? FromArguments(string[] args)
    {
        var tapes = new RunTapes { Seed = RandomSource.FreshSeed() };
        bool seedGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seed" when ulong.TryParse(value, out ulong seed):
                    tapes.Seed = seed; seedGiven = true; i++; break;
                case "--record" when !string.IsNullOrEmpty(value):
                    tapes._recordPath = Path.GetFullPath(value); i++; break;
                case "--replay" when !string.IsNullOrEmpty(value):
                    tapes.ReplayPath = Path.GetFullPath(value); i++; break;
                default:
                    Log.WriteToStandardError($"Holdfire: '{args[i]}' is not understood. Use --seed N, --record FILE or --replay FILE.");
                    return null;
            }
        }
        if (tapes.ReplayPath == null) return tapes;
        if (seedGiven || tapes._recordPath != null)
        {
            Log.WriteToStandardError("Holdfire: a replay takes its seed from the recording and is not recorded again; use --replay FILE alone.");
            return null;
        }
        try
        {
            tapes.Replayer = new RunReplayer(File.OpenRead(tapes.ReplayPath), Content.RunBuild.Id, RunState.Hash);
        }
        catch (Exception e) when (e is RunTapeException or IOException or UnauthorizedAccessException)
        {
            Log.WriteToStandardError($"Holdfire: cannot replay '{tapes.ReplayPath}': {e.Message}");
            return null;
        }
        var header = tapes.Replayer.Header;
        tapes.Seed = header.Seed;
        foreach (var name in StartVariables) Environment.SetEnvironmentVariable(name, header.Settings.GetValueOrDefault(name));
        tapes._replayFolder = Path.Combine(Path.GetTempPath(), "holdfire-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tapes._replayFolder);
        foreach (var (name, bytes) in header.Files)
            if (SaveFiles.Contains(name)) File.WriteAllBytes(Path.Combine(tapes._replayFolder, name), bytes);
        AppPaths.Override(tapes._replayFolder, AppPaths.StateFolder);
        return tapes;
    }

    /// <summary>Starts recording (unless replaying): the save as it stands now goes into the tape's header.</summary>
    public void BeginRecording(string? stateFolder)
    {
        if (Replayer != null) return;
        if (_recordPath == null && stateFolder == null) { Log.Warning("This run is not recorded: there is no state folder to keep it in."); return; }
        string path = _recordPath ?? Path.Combine(stateFolder!, LastRunFile);
        try
        {
            if (_recordPath == null && File.Exists(path)) File.Move(path, Path.Combine(stateFolder!, PreviousRunFile), overwrite: true);
            var header = new RunHeader { Build = Content.RunBuild.Id, Seed = Seed };
            foreach (var name in StartVariables)
                if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v) header.Settings[name] = v;
            foreach (var name in SaveFiles)
            {
                var file = Path.Combine(AppPaths.DataFolder, name);
                if (File.Exists(file)) header.Files[name] = File.ReadAllBytes(file);
            }
            Recorder = new RunRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), header, RunState.Hash);
            Log.Info($"This run (seed {Seed}) is recorded to {path}; 'Holdfire --replay {path}' plays it again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A run that cannot be recorded is still a run.
            Log.Warning($"This run cannot be recorded to {path} ({e.Message}); it goes on unrecorded.");
        }
    }

    /// <summary>Closes the recording, or says how the replay ended; the exit code for a replay.</summary>
    public int Finish(World world)
    {
        Recorder?.Close(world);
        if (Replayer is not { } replay) return 0;
        ulong hash = RunState.Hash(world);
        string ending = replay.End is { } end
            ? end.Hash == hash ? $"final state hash {hash:x16} as recorded" : $"final state hash {hash:x16}, recorded {end.Hash:x16}"
            : "the recording was cut off before its end";
        Log.Info($"Replay of {ReplayPath}: {replay.Frames} frames, {replay.Checks} state hashes matched, {ending}");
        return replay.End is { } e && e.Hash != hash ? ReplayDriftedExitCode : 0;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Replayer?.Dispose();
        if (_replayFolder != null)
        {
            AppPaths.Override(null);
            try { Directory.Delete(_replayFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
