/*
 * Carries named analytics events from the game to the log and to outside SDKs. Callers use
 * LogEvent, which checks its arguments and passes them to the overridable LogEventUnchecked. The
 * aggregate overrides that to call the same method on each adapter it holds, while the other
 * adapters write to the log or call their SDK. The Flurry and AppsFlyer adapters have private
 * constructors and are reached through Shared; their Builder starts the SDK and then installs the
 * keyed instance. Until then, Shared returns a keyless one that is created on demand and kept.
 */
using System.Text;
using Engine;
using Infrastructure.Analytics;

namespace Harrowen.Analytics;

/// <summary>A receiver of short named events, with or without text parameters.</summary>
public abstract class AnalyticsAdapterBase
{
    /// <summary>
    /// Does nothing by default, and neither does the overload with parameters. An adapter that
    /// overrides one form silently ignores events sent through the other, so override both to
    /// receive everything.
    /// </summary>
    public virtual void LogEventUnchecked(string eventId) { }

    public virtual void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters) { }

    /// <summary>
    /// Not virtual, so the null check runs for every adapter. Overrides of LogEventUnchecked rely
    /// on it and do not repeat it.
    /// </summary>
    public void LogEvent(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId, nameof(eventId));
        LogEventUnchecked(eventId);
    }

    public void LogEvent(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventId, nameof(eventId));
        ArgumentNullException.ThrowIfNull(parameters, nameof(parameters));
        LogEventUnchecked(eventId, parameters);
    }

    /// <summary>Appends the pairs as "{ a: 1, b: 2 }" would read without the braces: " a: 1, b: 2".</summary>
    internal static void AppendPairs(StringBuilder text, IReadOnlyDictionary<string, string> parameters, string first, string later)
    {
        bool isFirst = true;
        foreach (var (key, value) in parameters)
        {
            text.Append(isFirst ? first : later).Append(key).Append(": ").Append(value);
            isFirst = false;
        }
    }
}

/// <summary>
/// Hands every event to each of its adapters in the order they were added. One adapter failing does
/// not keep the event from the ones after it; the failures are gathered and given to the handler.
/// </summary>
public sealed class AggregateAnalyticsAdapter : AnalyticsAdapterBase
{
    private readonly List<AnalyticsAdapterBase> _adapters = new();
    /// <summary>
    /// Returns true for an exception it has dealt with. When null, failures are thrown to whoever
    /// logged the event.
    /// </summary>
    private readonly Func<Exception, bool>? _exceptionHandler;

    public AggregateAnalyticsAdapter(Func<Exception, bool>? exceptionHandler = null) => _exceptionHandler = exceptionHandler;

    /// <summary>
    /// A live view of the list, not a copy: adapters added later show up in it.
    /// </summary>
    public IReadOnlyList<AnalyticsAdapterBase> Items => _adapters;

    public void Add(AnalyticsAdapterBase item)
    {
        // Rejected here, at the faulty call; a null in the list would instead fail again at each
        // event.
        ArgumentNullException.ThrowIfNull(item, nameof(item));
        _adapters.Add(item);
    }

    public override void LogEventUnchecked(string eventId)
    {
        List<Exception>? errors = null;
        // An adapter must not call Add on this aggregate while handling an event: changing the
        // list makes the foreach itself throw, outside the try, and the remaining adapters miss
        // the event.
        foreach (var adapter in _adapters)
        {
            // Calls the unchecked form because LogEvent has already tested the arguments. The
            // error list is created only at the first failure.
            try { adapter.LogEventUnchecked(eventId); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        Raise(errors);
    }

    public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        List<Exception>? errors = null;
        foreach (var adapter in _adapters)
        {
            try { adapter.LogEventUnchecked(eventId, parameters); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        // Comes after the loop, so even when it throws, every adapter has already been offered the
        // event.
        Raise(errors);
    }

    private void Raise(List<Exception>? errors)
    {
        if (errors == null) return;
        var all = new AggregateException(errors);
        if (_exceptionHandler == null) throw all;
        // Handle asks the handler about each exception and throws a new AggregateException with
        // those it answered false for. With two failures and one accepted, the caller sees the
        // other one alone.
        all.Handle(_exceptionHandler);
    }
}

/// <summary>Writes each event to the log; added in development builds.</summary>
public sealed class DebugAdapter : AnalyticsAdapterBase
{
    public static DebugAdapter Default { get; } = new();

    public override void LogEventUnchecked(string eventId) => Log.Info("[DebugAdapter.LogEventUnchecked] " + eventId);

    public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        var text = new StringBuilder("[DebugAdapter.LogEventUnchecked] ").Append(eventId);
        // The first separator ends the event name, giving for example "shot. a: 1, b: 2". With no
        // parameters nothing is appended, not even the full stop.
        AppendPairs(text, parameters, ". ", ", ");
        Log.Info(text.ToString());
    }
}

/// <summary>Flurry behind the aggregate. Without a key it records nothing and says so.</summary>
public sealed class FlurryAdapter : AnalyticsAdapterBase
{
    /// <summary>
    /// Shared is set by the Builder, and Dummy by the first read of the Shared property before
    /// that. Installing an adapter leaves Dummy in place but no longer returned.
    /// </summary>
    private sealed class Slots { public FlurryAdapter? Shared, Dummy; }

    private static Slots S => RunLocal<Slots>.State;

    private readonly string? _apiKey;

    private FlurryAdapter(string? apiKey) => _apiKey = apiKey;

    /// <summary>
    /// Judged from the key alone; the SDK is not asked.
    /// </summary>
    public bool IsInitialized => !string.IsNullOrEmpty(_apiKey);

    /// <summary>The adapter the builder installed, or a keyless one until then.</summary>
    public static FlurryAdapter Shared => S.Shared ?? (S.Dummy ??= new FlurryAdapter(null));

    /// <summary>
    /// Looked up at each use instead of being stored, so calls follow whatever
    /// AnalyticsServices.Current returns at that moment.
    /// </summary>
    private static IFlurrySdk Sdk => AnalyticsServices.Current.Flurry;

    public override void LogEventUnchecked(string eventId)
    {
        if (!IsInitialized)
        {
            Log.Warning("[FlurryAdapter." + nameof(LogEventUnchecked) + "] eventId: " + eventId + ", IsInitialized: False");
            return;
        }
        var status = Sdk.LogEvent(eventId);
        // Recorded is the one status that passes quietly; any other leaves a warning that names
        // it.
        if (status == FlurryEventRecordStatus.Recorded) return;
        Log.Warning(string.Format("[{0}] {1}: {2}, {3}: {4}", "FlurryAdapter.LogEvent", "eventId", eventId, "status", status));
    }

    public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        // Without a key the SDK is not called, and the status is set to AnalyticsDisabled so that
        // both cases share the warning below. It ends like "status: AnalyticsDisabled, parameters:
        // { a: 1 }".
        var status = IsInitialized ? Sdk.LogEvent(eventId, parameters) : FlurryEventRecordStatus.AnalyticsDisabled;
        if (status == FlurryEventRecordStatus.Recorded) return;
        var text = new StringBuilder("[FlurryAdapter.LogEvent] eventId: ").Append(eventId);
        text.Append(", status: ").Append(status);
        text.Append(", parameters: {");
        AppendPairs(text, parameters, " ", ", ");
        Log.Warning(text.Append(" }").ToString());
    }

    public void LogError(string errorId, string message, string errorClass, string? caller = null)
    {
        ArgumentNullException.ThrowIfNull(errorId, nameof(errorId));
        ArgumentNullException.ThrowIfNull(message, nameof(message));
        ArgumentNullException.ThrowIfNull(errorClass, nameof(errorClass));
        // Only the SDK call depends on the key; the warning is written either way. The caller goes
        // into that line and is not passed to the SDK.
        if (IsInitialized) Sdk.OnError(errorId, message, errorClass, null);
        Log.Warning(ErrorLine(errorId, message, errorClass, caller).ToString());
    }

    public void LogError(string errorId, string message, string errorClass, IReadOnlyDictionary<string, string> parameters, string? caller = null)
    {
        ArgumentNullException.ThrowIfNull(errorId, nameof(errorId));
        ArgumentNullException.ThrowIfNull(message, nameof(message));
        ArgumentNullException.ThrowIfNull(errorClass, nameof(errorClass));
        ArgumentNullException.ThrowIfNull(parameters, nameof(parameters));
        if (IsInitialized) Sdk.OnError(errorId, message, errorClass, parameters);
        var text = ErrorLine(errorId, message, errorClass, caller).Append(", parameters: {");
        AppendPairs(text, parameters, " ", ", ");
        Log.Warning(text.Append(" }").ToString());
    }

    /// <summary>
    /// Returns the builder rather than text so that the overload with parameters can append to it.
    /// A null caller adds nothing after "caller: ".
    /// </summary>
    private static StringBuilder ErrorLine(string errorId, string message, string errorClass, string? caller) =>
        new StringBuilder("[FlurryAdapter.LogError]").Append(" errorId: ").Append(errorId).Append(", message: ").Append(message)
            .Append(", errorClass: ").Append(errorClass).Append(", caller: ").Append(caller);

    public void SetUserId(string userId) => Sdk.SetUserId(userId);
    public void SetVersionName(string versionName) => Sdk.SetVersionName(versionName);
    public void AddSessionProperty(string name, string value) => Sdk.AddSessionProperty(name, value);
    public string GetSessionId() => Sdk.GetSessionId();

    /// <summary>Starts the SDK with the options set here and installs the shared adapter.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// These options are read once, when SetShared starts the SDK; changing them on the builder
        /// afterwards has no effect on the running session.
        /// </summary>
        public bool CrashReporting { get; set; }
        public bool IsLogEnabled { get; set; }
        public int LogLevel { get; set; } = 5;
        /// <summary>How long a paused run still counts as the same visit.</summary>
        public long SessionMilliseconds { get; set; } = 10_000;
        public bool IncludeBackgroundSessionsInMetrics { get; set; } = true;

        public void SetShared(string apiKey)
        {
            ArgumentNullException.ThrowIfNull(apiKey, nameof(apiKey));
            Sdk.Start(apiKey, new FlurryOptions(CrashReporting, IsLogEnabled, LogLevel, SessionMilliseconds, IncludeBackgroundSessionsInMetrics));
            // Installed after Start returns, so if Start throws, Shared stays as it was.
            S.Shared = new FlurryAdapter(apiKey);
        }
    }
}

/// <summary>AppsFlyer behind the aggregate; silent while the development analytics mode is on.</summary>
public sealed class AppsFlyerAdapter : AnalyticsAdapterBase
{
    /// <summary>
    /// Nested separately from Flurry's class of the same name, which makes RunLocal&lt;Slots&gt; a
    /// different type here and keeps the two adapters' states apart.
    /// </summary>
    private sealed class Slots { public AppsFlyerAdapter? Shared, Dummy; }

    private static Slots S => RunLocal<Slots>.State;

    /// <summary>
    /// One empty dictionary for all events without parameters, so the short form allocates none.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> s_noParameters = new Dictionary<string, string>();

    private readonly string? _devKey;
    private readonly string? _appId;

    private AppsFlyerAdapter(string? devKey, string? appId)
    {
        _devKey = devKey;
        _appId = appId;
    }

    public bool IsInitialized => !string.IsNullOrEmpty(_devKey);
    public string? AppId => _appId;

    public static AppsFlyerAdapter Shared => S.Shared ?? (S.Dummy ??= new AppsFlyerAdapter(null, null));

    private static IAppsFlyerSdk Sdk => AnalyticsServices.Current.AppsFlyer;

    /// <summary>
    /// Goes through the longer form so that the development mode test stands in one place.
    /// </summary>
    public override void LogEventUnchecked(string eventId) => LogEventUnchecked(eventId, s_noParameters);

    public override void LogEventUnchecked(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        // Read at every event, so a change of mode takes effect from the next one.
        if (GlobalGameController.DevAnalytics) return;
        Sdk.SendEvent(eventId, parameters);
    }

    public sealed class Builder
    {
        private string? _userId;

        public string? UserId
        {
            get => _userId;
            set
            {
                _userId = value;
                // The id reaches the SDK as soon as it is assigned, not when SetShared runs.
                // Assigning it first therefore delivers it before Init and Start.
                Sdk.SetCustomerUserId(value);
            }
        }

        public void SetShared(string devKey, string appId)
        {
            ArgumentNullException.ThrowIfNull(devKey, nameof(devKey));
            ArgumentNullException.ThrowIfNull(appId, nameof(appId));
            // Init precedes Start, and the adapter is installed last, so a failure in either
            // leaves Shared unchanged.
            Sdk.Init(devKey, appId);
            Sdk.Start(devKey);
            S.Shared = new AppsFlyerAdapter(devKey, appId);
        }
    }
}
