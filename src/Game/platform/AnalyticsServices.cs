namespace Infrastructure.Analytics;

/// <summary>What Flurry answers when it is handed an event.</summary>
public enum FlurryEventRecordStatus
{
    Failed = 0,
    Recorded = 1,
    UniqueCountExceeded = 2,
    ParamsCountExceeded = 3,
    LogCountExceeded = 4,
    LoggingDelayed = 5,
    AnalyticsDisabled = 6,
}

public readonly record struct FlurryOptions(bool CrashReporting, bool IsLogEnabled, int LogLevel, long SessionMilliseconds,
    bool IncludeBackgroundSessionsInMetrics);

public interface IFlurrySdk
{
    void Start(string apiKey, FlurryOptions options);
    FlurryEventRecordStatus LogEvent(string eventId);
    FlurryEventRecordStatus LogEvent(string eventId, IReadOnlyDictionary<string, string> parameters);
    void OnError(string errorId, string message, string errorClass, IReadOnlyDictionary<string, string>? parameters);
    void SetUserId(string userId);
    void SetVersionName(string versionName);
    void AddSessionProperty(string name, string value);
    string GetSessionId();
}

public interface IAppsFlyerSdk
{
    void SetCustomerUserId(string? userId);
    void Init(string devKey, string appId);
    void Start(string devKey);
    void SendEvent(string eventId, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>The social network's app events.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogAppEvent(string eventName);
}

/// <summary>How the event service is set up before it starts.</summary>
public sealed record EventServiceConfig(bool SendStartEvent, string DevKey, string LiveKey, int Environment, string CollectUrl,
    string EngageUrl, bool ReportAppVersion, string AppVersion);

/// <summary>The event-based analytics service: gameplay events with typed parameters, uploaded on request.</summary>
public interface IEventService
{
    string ClientVersion { get; }
    bool IsStarted { get; }
    void Start(EventServiceConfig config);
    void RecordEvent(GameEvent gameEvent);
    void Upload();
}

/// <summary>The outside services behind the analytics of one run; desktop stand-ins unless a test puts its own.</summary>
public sealed class AnalyticsServices
{
    private sealed class Slot { public AnalyticsServices? Value; }

    public required IFlurrySdk Flurry { get; init; }
    public required IAppsFlyerSdk AppsFlyer { get; init; }
    public required ISocialAppEvents Social { get; init; }
    public required IEventService Events { get; init; }

    /// <summary>
    /// Where the desktop services keep their files: the local log in the state folder, the unsent
    /// events in the data folder. The executable sets them; left null, the services keep nothing on
    /// disk (headless runs and tests that do not ask for files).
    /// </summary>
    public static string? DataFolder { get; set; }
    public static string? StateFolder { get; set; }

    public static AnalyticsServices Current
    {
        get
        {
            var slot = RunLocal<Slot>.State;
            return slot.Value ??= Desktop(
                StateFolder == null ? null : Path.Combine(StateFolder, AnalyticsSettings.ServiceLogFileName),
                DataFolder == null ? null : Path.Combine(DataFolder, AnalyticsSettings.UnsentEventsFileName));
        }
    }

    /// <summary>Puts <paramref name="services"/> behind the analytics of the current run.</summary>
    public static void Use(AnalyticsServices services) => RunLocal<Slot>.State.Value = services;

    public static AnalyticsServices Desktop(string? logPath, string? unsentPath)
    {
        var log = new ServiceLog(logPath);
        return new()
        {
            Flurry = new DesktopFlurry(log),
            AppsFlyer = new DesktopAppsFlyer(log),
            Social = new DesktopSocialAppEvents(log),
            Events = new DesktopEventService(log, unsentPath),
        };
    }
}
