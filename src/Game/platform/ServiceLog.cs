using System.Buffers;
using System.Text.Json;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// The desktop services' local record: one JSON object a line, what each service was handed, with
/// the time. When the file passes its size it is kept as "&lt;name&gt;.1" (replacing the one before)
/// and a new one begins, so the two together stay bounded. Keys appear only as fingerprints.
/// A line is made on the caller's thread; a worker writes it to the file, never the game's thread.
/// </summary>
public sealed class ServiceLog
{
    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly SerialWorker _worker;
    private readonly object _lock = new();
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    // The worker's own.
    private readonly List<byte[]> _toWrite = new();
    private bool _failureReported;

    /// <summary>A log at <paramref name="path"/>; with none, lines are dropped.</summary>
    public ServiceLog(string? path, long? maxBytes = null)
    {
        _path = path;
        _maxBytes = maxBytes ?? AnalyticsSettings.MaxServiceLogBytes;
        _worker = new SerialWorker(WriteLines);
        _json = new Utf8JsonWriter(_line);
    }

    public string? FilePath => _path;

    /// <summary>Writes one line: the service, the call and whatever <paramref name="fields"/> adds.</summary>
    public void Write(string service, string call, Action<Utf8JsonWriter>? fields = null)
    {
        if (_path == null) return;
        byte[] line;
        lock (_lock)
        {
            _line.ResetWrittenCount();
            _json.Reset(_line);
            _json.WriteStartObject();
            _json.WriteString("time", DateTime.UtcNow);
            _json.WriteString("service", service);
            _json.WriteString("call", call);
            fields?.Invoke(_json);
            _json.WriteEndObject();
            _json.Flush();
            line = new byte[_line.WrittenCount + 1];
            _line.WrittenSpan.CopyTo(line);
            line[^1] = (byte)'\n';
        }
        _worker.Post(() => _toWrite.Add(line));
    }

    /// <summary>True once every line handed over so far is in the file (or dropped with the warning).</summary>
    internal bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    /// <summary>
    /// Needs an open JSON object, since it adds a named property to it.
    /// </summary>
    public static void WriteParameters(Utf8JsonWriter json, IReadOnlyDictionary<string, string> parameters)
    {
        json.WriteStartObject("parameters");
        foreach (var (key, value) in parameters) json.WriteString(key, value);
        json.WriteEndObject();
    }

    // On the worker, once a burst: one opening of the file for all its lines.
    private void WriteLines()
    {
        if (_path == null || _toWrite.Count == 0) return;
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            long length = file.Length;
            foreach (var line in _toWrite)
            {
                if (length > 0 && length + line.Length > _maxBytes)
                {
                    file.Dispose();
                    File.Move(_path, _path + ".1", overwrite: true);
                    file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                    length = 0;
                }
                file.Write(line);
                length += line.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the local record is no reason to disturb the game; say so once.
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning("[ServiceLog.Append] The analytics log cannot be written; its lines are dropped this run. Path: " + _path + ", Error: " + e.Message);
            }
        }
        finally
        {
            file?.Dispose();
            _toWrite.Clear();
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
