/*
 * Runs analytics uploads over real HTTP against a LoopbackServer, then checks what arrived there,
 * what stayed in the unsent file and what the log says. The constructor brings up the content and
 * the world, StartService makes a service on the fixture's folders, and StepUntil steps frames
 * while the request's task runs in real time. A typical test records events, calls Upload and then
 * waits, because asserting straight away would race the request. The settings are static and
 * outlive a test, so the class runs in a shared collection and Dispose puts back the two that
 * tests assign directly.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Progression;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>What leaves the machine: the event batches and the event form, against a loopback server.</summary>
[Collection(ProcessWide.Name)]
public sealed class UploadTests : ProgressionFixture, IDisposable
{
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Field initialisers run before the constructor bodies, so this and the next field hold the
    /// values from before the test, ready for Dispose to restore.
    /// </summary>
    private readonly string _customUrl = AnalyticsSettings.CustomEventsUrl;
    private readonly int _maxUnsent = AnalyticsSettings.MaxUnsentEvents;

    /// <summary>
    /// The service and the tests use the same path, so a test can plant a file before the start, or
    /// a second service can find what the first one left.
    /// </summary>
    private string UnsentPath => Path.Combine(Folder, AnalyticsSettings.UnsentEventsFileName);
    private string LogPath => Path.Combine(Folder, "state", AnalyticsSettings.ServiceLogFileName);

    public UploadTests()
    {
        UseShippedContent();
        Start();
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not in the
    /// fixture. That is why the fixture's own Dispose has to be called at the end.
    /// </summary>
    void IDisposable.Dispose()
    {
        AnalyticsSettings.CustomEventsUrl = _customUrl;
        // Without this, the limit of 3 set by the bounded-queue test would carry over into later
        // tests.
        AnalyticsSettings.MaxUnsentEvents = _maxUnsent;
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames, letting real time pass for the request's task, until <paramref name="done"/> or five seconds.</summary>
    private bool StepUntil(Func<bool> done)
    {
        // The deadline is on the real clock, because the request's task does not follow the
        // stepped game time.
        var until = DateTime.UtcNow.AddSeconds(5);
        // The condition is checked before the deadline, so one that already holds returns true
        // without stepping a frame.
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            // The pause gives the task's thread time to work. It also limits the loop to about
            // 2500 frames in the five seconds, so game time can move on noticeably during a long
            // wait.
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A fresh event service on the fixture's folders, as a start of the game makes it.</summary>
    private DesktopEventService StartService(string? collectUrl = null)
    {
        var service = new DesktopEventService(new ServiceLog(LogPath), UnsentPath, userId: "user-1");
        // The fallback to the loopback server replaces only null. Any other address a test passes
        // reaches the service unchanged.
        service.Start(new EventServiceConfig(false, AnalyticsSettings.EventServiceDevKey, AnalyticsSettings.EventServiceLiveKey, 0,
            collectUrl ?? _server.Url, "", true, "0.3.2"));
        return service;
    }

    /// <summary>
    /// The number tells events apart in the assertions, and the order of the Add calls is the key
    /// order that the expected JSON strings rely on.
    /// </summary>
    private static GameEvent Numbered(int n) => new GameEvent("enterLevel").Add("levelNum", n).Add("weaponID", "pistol");

    /// <summary>
    /// Takes the parameters as raw text, so key order and number format are compared too, as in
    /// enterLevel:{"levelNum":1,"weaponID":"pistol"}.
    /// </summary>
    private static List<string> Sent(LoopbackServer.Request request) =>
        JsonDocument.Parse(request.Body).RootElement.GetProperty("eventList").EnumerateArray()
            .Select(e => e.GetProperty("eventName").GetString() + ":" + e.GetProperty("eventParams").GetRawText()).ToList();

    [Fact]
    public void Events_GoInOneBatchToTheCollectEndpoint_AndLeaveTheUnsentFileEmpty()
    {
        var service = StartService();
        service.RecordEvent(Numbered(1));
        service.RecordEvent(Numbered(2));
        service.Upload();

        // Waiting for the queue to empty, and not just for a request to arrive, means the service
        // has handled the answer before its file is read.
        Assert.True(StepUntil(() => service.UnsentCount == 0));
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/" + AnalyticsSettings.EventServiceDevKey + "/bulk", request.Path);
        Assert.StartsWith("application/json", request.ContentType);
        Assert.Equal(new[] { """enterLevel:{"levelNum":1,"weaponID":"pistol"}""", """enterLevel:{"levelNum":2,"weaponID":"pistol"}""" }, Sent(request));
        // A null result would fail here as well, so the file must still parse as a list and not
        // merely lack events.
        Assert.Empty(DesktopEventService.ReadUnsent(File.ReadAllBytes(UnsentPath), out _)!);

        // The local log has them too, and no key in the clear.
        string log = File.ReadAllText(LogPath);
        Assert.Contains("\"eventName\":\"enterLevel\",\"eventParams\":{\"levelNum\":2,\"weaponID\":\"pistol\"}", log);
        Assert.DoesNotContain(AnalyticsSettings.EventServiceDevKey, log);
    }

    /// <summary>
    /// The last value is the UnsentCount expected after the attempt.
    /// </summary>
    public static TheoryData<string, string, int> WrongAddresses => new()
    {
        { "nothing listens there", $"http://127.0.0.1:{LoopbackServer.FreePort()}/collect", 1 },
        { "not an address", "collect at our server", 0 },
        { "another scheme", "ftp://127.0.0.1/collect", 0 },
        { "plain http to another machine", "http://203.0.113.5/collect", 0 },
    };

    // An address that does not answer keeps the events for later; one that cannot be used keeps them on this machine.
    [Theory]
    [MemberData(nameof(WrongAddresses))]
    public void AWrongCollectAddress_IsLogged_AndNoEventIsLost(string what, string address, int waiting)
    {
        TestLog.Expect("The collect address cannot be used");
        var service = StartService(address);
        service.RecordEvent(Numbered(1));
        service.Upload();

        Assert.True(StepUntil(() => LogLines.Any(l => l.Level >= LogLevel.Warning && l.Text.Contains(address, StringComparison.Ordinal))), what);
        // Steps a little past the warning, so an exception or a stray request that follows it
        // would still be caught.
        Host.StepSeconds(0.2f);
        Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception);
        Assert.Empty(_server.Requests);
        Assert.Equal(waiting, service.UnsentCount);
        Assert.Contains("enterLevel", File.ReadAllText(LogPath));
    }

    public static TheoryData<string, double> WrongNumbers => new()
    {
        { nameof(AnalyticsSettings.RequestTimeoutSeconds), double.NaN },
        { nameof(AnalyticsSettings.RequestTimeoutSeconds), -1 },
        { nameof(AnalyticsSettings.RequestTimeoutSeconds), 1e12 },
        { nameof(AnalyticsSettings.UploadRetrySeconds), 0 },
        { nameof(AnalyticsSettings.UploadRetrySeconds), double.PositiveInfinity },
        { nameof(AnalyticsSettings.UploadBatchSize), 0 },
        { nameof(AnalyticsSettings.MaxUnsentEvents), -5 },
        { nameof(AnalyticsSettings.MaxServiceLogBytes), 0 },
    };

    // Each would have thrown on the upload's timer, retried every frame, or emptied the queue.
    [Theory]
    [MemberData(nameof(WrongNumbers))]
    public void AWrongNumberSetting_IsLogged_AndTheDefaultIsUsed(string name, double value)
    {
        TestLog.Expect("is not a usable value");
        var property = typeof(AnalyticsSettings).GetProperty(name)!;
        // Read before the bad write and compared after it, so the test needs the setting to be at
        // its default when it starts.
        object before = property.GetValue(null)!;

        // The table holds doubles while the properties have their own types. NaN, infinity and
        // values for float properties are converted as they are; the rest are first clamped to the
        // range of a long. So -5 for MaxUnsentEvents stays -5 and is set as an int, and it is the
        // setter that has to turn it down.
        property.SetValue(null, Convert.ChangeType(value is double.NaN or double.PositiveInfinity || property.PropertyType == typeof(float) ? value : Math.Clamp(value, long.MinValue, long.MaxValue), property.PropertyType));

        Assert.Equal(before, property.GetValue(null));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(name, StringComparison.Ordinal) && l.Text.Contains("default"));
        var service = StartService();
        service.RecordEvent(Numbered(1));
        service.Upload();
        // A completed upload shows that the value left in place also works in use, not just that
        // the property reads back the same.
        Assert.True(StepUntil(() => service.UnsentCount == 0), name);
    }

    [Fact]
    public void UnsentEvents_SurviveARefusedUploadAndARestart_AndGoWithTheNextRun()
    {
        var first = StartService();
        // Set before the upload, so that the refusal is waiting when the request comes in.
        _server.AnswerNext(503);
        first.RecordEvent(Numbered(1));
        first.Upload();
        Assert.True(StepUntil(() => _server.Requests.Count == 1));
        // The server has the request; the refusal reaches the service a moment later, on its task.
        Assert.True(StepUntil(() => LogLines.Any(l => l.Text.Contains("the server answered 503", StringComparison.Ordinal))));
        first.RecordEvent(Numbered(2));
        Host.StepSeconds(0.5f);
        // The refused event is still queued beside the new one: 1 + 1 = 2.
        Assert.Equal(2, first.UnsentCount);

        // The next run: a new world and a new service, only the file carries over.
        Host.Dispose();
        Host = new HeadlessHost();
        var second = StartService();
        Assert.Equal(2, second.UnsentCount);
        second.RecordEvent(Numbered(3));
        second.Upload();

        Assert.True(StepUntil(() => second.UnsentCount == 0));
        var last = _server.Requests.Last();
        // One batch carries the two events read from the file and the one recorded in this run: 2
        // + 1 = 3.
        Assert.Equal(3, Sent(last).Count);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("the server answered 503", StringComparison.Ordinal));
    }

    [Fact]
    public void UnsentEvents_AreBounded_TheOldestGo_AndThatIsLoggedOnce()
    {
        // Set before the events are recorded. With room for 3, event 4 pushes out 1, event 5
        // pushes out 2 and event 6 pushes out 3, which leaves 4, 5 and 6. Upload is never called,
        // so the file shows what recording alone writes.
        AnalyticsSettings.MaxUnsentEvents = 3;
        var service = StartService();
        for (int i = 1; i <= 6; i++) service.RecordEvent(Numbered(i));

        var kept = DesktopEventService.ReadUnsent(File.ReadAllBytes(UnsentPath), out _)!;
        Assert.Equal(new[] { 4, 5, 6 }, kept.Select(j => JsonDocument.Parse(j).RootElement.GetProperty("eventParams").GetProperty("levelNum").GetInt32()));
        // Three events were dropped, yet only one line may say so.
        Assert.Single(LogLines, l => l.Text.Contains("the oldest are dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// A file of no bytes counts as damaged, not as an empty queue. The last two cases are
    /// well-formed JSON of the wrong shape, so a successful parse is not enough to accept a file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", System.Text.Encoding.UTF8.GetBytes("""{"events":[{"eventName":"enterLevel","eventPa""") },
        { "high bytes", new byte[] { 0x7b, 0xff, 0xfe, 0x80, 0x00, 0xc3 } },
        { "not a list", System.Text.Encoding.UTF8.GetBytes("""{"events":{"eventName":"x"}}""") },
        { "unnamed event", System.Text.Encoding.UTF8.GetBytes("""{"events":[{"eventName":7}]}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedUnsentFile_ReadsAsEmpty_IsLoggedAndSetAside_AndNewEventsAreKeptAgain(string what, byte[] bytes)
    {
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        TestLog.Expect("The unsent events file is damaged and reads as empty");
        // Written before the service starts, because the start is when the file is read.
        File.WriteAllBytes(UnsentPath, bytes);

        var service = StartService("http://127.0.0.1:" + LoopbackServer.FreePort());
        Assert.Equal(0, service.UnsentCount);
        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged", StringComparison.Ordinal));
        // The damaged bytes are kept unchanged beside the original path, so the rewritten file
        // does not destroy them.
        Assert.Equal(bytes, File.ReadAllBytes(UnsentPath + ".damaged"));

        service.RecordEvent(Numbered(1));
        Assert.Single(DesktopEventService.ReadUnsent(File.ReadAllBytes(UnsentPath), out _)!);
    }

    [Fact]
    public void WithoutACollectAddress_NothingIsKeptForUpload_AndNothingIsSent()
    {
        var service = StartService(collectUrl: "");
        service.RecordEvent(Numbered(1));
        service.Upload();
        Host.StepSeconds(0.2f);
        Assert.Equal(0, service.UnsentCount);
        // The file must not even be created; the event is found only in the local log.
        Assert.False(File.Exists(UnsentPath));
        Assert.Contains("enterLevel", File.ReadAllText(LogPath));
    }

    [Fact]
    public void TheEventForm_PostsItsFieldsInOrder_OnlyInDevelopmentAnalytics_AndRetriesAMinuteOfGameTimeAfterAnError()
    {
        // The address is set first, so the silence checked below comes from DevAnalytics, which is
        // turned on only afterwards.
        AnalyticsSettings.CustomEventsUrl = _server.Url;
        CustomAnalytics.SendEvent(5, 2);
        Host.StepSeconds(0.2f);
        Assert.Empty(_server.Requests);

        GlobalGameController.DevAnalytics = true;
        Map.CompleteCurrentLocation(1);
        // Level 4, location 1 and event 9 all differ, so a mix-up between these fields would show.
        PlayerStats.CurrentLevel = 4;
        _server.AnswerNext(500);
        CustomAnalytics.SendEvent(9, -1);
        Assert.True(StepUntil(() => _server.Requests.Count == 1));

        var form = _server.Requests.Single();
        Assert.Equal("POST", form.Method);
        Assert.Equal(AnalyticsSettings.CustomEventsPath, form.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", form.ContentType);
        // A form body writes a space as '+' and a real plus as %2B. The '+' must be replaced
        // before unescaping, or a decoded plus would turn into a space as well.
        var fields = form.Body.Split('&').Select(p => p.Split('=')).Select(p => (p[0], Uri.UnescapeDataString(p[1].Replace('+', ' ')))).ToList();
        Assert.Equal(new[] { "event_id", "level", "location", "device_id", "device_model", "platform", "version", "release" }, fields.Select(f => f.Item1));
        Assert.Equal(("event_id", "9"), fields[0]);
        Assert.Equal(("level", "4"), fields[1]);
        Assert.Equal(("location", "1"), fields[2]); // the highest completed one
        Assert.Equal(DeviceIdentity.Id, fields[3].Item2);
        Assert.Equal(("platform", "2"), fields[5]);
        Assert.Equal(("version", GlobalGameController.bundleVersion), fields[6]);
        Assert.Equal(("release", GlobalGameController.IsDevelopmentBuild ? "0" : "1"), fields[7]);

        // A minute of game time later the form is built anew (the level has risen since) and sent again.
        PlayerStats.CurrentLevel = 5;
        // The wait is split around the minute: after 59 seconds there must still be one request,
        // and 1.5 more bring it to 60.5 and release the retry. The short real pause gives a
        // request sent too early time to reach the server and be seen.
        Host.StepSeconds(59f);
        Thread.Sleep(50);
        Host.Step();
        Assert.Single(_server.Requests);
        Host.StepSeconds(1.5f);
        Assert.True(StepUntil(() => _server.Requests.Count == 2));
        Assert.Contains("&level=5&", _server.Requests.Last().Body);

        // Answered: no more tries.
        Host.StepSeconds(61f);
        // Real time for the answer to be handled between two spans that are each longer than the
        // retry wait.
        Thread.Sleep(50);
        Host.StepSeconds(61f);
        Assert.Equal(2, _server.Requests.Count);
    }
}
