/*
 * Turns game events into JSON and delivers them in batches to a collect address, keeping the
 * unsent ones across runs. Start must come first: it checks address and key, sets _bulkUri and
 * reloads the events left on disk; until _bulkUri is set, RecordEvent only logs and Upload does
 * nothing. After that RecordEvent appends to _unsent and rewrites the file, and Upload starts the
 * Send routine, which takes batches from the front of the list and removes them once the server
 * accepts them. The list is the working copy and the file mirrors it after each change made by
 * RecordEvent or Send.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Infrastructure.Analytics;

/// <summary>
/// The desktop's event service. Every event goes to the local log; when a collect address is set,
/// it also waits in a file in the data folder until a batch upload is answered with success, so
/// events recorded without a network (or before a quit) go with a later run. The upload runs on a
/// task that a routine polls once a frame; everything else stays on the game's thread.
/// </summary>
public sealed class DesktopEventService : IEventService
{
    private readonly ServiceLog _log;
    private readonly string? _unsentPath;
    private readonly string _userId;
    private readonly string _sessionId = Guid.NewGuid().ToString();
    /// <summary>
    /// Ordered by ascending Seq, since events are added only at the end with the next number. Both
    /// dropping the oldest and confirming a batch rely on this order.
    /// </summary>
    private readonly List<(long Seq, string Json)> _unsent = new();
    private long _nextSeq;
    /// <summary>
    /// Null means that events go to the local log only; RecordEvent and Upload both test it.
    /// </summary>
    private Uri? _bulkUri;
    private Routine? _sending;
    /// <summary>
    /// These keep a repeated problem to one warning. The drop warning comes once per instance; the
    /// failure warning is armed again by a successful upload.
    /// </summary>
    private bool _dropReported, _failureReported;

    /// <summary>Without <paramref name="unsentPath"/>, waiting events are kept in memory only.</summary>
    public DesktopEventService(ServiceLog log, string? unsentPath, string? userId = null)
    {
        _log = log;
        _unsentPath = unsentPath;
        _userId = userId ?? DeviceIdentity.Id;
    }

    public string ClientVersion => "holdfire-desktop-1.0";
    public bool IsStarted { get; private set; }

    /// <summary>Events waiting for an upload, oldest first (tests read it).</summary>
    internal int UnsentCount => _unsent.Count;

    // The address this service was started with, for its log lines (the settings may name another).
    private string _collectUrl = "";

    public void Start(EventServiceConfig config)
    {
        IsStarted = true;
        // Any environment other than 0 selects the live key.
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
        // A null address without a fault ends here silently, with the service started but only
        // logging.
        if (collect == null) return;
        if (!AnalyticsSettings.IsEnvironmentKey(envKey))
        {
            Log.Error("[DesktopEventService.Start] The environment key is not 32 decimal digits; events stay on this machine. Key: " + AnalyticsSettings.Fingerprint(envKey));
            return;
        }
        // The key becomes a path segment, hence the digit check before this. Trimming the slash
        // first leaves exactly one between address and key.
        _bulkUri = new Uri(collect.AbsoluteUri.TrimEnd('/') + "/" + envKey + "/bulk");
        _collectUrl = config.CollectUrl;
        LoadUnsent();
    }

    public void RecordEvent(GameEvent gameEvent)
    {
        _log.Write("events", "recordEvent", json =>
        {
            json.WriteString("eventName", gameEvent.Name);
            WriteParameters(json, gameEvent);
        });
        if (_bulkUri == null) return;
        // The JSON is built now rather than at upload, so the timestamp is that of the recording
        // and the eventUUID stays the same through retries and later runs.
        _unsent.Add((_nextSeq++, ToCollectJson(gameEvent)));
        if (_unsent.Count > AnalyticsSettings.MaxUnsentEvents)
        {
            _unsent.RemoveRange(0, _unsent.Count - AnalyticsSettings.MaxUnsentEvents);
            if (!_dropReported)
            {
                _dropReported = true;
                Log.Warning("[DesktopEventService.RecordEvent] More events wait than are kept; the oldest are dropped. Kept: " +
                            AnalyticsSettings.MaxUnsentEvents.ToString(CultureInfo.InvariantCulture));
            }
        }
        SaveUnsent();
    }

    public void Upload()
    {
        // A running Send needs no second start: it checks the list again after each batch, so it
        // also picks up events recorded meanwhile.
        if (_bulkUri == null || _unsent.Count == 0 || _sending is { IsDone: false }) return;
        _sending = Routines.Run(Send(_bulkUri));
    }

    private IEnumerator Send(Uri uri)
    {
        while (_unsent.Count > 0)
        {
            // The lower bound of 1 covers a batch size set to zero or less, which would otherwise
            // make the index on the next line negative.
            int count = Math.Min(_unsent.Count, Math.Max(1, AnalyticsSettings.UploadBatchSize));
            // The batch is remembered by number, not by count, because RecordEvent may drop old
            // events while the request runs. With 0 to 9 in flight and 0 and 1 dropped meanwhile,
            // success removes 2 to 9 and keeps 10 onward; removing ten from the front would lose
            // unsent events.
            long lastSeq = _unsent[count - 1].Seq;
            var body = new StringBuilder("{\"eventList\":[");
            for (int i = 0; i < count; i++) body.Append(i == 0 ? "" : ",").Append(_unsent[i].Json);
            body.Append("]}");

            // The body is a finished string before the task starts, so the task never touches
            // _unsent. PostAsync disposes the content, so each attempt builds its own.
            var request = AnalyticsHttp.PostAsync(uri, new StringContent(body.ToString(), Encoding.UTF8, "application/json"));
            while (!request.IsCompleted) yield return null;
            // The task has completed, so reading Result does not block the frame.
            string? fault = request.Result;
            if (fault == null)
            {
                _unsent.RemoveAll(e => e.Seq <= lastSeq);
                _failureReported = false;
                // Saved after every accepted batch, so that a later run does not send it again.
                SaveUnsent();
                continue;
            }
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning("[DesktopEventService.Upload] The upload failed; the events wait and are sent again later. CollectUrl: " +
                            _collectUrl + ", error: " + fault);
            }
            // The next attempt starts from the front of the list and may therefore carry a
            // different batch than the failed one.
            yield return Wait.RealSeconds(AnalyticsSettings.UploadRetrySeconds);
        }
    }

    private string ToCollectJson(GameEvent gameEvent)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("eventName", gameEvent.Name);
            json.WriteString("eventTimestamp", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            json.WriteString("eventUUID", Guid.NewGuid().ToString());
            json.WriteString("sessionID", _sessionId);
            json.WriteString("userID", _userId);
            WriteParameters(json, gameEvent);
            json.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes its last bytes into the stream.
        // GetBuffer returns the whole backing array, so the length cuts off its unused tail.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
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

    /// <summary>
    /// Writes the whole list each time. An empty list gives an empty array, which ReadUnsent
    /// accepts as no events.
    /// </summary>
    private void SaveUnsent()
    {
        if (_unsentPath == null) return;
        var text = new StringBuilder("{\"events\":[");
        for (int i = 0; i < _unsent.Count; i++) text.Append(i == 0 ? "\n" : ",\n").Append(_unsent[i].Json);
        text.Append("\n]}\n");
        try
        {
            AtomicFile.WriteAllText(_unsentPath, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[DesktopEventService.SaveUnsent] The unsent events cannot be kept for the next run; they go only if this run uploads them. " +
                      "Check the data folder's permissions. Path: " + _unsentPath + ", error: " + e.Message);
        }
    }

    private void LoadUnsent()
    {
        if (_unsentPath == null) return;
        AtomicFile.SweepTemporaries(_unsentPath);
        byte[] bytes;
        try
        {
            // No file is a normal state, as on a first run, and is not reported.
            if (!File.Exists(_unsentPath)) return;
            bytes = File.ReadAllBytes(_unsentPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[DesktopEventService.LoadUnsent] The unsent events cannot be read; they are not sent this run. Path: " + _unsentPath + ", error: " + e.Message);
            return;
        }
        var kept = ReadUnsent(bytes, out string? fault);
        if (kept == null)
        {
            // Set aside rather than overwritten, so the file can still be looked at.
            string aside = _unsentPath + ".damaged";
            try { File.Move(_unsentPath, aside, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + e.Message + ")"; }
            Log.Error("[DesktopEventService.LoadUnsent] The unsent events file is damaged and reads as empty (" + fault + "). Path: " + _unsentPath + ", setAsideTo: " + aside);
            return;
        }
        // Reloaded events get fresh numbers and precede those of this run, as RecordEvent queues
        // nothing before Start. Beyond the limit the oldest go: with a limit of 3, a file of five
        // leaves its last three.
        foreach (var json in kept)
        {
            _unsent.Add((_nextSeq++, json));
            if (_unsent.Count > AnalyticsSettings.MaxUnsentEvents) _unsent.RemoveAt(0);
        }
    }

    /// <summary>The events of an unsent-events file, each as its JSON text; null with a reason when the file is damaged.</summary>
    internal static List<string>? ReadUnsent(byte[] bytes, out string? fault)
    {
        fault = null;
        try
        {
            // The strict decoder throws on invalid bytes instead of putting replacement characters
            // into event texts.
            string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                fault = "it holds no list of events";
                return null;
            }
            var result = new List<string>();
            foreach (var item in events.EnumerateArray())
            {
                // The object test must come first, because TryGetProperty throws on other kinds.
                // One bad entry rejects the whole file.
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("eventName", out var name) || name.ValueKind != JsonValueKind.String)
                {
                    fault = "an event has no name";
                    return null;
                }
                // GetRawText returns a string of its own, so the result outlives the disposed
                // document.
                result.Add(item.GetRawText());
            }
            return result;
        }
        catch (DecoderFallbackException)
        {
            fault = "it is not UTF-8 text";
            return null;
        }
        catch (JsonException e)
        {
            fault = "malformed JSON at line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            return null;
        }
    }
}
