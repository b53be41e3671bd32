using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZephraEngine.Tests.Update;

/// <summary>
/// A loopback HTTP/1.1 server whose answers the test sets by path: a body with its length, or a long body
/// sent without a length until it ends or the client goes away. One request per connection. It counts the
/// body bytes it managed to send, so a test can see that a client stopped reading early.
/// </summary>
internal sealed class RawHttpServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, (byte[]? Body, long Length)> _routes = new(StringComparer.Ordinal);
    private readonly Task _accepting;
    private long _sent;

    public RawHttpServer()
    {
        _listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
        _accepting = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Body bytes written to clients so far.</summary>
    public long BytesSent => Interlocked.Read(ref _sent);

    public void Serve(string path, string body)
    {
        lock (_routes)
            _routes[path] = (Encoding.UTF8.GetBytes(body), 0);
    }

    /// <summary><paramref name="length"/> bytes of 'x' without a Content-Length: the body ends when the connection does.</summary>
    public void ServeUnsized(string path, long length)
    {
        lock (_routes)
            _routes[path] = (null, length);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadPathAsync(stream);
                (byte[]? Body, long Length) route;
                bool found;
                lock (_routes)
                    found = _routes.TryGetValue(path, out route);
                if (!found)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                    return;
                }
                if (route.Body is { } body)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    Interlocked.Add(ref _sent, body.Length);
                    return;
                }
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                var chunk = Enumerable.Repeat((byte)'x', ChunkSize).ToArray();
                for (long left = route.Length; left > 0; left -= ChunkSize)
                {
                    var n = (int)Math.Min(ChunkSize, left);
                    await stream.WriteAsync(chunk.AsMemory(0, n), _stop.Token);
                    Interlocked.Add(ref _sent, n);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away: what it took is counted.
            }
        }
    }

    /// <summary>The path of the request line, without its query; the headers are read and dropped.</summary>
    private async Task<string> ReadPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer, _stop.Token) == 0)
                throw new IOException("the request ended early");
            head.Append((char)buffer[0]);
        }
        var target = head.ToString().Split(' ')[1];
        var query = target.IndexOf('?');
        return query < 0 ? target : target[..query];
    }
}
