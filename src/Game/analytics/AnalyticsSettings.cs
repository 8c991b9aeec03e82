namespace Infrastructure.Analytics;

/// <summary>Which store build the services are told they run in; the desktop plays the Android build.</summary>
public enum ServiceTarget
{
    Other = 0,
    Android = 1,
    iOS = 2,
}

/// <summary>
/// Every key, identifier and address of the analytics services, in one place. The keys are this
/// build's own; an address left empty keeps that channel on the machine (nothing is sent).
/// Keys are never written to a log: <see cref="Fingerprint"/> names them instead.
/// </summary>
public static class AnalyticsSettings
{
    public const int FlurryKeyLength = 20;
    public const int AppsFlyerKeyLength = 22;
    public const int EnvironmentKeyLength = 32;

    public static ServiceTarget Target { get; set; } = ServiceTarget.Android;

    // Flurry: one key per store build and per analytics mode (live, development).
    public static string FlurryAndroidKey { get; set; } = "HF7K2Q9ZC4M8T1XW6B3D";
    public static string FlurryAndroidDevKey { get; set; } = "HF0D3V5N8R2L7P4J9S6G";
    public static string FlurryIosKey { get; set; } = "HF9W1E4Y7U2I5O8A3S6L";
    public static string FlurryIosDevKey { get; set; } = "HF2M5B8V1C4X7Z0Q3W6E";

    public static string AppsFlyerDevKey { get; set; } = "hFr3Kq8ZpW2mXv7NcT4bLs";

    public static string AndroidAppId { get; set; } = "com.holdfire.game";
    public static string IosAppId { get; set; } = "id1600000016";

    // The event service: environment 0 is development, 1 live.
    public static string EventServiceDevKey { get; set; } = "40791836254177460983521076418352";
    public static string EventServiceLiveKey { get; set; } = "40791836254198613570264189037745";
    public const int EventServiceEnvironment = 0;

    /// <summary>Batches of events go here as OpenTelemetry logs (OTLP over HTTP, JSON; usually ending in "/v1/logs"); empty: events stay on this machine.</summary>
    public static string EventCollectUrl { get; set; } = "";
    /// <summary>The event service's engage endpoint; the desktop service asks it nothing.</summary>
    public static string EventEngageUrl { get; set; } = "";
    /// <summary>The game's own web server for the event form (scheme and host); empty: nothing is posted.</summary>
    public static string CustomEventsUrl { get; set; } = "";
    public const string CustomEventsPath = "/events/add_event_pellix.php";

    // The numbers below refuse what they cannot work with (zero, negative, NaN, infinite): a bad value
    // is logged and the default stays, so an upload never throws on a timer or drops its whole queue.
    public const float DefaultRequestTimeoutSeconds = 20f, DefaultUploadRetrySeconds = 30f;
    public const int DefaultUploadBatchSize = 100, DefaultMaxUnsentEvents = 2000, DefaultCustomEventMaxAttempts = 5;
    public const long DefaultMaxServiceLogBytes = 1 << 20;

    /// <summary>Seconds for a whole exchange (connect, send, answer) before an upload or a form post counts as failed.</summary>
    public static float RequestTimeoutSeconds
    {
        get => s_requestTimeoutSeconds;
        set => s_requestTimeoutSeconds = (float)Usable(value, DefaultRequestTimeoutSeconds, nameof(RequestTimeoutSeconds));
    }
    /// <summary>Real seconds between a failed batch upload and the next try.</summary>
    public static float UploadRetrySeconds
    {
        get => s_uploadRetrySeconds;
        set => s_uploadRetrySeconds = (float)Usable(value, DefaultUploadRetrySeconds, nameof(UploadRetrySeconds));
    }
    /// <summary>Events in one upload.</summary>
    public static int UploadBatchSize
    {
        get => s_uploadBatchSize;
        set => s_uploadBatchSize = (int)Usable(value, DefaultUploadBatchSize, nameof(UploadBatchSize));
    }
    /// <summary>Unsent events kept for later; beyond it the oldest go.</summary>
    public static int MaxUnsentEvents
    {
        get => s_maxUnsentEvents;
        set => s_maxUnsentEvents = (int)Usable(value, DefaultMaxUnsentEvents, nameof(MaxUnsentEvents));
    }
    /// <summary>Posts of one event form before it is given up (a minute of game time apart).</summary>
    public static int CustomEventMaxAttempts
    {
        get => s_customEventMaxAttempts;
        set => s_customEventMaxAttempts = (int)Usable(value, DefaultCustomEventMaxAttempts, nameof(CustomEventMaxAttempts));
    }

    /// <summary>The journal of unsent events in the data folder: one JSON line an event.</summary>
    public const string UnsentEventsFileName = "analytics-unsent.jsonl";
    /// <summary>Where earlier versions kept the unsent events as one JSON document; read once and carried into the journal.</summary>
    public const string LegacyUnsentEventsFileName = "analytics-unsent.json";
    /// <summary>
    /// The most one event may take in the journal. The catalogue's events take about 300 bytes; an
    /// unsent file is read only up to what twice the kept events can take at this size, since
    /// between rewrites the journal holds at most that many lines.
    /// </summary>
    public const int MaxEventBytes = 1024;
    public static long MaxUnsentFileBytes(int maxEvents) => 2L * maxEvents * MaxEventBytes + 4096;

    /// <summary>The most of an answer that is read; the rest is never taken off the connection.</summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>The services' local log in the state folder, and its size before it starts over.</summary>
    public const string ServiceLogFileName = "analytics.jsonl";
    public static long MaxServiceLogBytes
    {
        get => s_maxServiceLogBytes;
        set => s_maxServiceLogBytes = (long)Usable(value, DefaultMaxServiceLogBytes, nameof(MaxServiceLogBytes));
    }

    private static float s_requestTimeoutSeconds = DefaultRequestTimeoutSeconds, s_uploadRetrySeconds = DefaultUploadRetrySeconds;
    private static int s_uploadBatchSize = DefaultUploadBatchSize, s_maxUnsentEvents = DefaultMaxUnsentEvents,
        s_customEventMaxAttempts = DefaultCustomEventMaxAttempts;
    private static long s_maxServiceLogBytes = DefaultMaxServiceLogBytes;

    private static double Usable(double value, double fallback, string name)
    {
        // A timeout beyond a day would be a typing slip too; TimeSpan and the waits also stay in range.
        double most = name.EndsWith("Seconds", StringComparison.Ordinal) ? 86_400 : int.MaxValue;
        if (double.IsFinite(value) && value > 0 && value <= most) return value;
        Engine.Log.Error(FormattableString.Invariant(
            $"[AnalyticsSettings.{name}] {value} is not a usable value (a positive number up to {most} is); the default {fallback} is used."));
        return fallback;
    }

    /// <summary>A short, stable name for a key that does not give the key away.</summary>
    public static string Fingerprint(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key));
        return "sha256:" + Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    /// <summary>True when <paramref name="key"/> has the length and the characters its service wants.</summary>
    public static bool IsFlurryKey(string key) => HasForm(key, FlurryKeyLength, c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');
    public static bool IsAppsFlyerKey(string key) => HasForm(key, AppsFlyerKeyLength, char.IsAsciiLetterOrDigit);
    public static bool IsEnvironmentKey(string key) => HasForm(key, EnvironmentKeyLength, char.IsAsciiDigit);

    private static bool HasForm(string key, int length, Func<char, bool> allowed)
    {
        if (key.Length != length) return false;
        foreach (char c in key)
            if (!allowed(c)) return false;
        return true;
    }

    /// <summary>
    /// The address when it may be used: https anywhere, plain http only to this machine (a developer's
    /// test server). Null when empty (the channel is off); null and logged once by the caller when unusable.
    /// </summary>
    public static Uri? UsableAddress(string address, out string? fault)
    {
        fault = null;
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            fault = "it is not an http(s) address";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            fault = "plain http is allowed only to this machine; use https";
            return null;
        }
        return uri;
    }
}
