using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// The desktop's event service. Every event goes to the local log; when a collect address is set, it
/// also waits in a journal in the data folder until an upload of it is answered with success, so
/// events recorded without a network (or before a quit) go with a later run. Uploads are OpenTelemetry
/// log exports. On the game's thread an event costs one small line in memory: the files are written by
/// workers, the batch is encoded and sent on a task, and a routine looks at the task once a frame.
/// </summary>
public sealed class DesktopEventService : IEventService
{
    /// <summary>The header that carries the environment key to the collect address.</summary>
    public const string EnvironmentKeyHeader = "Holdfire-Environment-Key";

    private readonly ServiceLog _log;
    private readonly string? _journalPath;
    private readonly string _userId;
    private readonly string _sessionId = Guid.NewGuid().ToString();
    private readonly List<UnsentEvent> _unsent = new();
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly Utf8JsonWriter _lineJson;
    private UnsentJournal? _journal;
    private int _maxEvents = AnalyticsSettings.DefaultMaxUnsentEvents;
    private long _nextSeq;
    private Uri? _collectUri;
    private string _environmentKey = "";
    private OtlpLogs.Sender? _sender;
    private Routine? _sending;
    private bool _dropReported, _failureReported, _oversizeReported, _rejectedReported;

    /// <summary>
    /// Without <paramref name="journalPath"/>, waiting events are kept in memory only. An earlier
    /// version's unsent file in the same folder is carried into the journal at the start.
    /// </summary>
    public DesktopEventService(ServiceLog log, string? journalPath, string? userId = null)
    {
        _log = log;
        _journalPath = journalPath;
        _userId = userId ?? DeviceIdentity.Id;
        _lineJson = new Utf8JsonWriter(_line);
    }

    public string ClientVersion => "holdfire-desktop-1.0";
    public bool IsStarted { get; private set; }

    /// <summary>Events waiting for an upload (tests read it).</summary>
    internal int UnsentCount => _unsent.Count;

    // The address this service was started with, for its log lines (the settings may name another).
    private string _collectUrl = "";

    public void Start(EventServiceConfig config)
    {
        IsStarted = true;
        string envKey = config.Environment == 0 ? config.DevKey : config.LiveKey;
        _log.Write("events", "start", json =>
        {
            json.WriteNumber("environment", config.Environment);
            json.WriteString("environmentKey", AnalyticsSettings.Fingerprint(envKey));
            json.WriteString("collectUrl", config.CollectUrl);
            json.WriteBoolean("sendStartEvent", config.SendStartEvent);
            if (config.ReportAppVersion) json.WriteString("appVersion", config.AppVersion);
        });
        var collect = AnalyticsSettings.UsableAddress(config.CollectUrl, out var fault);
        if (fault != null)
            Log.Error("[DesktopEventService.Start] The collect address cannot be used (" + fault + "); events stay on this machine. CollectUrl: " + config.CollectUrl);
        if (collect == null) return;
        if (!AnalyticsSettings.IsEnvironmentKey(envKey))
        {
            Log.Error("[DesktopEventService.Start] The environment key is not 32 decimal digits; events stay on this machine. Key: " + AnalyticsSettings.Fingerprint(envKey));
            return;
        }
        _collectUri = collect;
        _collectUrl = config.CollectUrl;
        _environmentKey = envKey;
        _sender = new OtlpLogs.Sender(config.AppVersion, config.Environment == 0 ? "development" : "live", _userId);
        _maxEvents = AnalyticsSettings.MaxUnsentEvents;
        if (_journalPath == null) return;

        // Once, at start-up, and bounded: the files are read at most as far as the kept events can take.
        var atStart = UnsentJournalReader.Load(_journalPath, _maxEvents);
        foreach (var line in atStart.Lines) _unsent.Add(new UnsentEvent(_nextSeq++, line));
        _journal = new UnsentJournal(_journalPath, _maxEvents);
        _journal.Begin(_unsent.ToArray(), atStart.LinesOnDisk, atStart.RewriteDue, atStart.LegacyToRemove);
    }

    public void RecordEvent(GameEvent gameEvent)
    {
        _log.Write("events", "recordEvent", json =>
        {
            json.WriteString("eventName", gameEvent.Name);
            WriteParameters(json, gameEvent);
        });
        if (_collectUri == null) return;

        _line.ResetWrittenCount();
        _lineJson.Reset(_line);
        JournalLine.Write(_lineJson, gameEvent, JournalLine.UnixNanoseconds(DateTime.UtcNow), _sessionId);
        _lineJson.Flush();
        if (_line.WrittenCount > AnalyticsSettings.MaxEventBytes)
        {
            if (!_oversizeReported)
            {
                _oversizeReported = true;
                Log.Error("[DesktopEventService.RecordEvent] An event is larger than an unsent event may be and is not uploaded; shorten its texts. eventName: " +
                          gameEvent.Name + ", bytes: " + _line.WrittenCount.ToString(CultureInfo.InvariantCulture));
            }
            return;
        }
        var unsent = new UnsentEvent(_nextSeq++, _line.WrittenSpan.ToArray());
        _unsent.Add(unsent);
        _journal?.Append(unsent);
        if (_unsent.Count <= _maxEvents) return;
        _unsent.RemoveRange(0, _unsent.Count - _maxEvents);
        if (_dropReported) return;
        _dropReported = true;
        Log.Warning("[DesktopEventService.RecordEvent] More events wait than are kept; the oldest are dropped. Kept: " +
                    _maxEvents.ToString(CultureInfo.InvariantCulture));
    }

    public void Upload()
    {
        if (_collectUri == null || _unsent.Count == 0 || _sending is { IsDone: false }) return;
        _sending = Routines.Run(Send());
    }

    /// <summary>True once the journal and the local log have written everything handed to them (tests and benchmarks wait on it).</summary>
    internal bool WaitForWrites(TimeSpan timeout) => (_journal?.WaitIdle(timeout) ?? true) & _log.WaitIdle(timeout);

    private IEnumerator Send()
    {
        while (_unsent.Count > 0)
        {
            int count = Math.Min(_unsent.Count, Math.Max(1, AnalyticsSettings.UploadBatchSize));
            var lines = new byte[count][];
            for (int i = 0; i < count; i++) lines[i] = _unsent[i].Line;
            long lastSeq = _unsent[count - 1].Seq;
            var request = Task.Run(() => Post(_collectUri!, _environmentKey, _sender!, lines));
            while (!request.IsCompleted) yield return null;

            var answer = request.Result;
            if (answer.Refused)
            {
                // A batch the collector calls malformed would block every later event if it were kept.
                Log.Error("[DesktopEventService.Upload] The collector refused a batch of " + count +
                          " event(s) as malformed; they are dropped so later events can go. CollectUrl: " + _collectUrl + ", error: " + answer.Fault);
            }
            if (answer.Fault == null || answer.Refused)
            {
                int sent = 0;
                while (sent < _unsent.Count && _unsent[sent].Seq <= lastSeq) sent++;
                _unsent.RemoveRange(0, sent);
                _journal?.MarkSent(lastSeq);
                if (!answer.Refused) ReportRejected(answer.Head);
                if (_failureReported) Log.Info("[DesktopEventService.Upload] Uploads are answered again. CollectUrl: " + _collectUrl);
                _failureReported = false;
                continue;
            }
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning("[DesktopEventService.Upload] The upload failed; the events wait and are sent again later. CollectUrl: " +
                            _collectUrl + ", error: " + answer.Fault);
            }
            yield return Wait.RealSeconds(AnalyticsSettings.UploadRetrySeconds);
        }
    }

    // Off the game's thread: the batch's encoding and the exchange.
    private static Task<HttpAnswer> Post(Uri uri, string environmentKey, OtlpLogs.Sender sender, byte[][] lines)
    {
        ByteArrayContent content;
        try
        {
            content = new ByteArrayContent(OtlpLogs.Encode(sender, lines));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Task.FromResult(HttpAnswer.RefusedAsBad("the batch could not be encoded: " + e.Message));
        }
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return AnalyticsHttp.PostAsync(uri, content, (EnvironmentKeyHeader, environmentKey));
    }

    // The receiver has turned these away for good: sending them again would be turned away again.
    private void ReportRejected(byte[] head)
    {
        if (_rejectedReported || head.Length == 0) return;
        long rejected = OtlpLogs.Rejected(head, out string message);
        if (rejected <= 0) return;
        _rejectedReported = true;
        Log.Warning("[DesktopEventService.Upload] The collect address took the upload but turned some events away. Rejected: " +
                    rejected.ToString(CultureInfo.InvariantCulture) + ", message: " + message + ", CollectUrl: " + _collectUrl);
    }

    /// <summary>
    /// Shared by the local log and the collect JSON; the caller must have an object open.
    /// </summary>
    private static void WriteParameters(Utf8JsonWriter json, GameEvent gameEvent)
    {
        json.WriteStartObject("eventParams");
        foreach (var p in gameEvent.Parameters)
        {
            if (p.IsText) json.WriteString(p.Name, p.Text);
            else json.WriteNumber(p.Name, p.Number);
        }
        json.WriteEndObject();
    }
}
