using System.Collections;
using System.Text.Json;
using Engine;

/// <summary>
/// A configuration document that ships with the game and that a development build may replace with
/// a copy fetched from <see cref="devConfigUrl"/>, kept in the preferences store under
/// <see cref="devPrefsKey"/> for the next start. The fetch runs off the main thread only inside
/// <see cref="HttpClient"/>; its outcome is polled once per frame by a routine, so the
/// configuration changes on the main thread.
/// </summary>
public abstract class RemoteConfigurationStorage<T> where T : class
{
    // One client for every fetch: a client per request would leave sockets behind.
    private static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public string devConfigUrl = "";
    public string devPrefsKey = "";
    public string builtInConfig = "";
    /// <summary>Seconds before a fetch counts as a network error.</summary>
    public float timeoutSeconds = 15f;

    public bool devDownloaded { get; private set; }
    public bool devDownloadError { get; private set; }

    public T config = null!;

    /// <summary>Name of the document in error messages.</summary>
    protected abstract string DocumentName { get; }

    /// <summary>A rule the parsed document breaks, or null when it may be applied.</summary>
    protected virtual string? FindFault(T parsed) => null;

    public void Initialize() => Initialize(GlobalGameController.IsDevelopmentBuild);

    internal void Initialize(bool developmentBuild)
    {
        devDownloaded = false;
        devDownloadError = false;
        if (developmentBuild) TryLoadSavedDevConfig();
        else ApplyBuiltInConfig();
    }

    public void TryLoadSavedDevConfig()
    {
        var kept = Prefs.GetString(devPrefsKey, "");
        if (kept.Length == 0)
        {
            ApplyBuiltInConfig();
            return;
        }
        if (!ApplyConfig(kept))
        {
            Log.Error($"The kept development copy of '{DocumentName}' (preferences key \"{devPrefsKey}\") cannot be used; " +
                      "the built-in document applies. Fetch the configuration again.");
            ApplyBuiltInConfig();
        }
    }

    /// <summary>Makes the parsed document the one in force; false (logged, nothing changed) when it does not parse.</summary>
    public bool ApplyConfig(string configStr)
    {
        if (!TryParse(configStr, out var parsed, out var fault))
        {
            Log.Error($"'{DocumentName}' cannot be applied: {fault}");
            return false;
        }
        config = parsed;
        return true;
    }

    public void Download() => Routines.Run(RunDownload());

    private void ApplyBuiltInConfig()
    {
        // The shipped document was checked when the content was registered; failing here means it
        // was replaced behind the content's back, and there is nothing sound to play with.
        if (!TryParse(builtInConfig, out var parsed, out var fault))
            throw DataDocumentException.Invalid(DocumentName, fault);
        config = parsed;
    }

    private bool TryParse(string text, out T parsed, out string fault)
    {
        parsed = null!;
        try
        {
            var read = GameJson.Read<T>(text);
            if (read == null) { fault = "the document is empty."; return false; }
            var rule = FindFault(read);
            if (rule != null) { fault = rule; return false; }
            parsed = read;
            fault = "";
            return true;
        }
        catch (JsonException e)
        {
            fault = $"malformed at {GameJson.DescribePosition(e)}.";
            return false;
        }
    }

    private IEnumerator RunDownload()
    {
        if (!Uri.TryCreate(devConfigUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"The development address of '{DocumentName}' is not an http(s) address: \"{devConfigUrl}\". Set it in the development settings.");
            devDownloaded = true;
            devDownloadError = true;
            yield break;
        }

        using var abort = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        var request = FetchAsync(uri, abort.Token);

        while (!request.IsCompleted && !devDownloaded) yield return null;
        if (devDownloaded)
        {
            // An earlier fetch of this run already reported; this one only stands in its way.
            abort.Cancel();
            yield break;
        }

        var (text, networkError) = request.Result;
        devDownloadError = networkError != null;
        if (networkError != null)
        {
            Log.Error($"Fetching '{DocumentName}' from {devConfigUrl} failed: {networkError}. The configuration stays as it was.");
        }
        else if (TryParse(text!, out var parsed, out var fault))
        {
            config = parsed;
            Prefs.SetString(devPrefsKey, text!);
        }
        else
        {
            Log.Error($"The fetched '{DocumentName}' from {devConfigUrl} cannot be used: {fault} The kept copy or the built-in document applies.");
            devDownloadError = true;
            TryLoadSavedDevConfig();
        }
        devDownloaded = true;
    }

    // An answer with an error status still counts as an answer; only a failed exchange is a network error.
    private static async Task<(string? Text, string? NetworkError)> FetchAsync(Uri uri, CancellationToken token)
    {
        try
        {
            using var response = await s_http.GetAsync(uri, token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            return (text, null);
        }
        catch (OperationCanceledException)
        {
            return (null, "no answer within the time-out");
        }
        catch (Exception e)
        {
            // Refused connection, reset, bad answer framing: all of them leave the configuration as it was.
            return (null, e.Message);
        }
    }
}

/// <summary>The balance document: the five tables of <see cref="BalanceConfiguration"/>.</summary>
public sealed class BalanceStorage : RemoteConfigurationStorage<BalanceConfiguration>
{
    public const string DocumentFileName = "balance.json";

    protected override string DocumentName => DocumentFileName;

    protected override string? FindFault(BalanceConfiguration parsed) => parsed.FindFault();
}
