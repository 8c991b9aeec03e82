/*
 * Plays four analytics services at once by implementing their interfaces on one object. Install
 * makes a recorder and puts it in all four slots of AnalyticsServices, so calls to different
 * services land in one list in the order they came. Tests then read that list whole, or one
 * service's share through Of, and can call Clear to start counting afresh.
 */
using Infrastructure.Analytics;

namespace Game.Tests.Analytics;

/// <summary>Stands in for every analytics service of a run and keeps what each one was handed.</summary>
internal sealed class RecordingAnalytics : IFlurrySdk, IAppsFlyerSdk, ISocialAppEvents, IEventService
{
    /// <summary>"service:what", in the order received; events with their parameters in <see cref="Events"/>.</summary>
    public readonly List<string> Calls = new();
    public readonly List<GameEvent> Events = new();
    public int Uploads;
    public string? FlurryKey;

    /// <summary>Puts a new recorder behind the current run's analytics.</summary>
    public static RecordingAnalytics Install()
    {
        var recorder = new RecordingAnalytics();
        AnalyticsServices.Use(new AnalyticsServices { Flurry = recorder, AppsFlyer = recorder, Social = recorder, Events = recorder });
        return recorder;
    }

    /// <summary>
    /// The cast throws when something other than a recorder holds the event service slot, so
    /// Install has to come first.
    /// </summary>
    public static RecordingAnalytics Current => (RecordingAnalytics)AnalyticsServices.Current.Events;

    /// <summary>What one service received, without its prefix.</summary>
    public List<string> Of(string service) =>
        Calls.Where(c => c.StartsWith(service + ":", StringComparison.Ordinal)).Select(c => c[(service.Length + 1)..]).ToList();

    /// <summary>
    /// Forgets the received calls but keeps FlurryKey, IsInitialized and IsStarted, so a started
    /// service still counts as started.
    /// </summary>
    public void Clear()
    {
        Calls.Clear();
        Events.Clear();
        Uploads = 0;
    }

    public List<string> EventNames => Events.Select(e => e.Name).ToList();

    public void Start(string apiKey, FlurryOptions options) => FlurryKey = apiKey;
    public FlurryEventRecordStatus LogEvent(string eventId) { Calls.Add("flurry:" + eventId); return FlurryEventRecordStatus.Recorded; }
    /// <summary>
    /// Passes on the id alone: the parameters are dropped, and the call leaves one "flurry:" entry
    /// like the overload without them.
    /// </summary>
    public FlurryEventRecordStatus LogEvent(string eventId, IReadOnlyDictionary<string, string> parameters) => LogEvent(eventId);
    public void OnError(string errorId, string message, string errorClass, IReadOnlyDictionary<string, string>? parameters) { }
    public void SetUserId(string userId) { }
    public void SetVersionName(string versionName) { }
    public void AddSessionProperty(string name, string value) { }
    public string GetSessionId() => "session";

    public void SetCustomerUserId(string? userId) { }
    public void Init(string devKey, string appId) { }
    public void Start(string devKey) { }
    public void SendEvent(string eventId, IReadOnlyDictionary<string, string> parameters) => Calls.Add("appsflyer:" + eventId);

    public bool IsInitialized { get; private set; }
    /// <summary>
    /// The flag is set before the callback runs, and the callback runs inside this call, so it
    /// already sees IsInitialized as true.
    /// </summary>
    public void Init(Action onInitComplete) { IsInitialized = true; onInitComplete(); }
    public void ActivateApp() => Calls.Add("facebook:activate");
    public void LogAppEvent(string eventName) => Calls.Add("facebook:" + eventName);

    public string ClientVersion => "test-client";
    public bool IsStarted { get; private set; }
    public void Start(EventServiceConfig config) => IsStarted = true;
    public void RecordEvent(GameEvent gameEvent) { Events.Add(gameEvent); Calls.Add("events:" + gameEvent.Name); }
    /// <summary>
    /// Only counted; an upload leaves no entry in Calls.
    /// </summary>
    public void Upload() => Uploads++;
}
