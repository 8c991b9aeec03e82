/*
 * Checks how analytics events pass from the game's calls through an aggregate of adapters to the
 * services, and what the log says on the way. Two small adapters stand at the ends of that path:
 * one throws on each event, the other keeps what it receives. The remaining tests use the Flurry,
 * AppsFlyer and debug adapters, with a recorder or the desktop services behind them. Adapters,
 * shared instances and settings are static, so the order of installing, building and adding
 * matters, and altered settings are put back.
 */
using Engine;
using Game.Tests.Storage;
using Harrowen.Analytics;
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other, which this class
/// needs because it changes static state that belongs to the whole process.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AdapterTests : StorageFixture
{
    /// <summary>
    /// Both overloads throw, so an event fails with or without parameters. The event's name in the
    /// message lets a test tell from the log which event failed.
    /// </summary>
    private sealed class Failing : AnalyticsAdapterBase
    {
        public override void LogEventUnchecked(string eventId) => throw new InvalidOperationException("down: " + eventId);
        public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters) => throw new InvalidOperationException("down: " + eventId);
    }

    private sealed class Keeping : AnalyticsAdapterBase
    {
        /// <summary>
        /// Holds events in order of arrival. A trailing "+" marks the overload with parameters, so
        /// "Two+" shows that the pairs took that route and were not dropped.
        /// </summary>
        public readonly List<string> Received = new();
        public override void LogEventUnchecked(string eventId) => Received.Add(eventId);
        public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters) => Received.Add(eventId + "+");
    }

    /// <summary>
    /// The space in "x y" shows up in the expected log lines, which print values as they are,
    /// without quotes or escapes.
    /// </summary>
    private static readonly Dictionary<string, string> TwoPairs = new() { ["a"] = "1", ["b"] = "x y" };

    private IEnumerable<string> Lines(LogLevel level) => LogLines.Where(l => l.Level == level).Select(l => l.Text);

    [Fact]
    public void AFailingAdapter_KeepsNoEventFromTheOnesAfterIt_AndIsLoggedOncePerEvent()
    {
        // One expectation covers all three errors, since they share this beginning. The exact list
        // at the end is what holds the count to one line per event.
        TestLog.Expect("[AnalyticsMediator.HandleException] exception: InvalidOperationException, message: down: ");
        var adapters = AnalyticsMediator.Adapters;
        var before = new Keeping();
        var after = new Keeping();
        // The failing adapter sits between the two keepers: the first shows that events arrive at
        // all, the last that the loop goes on after an exception.
        adapters.Add(before);
        adapters.Add(new Failing());
        adapters.Add(after);

        adapters.LogEvent("One");
        adapters.LogEvent("Two", TwoPairs);
        AnalyticsController.LogFirstOpen();

        Assert.Equal(new[] { "One", "Two+", "First_open" }, before.Received);
        Assert.Equal(new[] { "One", "Two+", "First_open" }, after.Received);
        Assert.Equal(new[]
        {
            "[AnalyticsMediator.HandleException] exception: InvalidOperationException, message: down: One",
            "[AnalyticsMediator.HandleException] exception: InvalidOperationException, message: down: Two",
            "[AnalyticsMediator.HandleException] exception: InvalidOperationException, message: down: First_open",
        }, Lines(LogLevel.Error));
    }

    [Fact]
    public void Aggregate_RaisesWhatNoHandlerTookCareOf()
    {
        // With no handler the exceptions are gathered and raised together at the end. Two inner
        // exceptions prove that the second adapter was still called after the first had thrown.
        var bare = new AggregateAnalyticsAdapter();
        bare.Add(new Failing());
        bare.Add(new Failing());
        Assert.Equal(2, Assert.Throws<AggregateException>(() => bare.LogEvent("x")).InnerExceptions.Count);

        // The handler answers true for an exception it has dealt with. This one accepts only
        // ArgumentException, so the adapter's InvalidOperationException stays unhandled and is
        // raised.
        var picky = new AggregateAnalyticsAdapter(e => e is ArgumentException);
        picky.Add(new Failing());
        Assert.IsType<InvalidOperationException>(Assert.Throws<AggregateException>(() => picky.LogEvent("x")).InnerExceptions.Single());
    }

    [Theory]
    [InlineData("eventId")]
    [InlineData("parameters")]
    [InlineData("item")]
    [InlineData("apiKey")]
    [InlineData("devKey")]
    [InlineData("appId")]
    [InlineData("errorClass")]
    public void MissingArguments_AreArgumentNullErrorsNamingTheParameter(string name)
    {
        RecordingAnalytics.Install();
        var adapters = new AggregateAnalyticsAdapter();
        // Each arm leaves just one argument null and fills the others, so the parameter named in
        // the exception can only be that one. The default arm serves "errorClass"; a new
        // InlineData name without an arm of its own would land there too.
        Action call = name switch
        {
            "eventId" => () => adapters.LogEvent(null!),
            "parameters" => () => adapters.LogEvent("x", null!),
            "item" => () => adapters.Add(null!),
            "apiKey" => () => new FlurryAdapter.Builder().SetShared(null!),
            "devKey" => () => new AppsFlyerAdapter.Builder().SetShared(null!, "id"),
            "appId" => () => new AppsFlyerAdapter.Builder().SetShared("key", null!),
            _ => () => FlurryAdapter.Shared.LogError("id", "message", null!),
        };
        Assert.Equal(name, Assert.Throws<ArgumentNullException>(call).ParamName);
    }

    [Fact]
    public void LogLines_ReadAsTheyShould_ForTheDebugAdapterAndAKeylessOrRefusingFlurry()
    {
        DebugAdapter.Default.LogEvent("Session_start");
        DebugAdapter.Default.LogEvent("Shop", TwoPairs);

        // Flurry has no key yet, so each of the next four calls ends in a warning line instead of
        // an exception.
        Assert.False(FlurryAdapter.Shared.IsInitialized);
        FlurryAdapter.Shared.LogEvent("Session_start");
        FlurryAdapter.Shared.LogEvent("Shop", TwoPairs);
        FlurryAdapter.Shared.LogError("E1", "it broke", "IOException", "Loader");
        FlurryAdapter.Shared.LogError("E2", "again", "IOException", TwoPairs, "Loader");

        // The desktop Flurry refuses more than ten parameters, as the real one does.
        AnalyticsServices.Use(AnalyticsServices.Desktop(null, null));
        new FlurryAdapter.Builder().SetShared(AnalyticsSettings.FlurryAndroidKey);
        Assert.True(FlurryAdapter.Shared.IsInitialized);
        // Eleven pairs, p0 to p10, are one over the limit: the event is refused with a status and
        // no exception. "Fine" has two pairs and must leave no warning.
        FlurryAdapter.Shared.LogEvent("Big", Enumerable.Range(0, 11).ToDictionary(i => "p" + i, i => i.ToString()));
        FlurryAdapter.Shared.LogEvent("Fine", TwoPairs);

        Assert.Equal(new[]
        {
            "[DebugAdapter.LogEventUnchecked] Session_start",
            "[DebugAdapter.LogEventUnchecked] Shop. a: 1, b: x y",
        }, Lines(LogLevel.Info).Where(l => l.StartsWith("[DebugAdapter", StringComparison.Ordinal)));
        // Warnings are compared without a filter, unlike the Info lines above, so an extra warning
        // from anywhere in the test makes it fail.
        Assert.Equal(new[]
        {
            "[FlurryAdapter.LogEventUnchecked] eventId: Session_start, IsInitialized: False",
            "[FlurryAdapter.LogEvent] eventId: Shop, status: AnalyticsDisabled, parameters: { a: 1, b: x y }",
            "[FlurryAdapter.LogError] errorId: E1, message: it broke, errorClass: IOException, caller: Loader",
            "[FlurryAdapter.LogError] errorId: E2, message: again, errorClass: IOException, caller: Loader, parameters: { a: 1, b: x y }",
            "[FlurryAdapter.LogEvent] eventId: Big, status: ParamsCountExceeded, parameters: { p0: 0, p1: 1, p2: 2, p3: 3, p4: 4, p5: 5, p6: 6, p7: 7, p8: 8, p9: 9, p10: 10 }",
        }, Lines(LogLevel.Warning));
    }

    [Fact]
    public void LevelUp_ReachesTheSocialNetworkWithAHyphen_AndTheAdaptersWithAnUnderscore()
    {
        var recorder = RecordingAnalytics.Install();
        // Add is handed whatever Shared is at that moment, so each adapter is built before it is
        // added. The order of adding is also the order of the expected calls, behind the social
        // network's own.
        new FlurryAdapter.Builder().SetShared(AnalyticsMediator.FlurryApiKey);
        AnalyticsMediator.Adapters.Add(FlurryAdapter.Shared);
        new AppsFlyerAdapter.Builder().SetShared(AnalyticsMediator.AppsFlyerKey, AnalyticsMediator.AppId);
        AnalyticsMediator.Adapters.Add(AppsFlyerAdapter.Shared);

        AnalyticsController.LogCharacterLevelUp();

        Assert.Equal(new[] { "facebook:Character_level-up", "flurry:Character_level_up", "appsflyer:Character_level_up" }, recorder.Calls);
    }

    [Fact]
    public void Keys_ComeFromTheSettings_ByTargetAndMode_AndAMalformedOneLeavesTheServiceKeyless()
    {
        Assert.Equal(AnalyticsSettings.FlurryAndroidKey, AnalyticsMediator.FlurryApiKey);
        GlobalGameController.DevAnalytics = true;
        Assert.Equal(AnalyticsSettings.FlurryAndroidDevKey, AnalyticsMediator.FlurryApiKey);
        GlobalGameController.DevAnalytics = false;
        Assert.True(AnalyticsSettings.IsAppsFlyerKey(AnalyticsMediator.AppsFlyerKey));
        Assert.True(AnalyticsSettings.IsEnvironmentKey(AnalyticsSettings.EventServiceDevKey));
        Assert.True(AnalyticsSettings.IsEnvironmentKey(AnalyticsSettings.EventServiceLiveKey));

        string kept = AnalyticsSettings.AppsFlyerDevKey;
        TestLog.Expect("The AppsFlyer developer key setting is not 22 letters and digits");
        try
        {
            // This value breaks the rule twice, with 16 characters instead of 22 and with hyphens.
            // The setting is static, so the finally block restores it even when the assertion
            // fails.
            AnalyticsSettings.AppsFlyerDevKey = "short-and-secret";
            Assert.Equal("", AnalyticsMediator.AppsFlyerKey);
        }
        finally { AnalyticsSettings.AppsFlyerDevKey = kept; }
        // The warning may say that the key is malformed but must not quote it, or a mistyped key
        // would end up in the log.
        Assert.DoesNotContain(LogLines, l => l.Text.Contains("short-and-secret", StringComparison.Ordinal));

        var target = AnalyticsSettings.Target;
        try
        {
            AnalyticsSettings.Target = ServiceTarget.Other;
            Assert.Equal("", AnalyticsMediator.FlurryApiKey);
            Assert.Equal("", AnalyticsMediator.AppId);
        }
        finally { AnalyticsSettings.Target = target; }
    }
}
