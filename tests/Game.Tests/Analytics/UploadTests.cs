using Engine;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>What leaves the machine: the event uploads as OpenTelemetry logs, against loopback servers good and bad.</summary>
[Collection(ProcessWide.Name)]
public sealed class UploadTests : EventServiceFixture
{
    private static IEnumerable<OtlpReceived.Record> Received(IEnumerable<string> bodies) =>
        bodies.SelectMany(b => OtlpReceived.Decode(b).Records);

    [Fact]
    public void Events_GoAsOneOtlpLogsExport_ToTheCollectAddress_AndLeaveTheJournalEmpty()
    {
        var server = Own(new LoopbackServer());
        var service = StartService(server.Url + "/v1/logs");
        ulong before = (ulong)JournalLine.UnixNanoseconds(DateTime.UtcNow);
        service.RecordEvent(Numbered(1));
        service.RecordEvent(new GameEvent("playerDead").Add("levelNum", 2).Add("deathReason", "Zombie"));
        ulong after = (ulong)JournalLine.UnixNanoseconds(DateTime.UtcNow);
        service.Upload();

        Assert.True(StepUntil(() => service.UnsentCount == 0));
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/v1/logs", request.Path);
        Assert.StartsWith("application/json", request.ContentType);
        Assert.Equal(AnalyticsSettings.EventServiceDevKey, request.Headers[DesktopEventService.EnvironmentKeyHeader]);

        var export = OtlpReceived.Decode(request.Body);
        Assert.Equal("string:holdfire", export.Resource["service.name"]);
        Assert.Equal("string:0.3.2", export.Resource["service.version"]);
        Assert.Equal("string:development", export.Resource["deployment.environment.name"]);
        Assert.Equal("string:user-1", export.Resource["user.id"]);
        Assert.Equal("holdfire.analytics", export.Scope);
        Assert.Equal(new[] { "enterLevel(levelNum: int:1, weaponID: string:pistol)", "playerDead(levelNum: int:2, deathReason: string:Zombie)" },
            export.Records.Select(r => r.ToString()));
        foreach (var record in export.Records)
        {
            Assert.Equal(record.Name, record.EventName);
            Assert.Equal(9, record.Severity); // INFO
            Assert.InRange(record.TimeUnixNano, before, after);
            Assert.StartsWith("string:", record.Attributes["session.id"]);
        }
        Assert.Equal(export.Records[0].Attributes["session.id"], export.Records[1].Attributes["session.id"]);

        Written(service);
        Assert.Empty(File.ReadAllText(JournalPath));
        // The local log has them too, and no key in the clear.
        string log = File.ReadAllText(LogPath);
        Assert.Contains("\"eventName\":\"enterLevel\",\"eventParams\":{\"levelNum\":1,\"weaponID\":\"pistol\"}", log);
        Assert.DoesNotContain(AnalyticsSettings.EventServiceDevKey, log);
    }

    public static TheoryData<RawLoopbackServer.Behaviour, string> Misbehaving => new()
    {
        { RawLoopbackServer.Behaviour.Hang, "no answer within the time-out" },
        { RawLoopbackServer.Behaviour.TrickleHead, "no answer within the time-out" },
        { RawLoopbackServer.Behaviour.Status500, "the server answered 500" },
        { RawLoopbackServer.Behaviour.Redirect, "the server answered 307 (a redirect; redirects are not followed)" },
    };

    // Each failure keeps the events (in memory and in the journal) until the same server answers with success.
    [Theory]
    [MemberData(nameof(Misbehaving))]
    public void AServerThatFails_KeepsEveryEventWaiting_UntilItAnswersWithSuccess(RawLoopbackServer.Behaviour behaviour, string fault)
    {
        var server = Own(new RawLoopbackServer(behaviour));
        var elsewhere = Own(new LoopbackServer());
        server.RedirectTo = elsewhere.Url + "/v1/logs";
        var service = StartService(server.Url);
        service.RecordEvent(Numbered(1));
        service.Upload();

        // The frames go on while the server holds the request: the game's thread does not wait for it.
        Assert.True(StepUntil(() => server.Open == 1 || LogLines.Any(l => l.Text.Contains(fault, StringComparison.Ordinal))));
        service.RecordEvent(Numbered(2));
        service.Upload();
        Assert.True(StepUntil(() => LogLines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(fault, StringComparison.Ordinal))));
        Assert.Equal(2, service.UnsentCount);
        Written(service);
        Assert.Equal(new[] { 1, 2 }, JournalLevels());
        Assert.Empty(elsewhere.Requests);

        server.Mode = RawLoopbackServer.Behaviour.Ok;
        Assert.True(StepUntil(() => service.UnsentCount == 0));
        Assert.Equal(new[] { 1, 2 }, Received(server.Bodies).Select(r => r.Attributes["levelNum"]).Distinct().Select(v => int.Parse(v[4..])));
        Assert.Single(LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[DesktopEventService.Upload] The upload failed", StringComparison.Ordinal));
        Assert.Empty(elsewhere.Requests);
        Written(service);
        Assert.Empty(JournalLevels());
    }

    // A 400 says the batch itself is bad: kept, it would stand in front of every later event for ever.
    [Fact]
    public void ABatchTheCollectorRefusesAsMalformed_IsDroppedWithAnError_AndLaterEventsStillGo()
    {
        TestLog.Expect("refused a batch");
        var server = Own(new LoopbackServer());
        server.AnswerNext(400);
        var service = StartService(server.Url + "/v1/logs");
        service.RecordEvent(Numbered(1));
        service.Upload();
        Assert.True(StepUntil(() => service.UnsentCount == 0));
        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("refused a batch of 1 event(s)", StringComparison.Ordinal));

        service.RecordEvent(Numbered(2));
        service.Upload();
        Assert.True(StepUntil(() => server.Requests.Count == 2 && service.UnsentCount == 0));
        Assert.Equal("int:2", Assert.Single(Received(server.Requests.Skip(1).Select(r => r.Body))).Attributes["levelNum"]);
        Written(service);
        Assert.Empty(JournalLevels());
    }

    // A success whose body floods or crawls: the status has decided, the body is not waited for.
    [Theory]
    [InlineData(RawLoopbackServer.Behaviour.EndlessBody)]
    [InlineData(RawLoopbackServer.Behaviour.TrickleBody)]
    public void AnEndlessAnswer_IsReadOnlyAsFarAsItsFirstKilobytes_AndItsSuccessCounts(RawLoopbackServer.Behaviour behaviour)
    {
        var server = Own(new RawLoopbackServer(behaviour));
        AnalyticsSettings.RequestTimeoutSeconds = 1f;
        var service = StartService(server.Url);
        for (int i = 1; i <= 3; i++) service.RecordEvent(Numbered(i));
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        service.Upload();

        Assert.True(StepUntil(() => service.UnsentCount == 0));
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        Assert.True(StepUntil(() => server.Open == 0), "the connection is closed, not read to its end");
        // Read whole, the answer would have taken the bytes the server managed to send in the time-out; at most socket buffers went out.
        Assert.InRange(allocated, 0, 8L << 20);
        Assert.InRange(server.BytesSent, 0, 64L << 20);
        Assert.Equal(3, Received(server.Bodies).Count());
    }

    [Fact]
    public void AnAnswerThatTurnsEventsAway_IsLoggedOnce_AndTheyAreNotSentAgain()
    {
        var server = Own(new LoopbackServer());
        server.Answer = async context =>
        {
            using (var reader = new StreamReader(context.Request.InputStream)) await reader.ReadToEndAsync();
            context.Response.StatusCode = 200;
            var body = System.Text.Encoding.UTF8.GetBytes("""{"partialSuccess":{"rejectedLogRecords":"1","errorMessage":"levelNum out of range"}}""");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        };
        var service = StartService(server.Url);
        service.RecordEvent(Numbered(1));
        service.Upload();
        Assert.True(StepUntil(() => service.UnsentCount == 0));
        service.RecordEvent(Numbered(2));
        service.Upload();
        Assert.True(StepUntil(() => service.UnsentCount == 0));
        Assert.Single(LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("Rejected: 1, message: levelNum out of range", StringComparison.Ordinal));
    }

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
        Host.StepSeconds(0.2f);
        Assert.DoesNotContain(LogLines, l => l.Level == LogLevel.Exception);
        Assert.Equal(waiting, service.UnsentCount);
        Written(service);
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
        { nameof(AnalyticsSettings.CustomEventMaxAttempts), 0 },
    };

    // Each would have thrown on the upload's timer, retried every frame, or emptied the queue.
    [Theory]
    [MemberData(nameof(WrongNumbers))]
    public void AWrongNumberSetting_IsLogged_AndTheDefaultIsUsed(string name, double value)
    {
        TestLog.Expect("is not a usable value");
        var property = typeof(AnalyticsSettings).GetProperty(name)!;
        object fallback = Convert.ChangeType(typeof(AnalyticsSettings).GetField("Default" + name)!.GetValue(null)!, property.PropertyType);

        property.SetValue(null, Convert.ChangeType(value is double.NaN or double.PositiveInfinity || property.PropertyType == typeof(float) ? value : Math.Clamp(value, long.MinValue, long.MaxValue), property.PropertyType));

        Assert.Equal(fallback, property.GetValue(null));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(name, StringComparison.Ordinal) && l.Text.Contains("default"));
        var server = Own(new LoopbackServer());
        var service = StartService(server.Url);
        service.RecordEvent(Numbered(1));
        service.Upload();
        Assert.True(StepUntil(() => service.UnsentCount == 0), name);
    }

    [Fact]
    public void UnsentEvents_SurviveARefusedUploadAndARestart_AndGoWithTheNextRun()
    {
        var server = Own(new LoopbackServer());
        var first = StartService(server.Url);
        server.AnswerNext(503);
        first.RecordEvent(Numbered(1));
        first.Upload();
        // The server has the request; the refusal reaches the service a moment later, on its task.
        Assert.True(StepUntil(() => LogLines.Any(l => l.Text.Contains("the server answered 503", StringComparison.Ordinal))));
        first.RecordEvent(Numbered(2));
        Assert.Equal(2, first.UnsentCount);

        var second = Restart(first, server.Url);
        Assert.Equal(2, second.UnsentCount);
        second.RecordEvent(Numbered(3));
        second.Upload();

        Assert.True(StepUntil(() => second.UnsentCount == 0));
        Assert.Equal(new[] { "int:1", "int:2", "int:3" }, OtlpReceived.Decode(server.Requests.Last().Body).Records.Select(r => r.Attributes["levelNum"]));
    }

    [Fact]
    public void WithoutACollectAddress_NothingIsKeptForUpload_AndNothingIsSent()
    {
        var service = StartService("");
        service.RecordEvent(Numbered(1));
        service.Upload();
        Host.StepSeconds(0.2f);
        Assert.Equal(0, service.UnsentCount);
        Written(service);
        Assert.False(File.Exists(JournalPath));
        Assert.Contains("enterLevel", File.ReadAllText(LogPath));
    }
}
