using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Analytics;

/// <summary>
/// A hand-made HTTP/1.1 server on 127.0.0.1 and a free port, for the answers a well-behaved server
/// never gives. It reads each request (head and body) and then answers as <see cref="Mode"/> says.
/// </summary>
public sealed class RawLoopbackServer : IDisposable
{
    public enum Behaviour
    {
        /// <summary>Holds the connection and says nothing.</summary>
        Hang,
        /// <summary>Sends its status line and headers a byte every 50 ms, never ending them.</summary>
        TrickleHead,
        Status500,
        /// <summary>A 307 to <see cref="RedirectTo"/>.</summary>
        Redirect,
        /// <summary>A 200 whose chunked body never ends.</summary>
        EndlessBody,
        /// <summary>A 200 whose body comes a byte every 50 ms and never ends.</summary>
        TrickleBody,
        /// <summary>A 200 with an empty OTLP answer.</summary>
        Ok,
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _open;
    private long _bytesSent;

    public volatile Behaviour Mode;
    public string RedirectTo = "";
    /// <summary>The bodies of the requests, in the order they came.</summary>
    public readonly ConcurrentQueue<string> Bodies = new();
    /// <summary>Each request's body with the way it was answered, once its answer has begun.</summary>
    public readonly ConcurrentQueue<(Behaviour Mode, string Body)> Answered = new();

    public RawLoopbackServer(Behaviour mode)
    {
        Mode = mode;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/v1/logs";
        _ = Accept();
    }

    public string Url { get; }
    /// <summary>True for the answers that begin with a success (the client may still stop reading them).</summary>
    public static bool IsSuccess(Behaviour mode) => mode is Behaviour.Ok or Behaviour.EndlessBody or Behaviour.TrickleBody;
    /// <summary>Connections this server holds open right now.</summary>
    public int Open => Volatile.Read(ref _open);
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        Interlocked.Increment(ref _open);
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                string body = await ReadRequest(stream);
                Bodies.Enqueue(body);
                var mode = Mode;
                Answered.Enqueue((mode, body));
                await Answer(stream, mode);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up or the test ended: what these answers are for.
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    private async Task Answer(NetworkStream stream, Behaviour mode)
    {
        var token = _stop.Token;
        switch (mode)
        {
            case Behaviour.Hang:
                // Until the client closes its side (a read of 0) or the test ends.
                while (await stream.ReadAsync(new byte[1], token) > 0) { }
                break;
            case Behaviour.TrickleHead:
                foreach (byte b in Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n" + string.Concat(Enumerable.Repeat("X-Slow: a\r\n", 1000))))
                {
                    await stream.WriteAsync(new[] { b }, token);
                    Interlocked.Increment(ref _bytesSent);
                    await Task.Delay(50, token);
                }
                break;
            case Behaviour.Status500:
                await Send(stream, "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
                break;
            case Behaviour.Redirect:
                await Send(stream, $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {RedirectTo}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
                break;
            case Behaviour.EndlessBody:
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string(' ', 0x10000) + "\r\n");
                while (true)
                {
                    await stream.WriteAsync(chunk, token);
                    Interlocked.Add(ref _bytesSent, chunk.Length);
                }
            case Behaviour.TrickleBody:
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                var one = Encoding.ASCII.GetBytes("1\r\n \r\n");
                while (true)
                {
                    await stream.WriteAsync(one, token);
                    Interlocked.Add(ref _bytesSent, one.Length);
                    await Task.Delay(50, token);
                }
            case Behaviour.Ok:
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", token);
                break;
        }
    }

    private async Task Send(NetworkStream stream, string text, CancellationToken token)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        await stream.WriteAsync(bytes, token);
        Interlocked.Add(ref _bytesSent, bytes.Length);
    }

    /// <summary>The request's body, after a head that ends in an empty line and names its length.</summary>
    private async Task<string> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("the client closed before its request was whole");
            head.Add(one[0]);
        }
        string text = Encoding.ASCII.GetString(head.ToArray());
        int length = 0;
        foreach (var line in text.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line["Content-Length:".Length..].Trim());
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return Encoding.UTF8.GetString(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
