using System.Text;
using Engine;
using System.Text.Json;
using Game.Tests.Progression;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>
/// A desktop event service on the fixture's folders, with short time-outs, and ways to look at its
/// journal. The analytics settings a test changes go back to what they were.
/// </summary>
public abstract class EventServiceFixture : ProgressionFixture, IDisposable
{
    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(5);

    private readonly float _timeout = AnalyticsSettings.RequestTimeoutSeconds, _retry = AnalyticsSettings.UploadRetrySeconds;
    private readonly int _maxUnsent = AnalyticsSettings.MaxUnsentEvents, _batch = AnalyticsSettings.UploadBatchSize;
    private readonly int _attempts = AnalyticsSettings.CustomEventMaxAttempts;
    private readonly string _customUrl = AnalyticsSettings.CustomEventsUrl;
    private readonly List<DesktopEventService> _started = new();
    private readonly List<IDisposable> _owned = new();

    protected string JournalPath => Path.Combine(Folder, AnalyticsSettings.UnsentEventsFileName);
    protected string LegacyPath => Path.Combine(Folder, AnalyticsSettings.LegacyUnsentEventsFileName);
    protected string LogPath => Path.Combine(Folder, "state", AnalyticsSettings.ServiceLogFileName);

    protected EventServiceFixture()
    {
        UseShippedContent();
        Start();
        AnalyticsSettings.RequestTimeoutSeconds = 0.5f;
        AnalyticsSettings.UploadRetrySeconds = 0.1f;
    }

    /// <summary>Disposed with the test (servers).</summary>
    protected T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    void IDisposable.Dispose()
    {
        foreach (var owned in _owned) owned.Dispose();
        // Nothing a service still has to write may land in the next test's folder or log.
        foreach (var service in _started) service.WaitForWrites(WriteWait);
        AnalyticsSettings.RequestTimeoutSeconds = _timeout;
        AnalyticsSettings.UploadRetrySeconds = _retry;
        AnalyticsSettings.MaxUnsentEvents = _maxUnsent;
        AnalyticsSettings.UploadBatchSize = _batch;
        AnalyticsSettings.CustomEventMaxAttempts = _attempts;
        AnalyticsSettings.CustomEventsUrl = _customUrl;
        base.Dispose();
    }

    /// <summary>A fresh event service, as a start of the game makes it.</summary>
    protected DesktopEventService StartService(string collectUrl)
    {
        var service = new DesktopEventService(new ServiceLog(LogPath), JournalPath, userId: "user-1");
        service.Start(new EventServiceConfig(false, AnalyticsSettings.EventServiceDevKey, AnalyticsSettings.EventServiceLiveKey, 0,
            collectUrl, "", true, "0.3.2"));
        _started.Add(service);
        return service;
    }

    /// <summary>What the next run of the game does: the files are all that carries over.</summary>
    protected DesktopEventService Restart(DesktopEventService before, string collectUrl)
    {
        Assert.True(before.WaitForWrites(WriteWait));
        Host.Dispose();
        Host = new HeadlessHost();
        return StartService(collectUrl);
    }

    protected static void Written(DesktopEventService service) => Assert.True(service.WaitForWrites(WriteWait));

    /// <summary>An address on this machine where nothing listens: uploads are never asked for, or fail.</summary>
    protected static string Nowhere => $"http://127.0.0.1:{LoopbackServer.FreePort()}/v1/logs";

    protected static GameEvent Numbered(int n) => new GameEvent("enterLevel").Add("levelNum", n).Add("weaponID", "pistol");

    /// <summary>The "levelNum" of every whole line of the journal, in file order.</summary>
    protected List<int> JournalLevels() =>
        File.ReadAllLines(JournalPath).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("levelNum").GetInt32()).ToList();

    /// <summary>One journal line as the service writes it.</summary>
    protected static string Line(int levelNum, string? id = null) =>
        $$$"""{"id":"{{{id ?? Guid.NewGuid().ToString()}}}","time":1766570000123000000,"session":"s-1","name":"enterLevel","params":{"levelNum":{{{levelNum}}},"weaponID":"pistol"}}""";

    /// <summary>An earlier version's unsent-events file.</summary>
    protected static byte[] LegacyFile(bool byteOrderMark, params (int LevelNum, string Id)[] events)
    {
        var items = events.Select(e =>
            $$$"""{"eventName":"enterLevel","eventTimestamp":"2025-12-24 09:53:20.123","eventUUID":"{{{e.Id}}}","sessionID":"s-0","userID":"user-1","eventParams":{"levelNum":{{{e.LevelNum}}},"weaponID":"pistol","tutorial":true,"ratio":0.5}}""");
        var text = Encoding.UTF8.GetBytes("{\"events\":[\n" + string.Join(",\n", items) + "\n]}\n");
        return byteOrderMark ? [0xEF, 0xBB, 0xBF, .. text] : text;
    }

    /// <summary>Steps frames, letting real time pass for the request's task, until <paramref name="done"/> or five seconds.</summary>
    protected bool StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
