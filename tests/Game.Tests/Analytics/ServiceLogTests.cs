/*
 * Checks the log file in which the analytics services write their calls as JSON lines, one object
 * to a line. Two tests drive a ServiceLog through the social-events service, one with a tiny size
 * limit and one with a path that cannot be written. The third boots the game without the recorder
 * and compares the calls it finds in the file, in order, with the expected start-up sequence. That
 * test redirects static folders first and has to put them back afterwards.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Storage;
using Harrowen.Analytics;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

[Collection(ProcessWide.Name)]
public sealed class ServiceLogTests : StorageFixture
{
    [Fact]
    public void TheLog_StartsOverPastItsSize_KeepingOneOlderFile_EveryLineWholeJson()
    {
        string path = Path.Combine(Folder, "state", AnalyticsSettings.ServiceLogFileName);
        // With only 400 bytes to a file, twenty events do not fit, so the log has to start over
        // during the loop.
        var log = new ServiceLog(path, maxBytes: 400);
        var social = new DesktopSocialAppEvents(log);
        for (int i = 0; i < 20; i++) social.LogAppEvent("Event" + i);

        Assert.True(new FileInfo(path).Length <= 400);
        Assert.True(new FileInfo(path + ".1").Length <= 400);
        // The older file goes first, which puts the lines in the order they were written. Parsing
        // them below throws on a line that was cut in two.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("eventName").GetString()).ToList();
        Assert.Equal("Event19", names[^1]);
        // The survivors must be the newest ones without a gap: with 7 names left, they are Event13
        // to Event19.
        Assert.Equal(Enumerable.Range(20 - names.Count, names.Count).Select(i => "Event" + i), names);
    }

    [Fact]
    public void AnUnwritableLog_SaysSoOnce_AndTheGameGoesOn()
    {
        // A plain file stands where a folder is needed, so the log's path cannot be created.
        string blocker = Path.Combine(Folder, "blocker");
        File.WriteAllText(blocker, "a file where the log's folder should be");
        var social = new DesktopSocialAppEvents(new ServiceLog(Path.Combine(blocker, "analytics.jsonl")));
        social.LogAppEvent("One");
        // The second failure must pass without a second warning.
        social.LogAppEvent("Two");
        Assert.Single(LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[ServiceLog.Append]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRealStartUp_WritesTheServicesCallsToTheLog_WithKeysOnlyAsFingerprints()
    {
        // These are static and outlive the test, so the finally block sets them back to null even
        // when an assert fails; otherwise later tests would keep using this test's folder.
        AnalyticsServices.StateFolder = Path.Combine(Folder, "state");
        AnalyticsServices.DataFolder = Folder;
        try
        {
            var host = Shell.HeadlessStart.Boot(Folder, () => { }, recorder: false);
            Assert.True(host.StepUntil(() => Loader.IsDone && ScenesManager.instance!.SceneLoaded, 600));
            host.Step();
            // Development builds put the log's adapter first; events reach the adapters in this order.
            var order = new List<AnalyticsAdapterBase> { FlurryAdapter.Shared, AppsFlyerAdapter.Shared };
            if (GlobalGameController.IsDevelopmentBuild) order.Insert(0, DebugAdapter.Default);
            Assert.Equal(order, AnalyticsMediator.Adapters.Items);
            Assert.True(FlurryAdapter.Shared.IsInitialized);
            Assert.True(AppsFlyerAdapter.Shared.IsInitialized);
        }
        finally
        {
            AnalyticsServices.StateFolder = null;
            AnalyticsServices.DataFolder = null;
        }
        var lines = File.ReadAllLines(Path.Combine(Folder, "state", AnalyticsSettings.ServiceLogFileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Turns a log line into "service:call", followed by the eventId or, failing that, the
        // eventName. A line with neither, such as "flurry:start", gets no suffix.
        string Call(JsonElement e) => e.GetProperty("service").GetString() + ":" + e.GetProperty("call").GetString() +
            (e.TryGetProperty("eventId", out var id) ? " " + id.GetString() : e.TryGetProperty("eventName", out var n) ? " " + n.GetString() : "");
        // The whole sequence is compared, so an extra, missing or reordered call fails. For
        // First_open and Session_start, Facebook comes before the two adapters.
        Assert.Equal(new[]
        {
            "facebook:init", "facebook:activateApp", "flurry:start", "appsflyer:init", "appsflyer:start", "events:start",
            "events:recordEvent gameStarted", "facebook:logAppEvent First_open", "flurry:logEvent First_open", "appsflyer:sendEvent First_open",
            "facebook:logAppEvent Session_start", "flurry:logEvent Session_start", "appsflyer:sendEvent Session_start",
        }, lines.Select(Call));
        var started = lines.Single(l => Call(l) == "flurry:start");
        Assert.Equal(AnalyticsSettings.Fingerprint(AnalyticsSettings.FlurryAndroidKey), started.GetProperty("apiKey").GetString());
        string text = File.ReadAllText(Path.Combine(Folder, "state", AnalyticsSettings.ServiceLogFileName));
        // Searches the raw text, so a key would be found in whichever field it was written.
        foreach (var key in new[] { AnalyticsSettings.FlurryAndroidKey, AnalyticsSettings.AppsFlyerDevKey, AnalyticsSettings.EventServiceDevKey })
            Assert.DoesNotContain(key, text);
        var game = lines.Single(l => Call(l) == "events:recordEvent gameStarted").GetProperty("eventParams");
        // The names are compared in the order they were written, not just as a set.
        Assert.Equal(new[] { "clientVersion", "userLocale", "maxLocationNum", "userLevel" }, game.EnumerateObject().Select(p => p.Name));
    }
}
