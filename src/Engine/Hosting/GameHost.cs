namespace Engine;

/// <summary>
/// The loop for a real window: poll input, step the world, draw, present. Focus changes become
/// application pause and resume, as a phone game's backgrounding would.
/// </summary>
public sealed class GameHost(World world, IPlatform platform)
{
    private bool _focused = true;
    private int _scenesLoaded;

    public World World { get; } = world;
    public IPlatform Platform { get; } = platform;

    /// <summary>When set, each frame's polled input and frame time are recorded before the world steps.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>
    /// When set, each frame's input and frame time come from this recording instead of the backend
    /// (which still polls, so the window stays alive); the loop ends with the tape.
    /// </summary>
    public RunReplayer? Replayer { get; set; }

    /// <summary>Stops the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs one frame; false once the window should close.</summary>
    public bool RunFrame()
    {
        if (Platform.ShouldClose || QuitRequested || World.QuitRequested) return false;
        World.MakeCurrent();
        float dt = Platform.NextFrameSeconds();
        Platform.PollInput(World.Input);
        if (Replayer != null && !Replayer.Next(World.Input, World, out dt)) return false;
        Recorder?.Frame(dt, World.Input, World);
        if (World.Input.Focused != _focused)
        {
            _focused = World.Input.Focused;
            World.SetApplicationPaused(!_focused);
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var pausedBefore = GC.GetTotalPauseDuration();
        int gen2Before = GC.CollectionCount(2);
        World.Step(dt);
        bool loaded = World.Scenes.LoadCount != _scenesLoaded;
        if (loaded)
        {
            _scenesLoaded = World.Scenes.LoadCount;
            CompactAfterLoad();
        }
        long stepped = System.Diagnostics.Stopwatch.GetTimestamp();
        long drawn = DrawAndPresent();
        long presented = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!loaded && System.Diagnostics.Stopwatch.GetElapsedTime(start, presented) >= LongFrame)
            ReportLongFrame(start, stepped, drawn, presented, GC.GetTotalPauseDuration() - pausedBefore, GC.CollectionCount(2) - gen2Before);
        return true;
    }

    /// <summary>
    /// When on (the default), a frame is drawn as a list first and, when it is call for call the picture
    /// the window still shows, nothing is drawn or presented: the software renderer fills no pixel for
    /// an idle menu. Game state and the frame clock are the same either way.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Frames drawn and presented, and frames that kept the picture on screen.</summary>
    public long FramesPresented { get; private set; }
    public long FramesKept { get; private set; }

    /// <summary>Of the frames presented, those drawn again only where they changed.</summary>
    public long FramesInPart { get; private set; }

    private FrameRecorder? _frame;

    /// <summary>When set, each presented frame's departure from the one before (see
    /// <see cref="FrameRecorder.DescribeDifference"/>) is kept in <see cref="LastDifference"/>: for censuses.</summary>
    public bool DescribeDifferences { get; set; }
    public string? LastDifference { get; private set; }

    /// <summary>Whole frames drawn since made (or cleared), by <see cref="FrameRecorder.WholeReason"/>.</summary>
    public long[] WholeFrames { get; } = new long[Enum.GetValues<FrameRecorder.WholeReason>().Length];

    /// <summary>Draws the frame and presents it (or keeps the picture shown); returns when drawing ended.</summary>
    private long DrawAndPresent()
    {
        var g = World.Graphics;
        if (!SkipUnchangedFrames || g != Platform.Graphics)
        {
            World.Draw();
            long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
            Platform.Present();
            FramesPresented++;
            return drawn;
        }
        if (_frame == null || _frame.Inner != g) _frame = new FrameRecorder(g);
        World.Graphics = _frame;
        try { World.Draw(); }
        finally { World.Graphics = g; }
        if (_frame.MatchesShown && Platform.StillShowsLastPicture)
        {
            long recorded = System.Diagnostics.Stopwatch.GetTimestamp();
            Platform.PresentUnchanged();
            FramesKept++;
            return recorded;
        }
        if (DescribeDifferences) LastDifference = _frame.DescribeDifference();
        long at = System.Diagnostics.Stopwatch.GetTimestamp();
        // Only the parts that changed are drawn again, over the frame the backend kept. A frame that
        // changed all over is drawn whole and not kept: the next one will most likely change all over too.
        bool calm = _frame.TryFindDamage(out var areas) || _frame.WholeFrameReason == FrameRecorder.WholeReason.NothingShown;
        var partial = g as IPartialGraphics;
        if (calm && _frame.WholeFrameReason == FrameRecorder.WholeReason.None && Platform.StillShowsLastPicture && partial is { HoldsLastFrame: true })
        {
            _frame.Replay(areas);
            FramesInPart++;
        }
        else
        {
            if (partial != null) partial.KeepFrame = calm;
            _frame.Replay();
            WholeFrames[(int)_frame.WholeFrameReason]++;
        }
        World.Timings.Extend(FramePhase.Drawing, at);
        long replayed = System.Diagnostics.Stopwatch.GetTimestamp();
        Platform.Present();
        _frame.MarkShown();
        FramesPresented++;
        return replayed;
    }

    /// <summary>A frame (not a scene load's) this long is logged with where its time went.</summary>
    public static readonly TimeSpan LongFrame = TimeSpan.FromMilliseconds(250);

    private static void ReportLongFrame(long start, long stepped, long drawn, long presented, TimeSpan gcPause, int fullCollections)
    {
        static double Ms(long from, long to) => System.Diagnostics.Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
        Log.Warning(FormattableString.Invariant(
            $"A frame took {Ms(start, presented):0} ms: step {Ms(start, stepped):0}, draw {Ms(stepped, drawn):0}, present {Ms(drawn, presented):0}; collector pauses {gcPause.TotalMilliseconds:0} ms ({fullCollections} full); the machine's load {MachineLoad()}"));
    }

    private static string MachineLoad()
    {
        try { return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "not known"; }
        catch (IOException) { return "not known"; }
    }

    /// <summary>
    /// A scene load leaves its temporary buffers behind (synthesized sounds and their measuring, the old
    /// scene's objects), many on the large object heap. A game that allocates little between loads
    /// would keep them, and the pages under them, until some later full collection; one compacting
    /// collection in the frame the load already costs gives them back.
    /// </summary>
    public static void CompactAfterLoad()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public void Run()
    {
        World.Graphics = Platform.Graphics;
        while (RunFrame()) { }
    }
}
