namespace Infrastructure.Analytics;

/// <summary>
/// What a post brought back: null <see cref="Fault"/> for a 2xx answer, and the start of that answer's
/// body. <see cref="Refused"/> marks a post the server will never take as it stands (400 Bad Request):
/// sending it again cannot help.
/// </summary>
internal readonly record struct HttpAnswer(string? Fault, byte[] Head, bool Refused = false)
{
    public static HttpAnswer Failed(string fault) => new(fault, Array.Empty<byte>());
    public static HttpAnswer RefusedAsBad(string fault) => new(fault, Array.Empty<byte>(), Refused: true);
}

/// <summary>
/// The analytics channels' one HTTP client. Requests run on tasks; the game polls them. Whatever the
/// server does, an exchange ends within the time-out and takes at most a few kilobytes of its answer:
/// redirects are not followed (they could lead the events to another host, or from https to plain http).
/// </summary>
internal static class AnalyticsHttp
{
    // One client for every request: a client per request would leave sockets behind.
    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        MaxResponseHeadersLength = 16, // kilobytes
        // An unread answer closes its connection instead of being read off to the end for reuse.
        MaxResponseDrainSize = 0,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = AnalyticsSettings.MaxAnswerBytes,
    };

    /// <summary>Posts <paramref name="content"/>; the time-out covers the whole exchange, connecting included.</summary>
    public static async Task<HttpAnswer> PostAsync(Uri uri, HttpContent content, (string Name, string Value)? header = null)
    {
        using var abort = new CancellationTokenSource(TimeSpan.FromSeconds(AnalyticsSettings.RequestTimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
            if (header is { } h) request.Headers.TryAddWithoutValidation(h.Name, h.Value);
            using var answer = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, abort.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (status is >= 300 and < 400)
                return HttpAnswer.Failed("the server answered " + status + " (a redirect; redirects are not followed)");
            if (status == 400) return HttpAnswer.RefusedAsBad("the server answered 400 (it will not take this batch)");
            if (!answer.IsSuccessStatusCode) return HttpAnswer.Failed("the server answered " + status);
            return new HttpAnswer(null, await ReadHead(answer.Content, abort.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return HttpAnswer.Failed("no answer within the time-out");
        }
        catch (Exception e)
        {
            // Refused connection, reset, bad framing: the caller keeps what it sent and tries later.
            return HttpAnswer.Failed(e.Message);
        }
    }

    /// <summary>
    /// The first few kilobytes of a success's body. The status has decided already, so a body that
    /// trickles past the time-out or breaks off leaves the head read so far.
    /// </summary>
    private static async Task<byte[]> ReadHead(HttpContent content, CancellationToken abort)
    {
        var head = new byte[AnalyticsSettings.MaxAnswerBytes];
        int length = 0;
        try
        {
            await using var body = await content.ReadAsStreamAsync(abort).ConfigureAwait(false);
            int read;
            while (length < head.Length && (read = await body.ReadAsync(head.AsMemory(length), abort).ConfigureAwait(false)) > 0) length += read;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException) { }
        return head.AsSpan(0, length).ToArray();
    }
}
