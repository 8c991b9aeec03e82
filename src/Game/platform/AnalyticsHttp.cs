namespace Infrastructure.Analytics;

/// <summary>The analytics channels' one HTTP client. Requests run on tasks; the game polls them.</summary>
internal static class AnalyticsHttp
{
    // One client for every request: a client per request would leave sockets behind.
    private static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Null when the server answered in the 2xx range; otherwise what went wrong.</summary>
    public static async Task<string?> PostAsync(Uri uri, HttpContent content)
    {
        using var abort = new CancellationTokenSource(TimeSpan.FromSeconds(AnalyticsSettings.RequestTimeoutSeconds));
        try
        {
            using (content)
            using (var answer = await s_http.PostAsync(uri, content, abort.Token).ConfigureAwait(false))
                return answer.IsSuccessStatusCode ? null : "the server answered " + (int)answer.StatusCode;
        }
        catch (OperationCanceledException)
        {
            return "no answer within the time-out";
        }
        catch (Exception e)
        {
            // Refused connection, reset, bad framing: the caller keeps what it sent and tries later.
            return e.Message;
        }
    }
}
