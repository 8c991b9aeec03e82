/*
 * Sends event forms to a loopback server and reads back what arrived. A form goes out only in
 * development analytics; its request runs in real time while the wait before a retry is counted in
 * game time. The tests therefore step the game until a request shows up, and sleep briefly before
 * claiming that none came. The server answers normally unless AnswerNext has queued error codes.
 */
using Engine;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The event form to the game's own server: its fields, its retries, and the events that send it.</summary>
[Collection(ProcessWide.Name)]
public sealed class EventFormTests : EventServiceFixture
{
    private readonly LoopbackServer _server;

    public EventFormTests()
    {
        // Own hands the server to the fixture, which disposes it after the test and puts the
        // address set below back to its old value.
        _server = Own(new LoopbackServer());
        AnalyticsSettings.CustomEventsUrl = _server.Url;
    }

    /// <summary>
    /// Plus signs become spaces before unescaping, because UnescapeDataString leaves them alone.
    /// The other way round, a real plus sent as %2B would be turned into a space as well.
    /// </summary>
    private static List<(string Name, string Value)> Fields(LoopbackServer.Request form) =>
        form.Body.Split('&').Select(p => p.Split('=')).Select(p => (p[0], Uri.UnescapeDataString(p[1].Replace('+', ' ')))).ToList();

    [Fact]
    public void TheEventForm_PostsItsFieldsInOrder_OnlyInDevelopmentAnalytics_AndRetriesAMinuteOfGameTimeAfterAnError()
    {
        CustomAnalytics.SendEvent(5, 2);
        Host.StepSeconds(0.2f);
        Assert.Empty(_server.Requests);

        Map.CompleteCurrentLocation(1);
        GlobalGameController.DevAnalytics = true;
        PlayerStats.CurrentLevel = 4;
        _server.AnswerNext(500);
        // A location of -1 names none, so the form falls back to the highest completed one, which
        // is 1 here.
        CustomAnalytics.SendEvent(9, -1);
        Assert.True(StepUntil(() => _server.Requests.Count == 1));

        var form = _server.Requests.Single();
        Assert.Equal("POST", form.Method);
        Assert.Equal(AnalyticsSettings.CustomEventsPath, form.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", form.ContentType);
        var fields = Fields(form);
        Assert.Equal(new[] { "event_id", "level", "location", "device_id", "device_model", "platform", "version", "release" }, fields.Select(f => f.Name));
        Assert.Equal(("event_id", "9"), fields[0]);
        Assert.Equal(("level", "4"), fields[1]);
        Assert.Equal(("location", "1"), fields[2]); // the highest completed one
        Assert.Equal(DeviceIdentity.Id, fields[3].Value);
        Assert.Equal(("platform", "2"), fields[5]);
        Assert.Equal(("version", GlobalGameController.bundleVersion), fields[6]);
        Assert.Equal(("release", GlobalGameController.IsDevelopmentBuild ? "0" : "1"), fields[7]);

        // A minute of game time later the form is built anew (the level has risen since) and sent again.
        PlayerStats.CurrentLevel = 5;
        // At 59 s the retry is not yet due. The sleep gives a request sent too early the real time
        // to arrive and be counted; the further 1.5 s then carries game time past the minute.
        Host.StepSeconds(59f);
        Thread.Sleep(50);
        Host.Step();
        Assert.Single(_server.Requests);
        Host.StepSeconds(1.5f);
        Assert.True(StepUntil(() => _server.Requests.Count == 2));
        Assert.Contains("&level=5&", _server.Requests.Last().Body);

        // Answered: no more tries.
        Host.StepSeconds(61f);
        Thread.Sleep(50);
        Host.StepSeconds(61f);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void AFormTheServerKeepsRefusing_IsGivenUpAfterItsAttempts()
    {
        AnalyticsSettings.CustomEventMaxAttempts = 3;
        GlobalGameController.DevAnalytics = true;
        // Five refusals are queued for three allowed attempts, so a wrong fourth try would be
        // refused too and counted.
        _server.AnswerNext(500, 500, 500, 500, 500);
        CustomAnalytics.SendEvent(2, 1);
        for (int minute = 0; minute < 5; minute++)
        {
            // The first three rounds each wait for their own request. From the fourth on the
            // condition holds at once, and the loop merely lets two more minutes pass in which a
            // fourth request could appear.
            Assert.True(StepUntil(() => _server.Requests.Count > minute || minute >= 3));
            Thread.Sleep(20);
            Host.StepSeconds(61f);
        }
        Assert.Equal(3, _server.Requests.Count);
        Assert.Single(LogLines, l => l.Level == LogLevel.Warning && l.Text.EndsWith("givenUpAfter: 3", StringComparison.Ordinal));
    }

    // The development mode keeps the catalogue's events from the event service; they go as forms instead.
    [Fact]
    public void InDevelopmentAnalytics_TheCatalogueEvents_GoAsEventForms_NumberedByTheirPlace()
    {
        var recorder = RecordingAnalytics.Install();
        Map.CompleteCurrentLocation(1);
        // Completing the location may itself record events; clearing them here makes the empty
        // check at the end speak only for the three calls below.
        recorder.Clear();
        GlobalGameController.DevAnalytics = true;
        AnalyticsEvents.RecordLevelUp();
        AnalyticsEvents.RecordCompleteLocation(2, 3);
        AnalyticsEvents.RecordApplicationPause(true);

        Assert.True(StepUntil(() => _server.Requests.Count == 3));
        // Requests may arrive in any order, so they are sorted by event number. That sorts text,
        // which works here because the numbers have one digit.
        var sent = _server.Requests.Select(Fields).Select(f => (f[0].Value, f[2].Value)).OrderBy(f => f.Item1).ToList();
        Assert.Equal(new[] { ("2", "1"), ("7", "2"), ("8", "1") }, sent); // applicationPause, completeLocation at 2, levelUp
        Assert.Empty(recorder.Events);
        // An event's number is its place in the catalogue, counted from 1. Inserting or moving an
        // entry changes the event_id of those behind it.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, AnalyticsEvents.Catalogue.Select(AnalyticsEvents.NumberOf));
    }
}
