/*
 * Records calls meant for three analytics services as JSON lines in a local file. Each service
 * class turns a call into ServiceLog.Write, passing a callback that adds that call's own fields.
 * Write builds the whole line in memory, and Append then rolls the file over if needed and puts
 * the line on disk. Flurry events are accepted only after a Start with a non-empty key; the other
 * calls are recorded in whatever order they come.
 */
using System.Text.Json;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// The desktop services' local record: one JSON object a line, what each service was handed, with
/// the time. When the file passes its size it is kept as "&lt;name&gt;.1" (replacing the one before)
/// and a new one begins, so the two together stay bounded. Keys appear only as fingerprints.
/// </summary>
public sealed class ServiceLog
{
    private readonly string? _path;
    private readonly long _maxBytes;
    /// <summary>
    /// Silences only the repeated warning: after a failure Append still tries each later line.
    /// </summary>
    private bool _failureReported;

    /// <summary>A log at <paramref name="path"/>; with none, lines are dropped.</summary>
    public ServiceLog(string? path, long? maxBytes = null)
    {
        _path = path;
        // Null takes the configured limit; a number, even 0, is used as given.
        _maxBytes = maxBytes ?? AnalyticsSettings.MaxServiceLogBytes;
    }

    public string? FilePath => _path;

    /// <summary>Writes one line: the service, the call and whatever <paramref name="fields"/> adds.</summary>
    public void Write(string service, string call, Action<Utf8JsonWriter>? fields = null)
    {
        if (_path == null) return;
        var buffer = new MemoryStream();
        // The writer holds bytes back until it is disposed, so this block must close before the
        // newline is added and the buffer read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("call", call);
            // Runs inside the open object, so the callback must write named properties and close
            // whatever it opens. If it throws, Append is not reached and no partial line lands in
            // the file.
            fields?.Invoke(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        // GetBuffer returns the backing array, which can be longer than what was written, hence
        // the cut to Length.
        Append(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>
    /// Needs an open JSON object, since it adds a named property to it.
    /// </summary>
    public static void WriteParameters(Utf8JsonWriter json, IReadOnlyDictionary<string, string> parameters)
    {
        json.WriteStartObject("parameters");
        foreach (var (key, value) in parameters) json.WriteString(key, value);
        json.WriteEndObject();
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (_path == null) return;
        try
        {
            // GetFullPath gives a bare file name a directory; without it CreateDirectory would get
            // an empty string and throw an exception the filter below does not catch.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var info = new FileInfo(_path);
            // Checked before appending: with a limit of 1000 and 950 bytes on disk, a 50-byte line
            // still fits, while a 60-byte line moves the file first. A line longer than the limit
            // is still written whole.
            if (info.Exists && info.Length + line.Length > _maxBytes) File.Move(_path, _path + ".1", overwrite: true);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the local record is no reason to disturb the game; say so once.
            if (_failureReported) return;
            _failureReported = true;
            Log.Warning("[ServiceLog.Append] The analytics log cannot be written; its lines are dropped this run. Path: " + _path + ", Error: " + e.Message);
        }
    }
}

/// <summary>The desktop's Flurry: records what it is handed, with Flurry's limit on parameters.</summary>
public sealed class DesktopFlurry(ServiceLog log) : IFlurrySdk
{
    public const int MaxParameters = 10;

    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private bool _started;

    public void Start(string apiKey, FlurryOptions options)
    {
        // Starting again with an empty key turns events off again; the call itself is recorded
        // either way.
        _started = apiKey.Length > 0;
        log.Write("flurry", "start", json =>
        {
            json.WriteString("apiKey", AnalyticsSettings.Fingerprint(apiKey));
            json.WriteBoolean("crashReporting", options.CrashReporting);
            json.WriteBoolean("logEnabled", options.IsLogEnabled);
            json.WriteNumber("logLevel", options.LogLevel);
            json.WriteNumber("sessionMilliseconds", options.SessionMilliseconds);
            json.WriteBoolean("includeBackgroundSessions", options.IncludeBackgroundSessionsInMetrics);
        });
    }

    public FlurryEventRecordStatus LogEvent(string eventId)
    {
        if (!_started) return FlurryEventRecordStatus.Failed;
        log.Write("flurry", "logEvent", json => json.WriteString("eventId", eventId));
        return FlurryEventRecordStatus.Recorded;
    }

    public FlurryEventRecordStatus LogEvent(string eventId, IReadOnlyDictionary<string, string> parameters)
    {
        if (!_started) return FlurryEventRecordStatus.Failed;
        // Ten parameters are recorded, eleven are refused without a line. Before Start the answer
        // is Failed, whatever the count.
        if (parameters.Count > MaxParameters) return FlurryEventRecordStatus.ParamsCountExceeded;
        log.Write("flurry", "logEvent", json =>
        {
            json.WriteString("eventId", eventId);
            ServiceLog.WriteParameters(json, parameters);
        });
        return FlurryEventRecordStatus.Recorded;
    }

    /// <summary>
    /// Does not depend on Start. Null parameters leave the property out, while an empty dictionary
    /// writes an empty object.
    /// </summary>
    public void OnError(string errorId, string message, string errorClass, IReadOnlyDictionary<string, string>? parameters) =>
        log.Write("flurry", "onError", json =>
        {
            json.WriteString("errorId", errorId);
            json.WriteString("message", message);
            json.WriteString("errorClass", errorClass);
            if (parameters != null) ServiceLog.WriteParameters(json, parameters);
        });

    public void SetUserId(string userId) => log.Write("flurry", "setUserId", json => json.WriteString("userId", userId));
    public void SetVersionName(string versionName) => log.Write("flurry", "setVersionName", json => json.WriteString("versionName", versionName));

    public void AddSessionProperty(string name, string value) =>
        log.Write("flurry", "addSessionProperty", json =>
        {
            json.WriteString("name", name);
            json.WriteString("value", value);
        });

    public string GetSessionId() => _sessionId;
}

public sealed class DesktopAppsFlyer(ServiceLog log) : IAppsFlyerSdk
{
    /// <summary>
    /// A null id is recorded as a JSON null.
    /// </summary>
    public void SetCustomerUserId(string? userId) => log.Write("appsflyer", "setCustomerUserId", json => json.WriteString("userId", userId));

    public void Init(string devKey, string appId) =>
        log.Write("appsflyer", "init", json =>
        {
            json.WriteString("devKey", AnalyticsSettings.Fingerprint(devKey));
            json.WriteString("appId", appId);
        });

    public void Start(string devKey) => log.Write("appsflyer", "start", json => json.WriteString("devKey", AnalyticsSettings.Fingerprint(devKey)));

    public void SendEvent(string eventId, IReadOnlyDictionary<string, string> parameters) =>
        log.Write("appsflyer", "sendEvent", json =>
        {
            json.WriteString("eventId", eventId);
            ServiceLog.WriteParameters(json, parameters);
        });
}

public sealed class DesktopSocialAppEvents(ServiceLog log) : ISocialAppEvents
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        // Set before the callback, which runs before Init returns, so code in it sees the service
        // ready and its own calls are logged after the init line.
        IsInitialized = true;
        log.Write("facebook", "init");
        onInitComplete();
    }

    public void ActivateApp() => log.Write("facebook", "activateApp");

    public void LogAppEvent(string eventName) => log.Write("facebook", "logAppEvent", json => json.WriteString("eventName", eventName));
}
