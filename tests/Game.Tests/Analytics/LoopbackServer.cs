/*
 * Receives real HTTP requests so that tests can inspect what was sent. The constructor starts the
 * listener and launches Serve, which passes each request to Answer or, when that is null, to
 * Record. Record and the test share two concurrent queues, one of received requests and one of
 * statuses still to give. Dispose closes the listener, which ends Serve.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Analytics;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port. By default it keeps every request and answers with the
/// queued statuses (then 200); a test that wants its own answers sets <see cref="Answer"/>.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string ContentType, string Body, IReadOnlyDictionary<string, string> Headers);

    private readonly HttpListener _server = new();
    private readonly ConcurrentQueue<int> _statuses = new();

    public readonly ConcurrentQueue<Request> Requests = new();
    public string Url { get; }

    /// <summary>Answers every request instead of the recording default.</summary>
    public Func<HttpListenerContext, Task>? Answer { get; set; }

    public LoopbackServer()
    {
        int port = FreePort();
        Url = $"http://127.0.0.1:{port}";
        _server.Prefixes.Add(Url + "/");
        _server.Start();
        _ = Serve();
    }

    /// <summary>
    /// One status is used per recorded request, in order: after AnswerNext(500, 503) the third
    /// request gets 200.
    /// </summary>
    public void AnswerNext(params int[] statuses)
    {
        foreach (int s in statuses) _statuses.Enqueue(s);
    }

    /// <summary>
    /// Port 0 lets the system choose; the probe then releases the port so the caller can bind it.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes this wait throw, which is the normal way out.
            try { context = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not hold up the next request.
            _ = (Answer ?? Record)(context);
        }
    }

    private async Task Record(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        string body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => context.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
        // Queued before the response is closed, so a client that has its answer can already find
        // the request here.
        Requests.Enqueue(new Request(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType ?? "", body, headers));
        context.Response.StatusCode = _statuses.TryDequeue(out int status) ? status : 200;
        context.Response.Close();
    }

    public void Dispose() => _server.Close();
}
