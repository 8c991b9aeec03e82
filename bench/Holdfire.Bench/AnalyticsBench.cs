using System.Diagnostics;
using System.Text.Json;
using Engine;
using Game.Tests.Analytics;
using Infrastructure.Analytics;

namespace Holdfire.Bench;

/// <summary>
/// The desktop event service with a collect address set.
/// First, what recording one gameplay event costs the game's thread with 10, 500 and 2,000 events
/// waiting (each recording past the bound drops the oldest), nothing uploaded: the local log's line
/// and the journal's hand-over; the disk is written by workers. Goal: p99 under 0.1 ms.
/// Then the mob arena (100 mobs and the rifle) played at 60 frames a second of real time, an event
/// recorded and an upload asked for every quarter second, while a loopback collector answers well,
/// hangs, trickles its head, answers 500, redirects, floods its body or trickles it, each for four
/// seconds and then well again. Goals: frames under 16.7 ms, resident memory under 100 MB above the
/// well-answered phase, every event delivered. Fails when an event is lost or a redirect is followed.
/// Switch: ANALYTICS_RECORD_ONLY=1 (the recording costs alone).
/// </summary>
public sealed class AnalyticsBench : IBenchmark
{
    public string Name => "analytics";

    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const int PhaseFrames = 240, RecordEvery = 15;

    public void Run(BenchReport report)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdfire-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        float timeout = AnalyticsSettings.RequestTimeoutSeconds, retry = AnalyticsSettings.UploadRetrySeconds;
        int maxUnsent = AnalyticsSettings.MaxUnsentEvents;
        Log.Enabled = false;
        try
        {
            foreach (int waiting in new[] { 10, 500, 2000 }) Record(report, Path.Combine(folder, "record-" + waiting), waiting);
            AnalyticsSettings.MaxUnsentEvents = maxUnsent;
            if (Environment.GetEnvironmentVariable("ANALYTICS_RECORD_ONLY") != "1") Play(report, Path.Combine(folder, "play"));
        }
        finally
        {
            Log.Enabled = true;
            AnalyticsSettings.RequestTimeoutSeconds = timeout;
            AnalyticsSettings.UploadRetrySeconds = retry;
            AnalyticsSettings.MaxUnsentEvents = maxUnsent;
            SerialWorker.WaitAll(TimeSpan.FromSeconds(10));
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        report.Memory();
    }

    private static GameEvent Numbered(int seq) => new GameEvent("enterLevel").Add("maxLocationNum", 3).Add("locationNum", 4)
        .Add("levelNum", 2).Add("userLevel", 5).Add("weaponID", "pistol").Add("seq", seq);

    private static DesktopEventService StartService(string folder, string collectUrl)
    {
        Directory.CreateDirectory(folder);
        var service = new DesktopEventService(new ServiceLog(Path.Combine(folder, AnalyticsSettings.ServiceLogFileName)),
            Path.Combine(folder, AnalyticsSettings.UnsentEventsFileName), "bench");
        service.Start(new EventServiceConfig(false, AnalyticsSettings.EventServiceDevKey, AnalyticsSettings.EventServiceLiveKey, 0,
            collectUrl, "", true, "0.3.2"));
        return service;
    }

    private static void Record(BenchReport report, string folder, int waiting)
    {
        AnalyticsSettings.MaxUnsentEvents = waiting;
        // Nothing listens there, and no upload is asked for.
        var service = StartService(folder, "http://127.0.0.1:9/v1/logs");
        int recorded = 0;
        for (; recorded < waiting; recorded++) service.RecordEvent(Numbered(recorded));
        if (!service.WaitForWrites(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The journal did not catch up.");
        // Warm: the code paths jitted, the journal once over its rewrite.
        for (int i = 0; i < 2 * waiting + 500; i++) service.RecordEvent(Numbered(recorded++));
        if (!service.WaitForWrites(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The journal did not catch up.");

        // Each recording timed on its own, to count the slow ones as well as the spread.
        int slow = 0;
        var sample = Measure.Time(1000, () =>
        {
            long start = Stopwatch.GetTimestamp();
            service.RecordEvent(Numbered(recorded++));
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > 0.1) slow++;
        });
        if (!service.WaitForWrites(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The journal did not catch up.");
        string journal = Path.Combine(folder, AnalyticsSettings.UnsentEventsFileName);
        int lines = File.ReadLines(journal).Count(l => l.Length > 0);

        report.Timing($"RecordEvent, {waiting} waiting", sample, "event");
        report.Figure("  recordings over 0.1 ms", slow, "of 1000");
        report.Figure("  events recorded", recorded, "events");
        report.Figure("  events waiting for an upload", service.UnsentCount, "events");
        report.Figure("  events in the journal", lines, "lines");
        report.Figure("  journal size", new FileInfo(journal).Length / 1024.0, "KB");
        if (service.UnsentCount != waiting || lines < waiting || lines > 2 * waiting)
            throw new InvalidOperationException($"The journal holds {lines} lines for {service.UnsentCount} waiting events of {waiting} kept.");
    }

    private static void Play(BenchReport report, string folder)
    {
        AnalyticsSettings.RequestTimeoutSeconds = 1f;
        AnalyticsSettings.UploadRetrySeconds = 0.25f;
        using var server = new RawLoopbackServer(RawLoopbackServer.Behaviour.Ok);
        using var elsewhere = new RawLoopbackServer(RawLoopbackServer.Behaviour.Ok);
        server.RedirectTo = elsewhere.Url;

        using var host = new HeadlessHost();
        var (hero, mobs, _) = MobArena.Build(host.World, null);
        host.Step();
        foreach (var m in mobs) m.currentHealth = 1e6f;
        var service = StartService(folder, server.Url);
        int seq = 0;
        void Frame(int frame)
        {
            host.Step();
            hero.currentHealth = 9000f;
            if (frame % RecordEvery != 0) return;
            service.RecordEvent(Numbered(seq++));
            service.Upload();
        }
        for (int i = 0; i < 1200; i++) Frame(i);

        long gameResident = 0;
        var phases = new[]
        {
            RawLoopbackServer.Behaviour.Ok, RawLoopbackServer.Behaviour.Hang, RawLoopbackServer.Behaviour.TrickleHead,
            RawLoopbackServer.Behaviour.Status500, RawLoopbackServer.Behaviour.Redirect, RawLoopbackServer.Behaviour.EndlessBody,
            RawLoopbackServer.Behaviour.TrickleBody,
        };
        foreach (var mode in phases)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            server.Mode = mode;
            int before = seq;
            var (sample, over, resident, heap) = Paced(PhaseFrames, Frame);
            int waitingAtEnd = service.UnsentCount;
            if (mode == RawLoopbackServer.Behaviour.Ok) gameResident = resident;

            // Well again: everything waiting must go.
            server.Mode = RawLoopbackServer.Behaviour.Ok;
            service.Upload();
            var clock = Stopwatch.StartNew();
            int catchUp = 0;
            while (service.UnsentCount > 0 && clock.Elapsed.TotalSeconds < 15)
            {
                Paced(1, _ => host.Step());
                catchUp++;
            }

            report.Timing($"collector: {mode}, {PhaseFrames} frames", sample);
            report.Figure("  frames over 16.7 ms", over, "frames");
            report.Figure("  peak resident memory above the well-answered phase", (resident - gameResident) / (1024.0 * 1024.0), "MB");
            report.Figure("  peak managed heap", heap / (1024.0 * 1024.0), "MB");
            report.Figure("  events recorded in the phase", seq - before, "events");
            report.Figure("  events waiting at its end", waitingAtEnd, "events");
            report.Figure("  frames until all were delivered after", catchUp, "frames");
        }

        var delivered = new HashSet<int>();
        int deliveries = 0;
        foreach (var (mode, body) in server.Answered)
        {
            if (!RawLoopbackServer.IsSuccess(mode)) continue;
            foreach (int s in Sequence(body))
            {
                deliveries++;
                delivered.Add(s);
            }
        }
        int lost = Enumerable.Range(0, seq).Count(s => !delivered.Contains(s));
        report.Figure("events recorded in all", seq, "events");
        report.Figure("events delivered (answered with success)", delivered.Count, "events");
        report.Figure("events delivered twice or more", deliveries - delivered.Count, "events");
        report.Figure("events lost", lost, "events");
        report.Figure("requests that followed a redirect", elsewhere.Bodies.Count, "requests");
        report.Figure("mobs alive at the end", mobs.Count(m => !m.IsKilled), "mobs");
        if (seq == 0 || lost > 0 || !elsewhere.Bodies.IsEmpty)
            throw new InvalidOperationException($"Events lost: {lost} of {seq}; requests that followed a redirect: {elsewhere.Bodies.Count}.");
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames at 60 a second of real time: each frame's own time,
    /// how many went over the budget, and the peaks of resident memory and managed heap.
    /// </summary>
    private static (Sample Frames, int Over, long Resident, long Heap) Paced(int frames, Action<int> frame)
    {
        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long resident = 0, heap = 0;
        double toMs = 1000.0 / Stopwatch.Frequency;
        long next = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame(i);
            times[i] = (Stopwatch.GetTimestamp() - start) * toMs;
            if (i % 10 == 0)
            {
                resident = Math.Max(resident, Environment.WorkingSet);
                heap = Math.Max(heap, GC.GetTotalMemory(false));
            }
            next += (long)(FrameBudgetMs / toMs);
            while (Stopwatch.GetTimestamp() < next)
            {
                double left = (next - Stopwatch.GetTimestamp()) * toMs;
                if (left > 2) Thread.Sleep(1);
                else Thread.SpinWait(100);
            }
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int over = times.Count(t => t > FrameBudgetMs);
        double mean = times.Average();
        Array.Sort(times);
        var sample = new Sample(frames, mean, times[(frames - 1) / 2], times[Measure.P99Index(frames)], times[^1],
            (double)bytes / frames, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        return (sample, over, resident, heap);
    }

    /// <summary>The "seq" attribute of every record of an OTLP logs export.</summary>
    private static IEnumerable<int> Sequence(string body)
    {
        using var document = JsonDocument.Parse(body);
        var found = new List<int>();
        foreach (var resource in document.RootElement.GetProperty("resourceLogs").EnumerateArray())
        foreach (var scope in resource.GetProperty("scopeLogs").EnumerateArray())
        foreach (var record in scope.GetProperty("logRecords").EnumerateArray())
        foreach (var attribute in record.GetProperty("attributes").EnumerateArray())
            if (attribute.GetProperty("key").GetString() == "seq")
                found.Add(int.Parse(attribute.GetProperty("value").GetProperty("intValue").GetString()!));
        return found;
    }
}
